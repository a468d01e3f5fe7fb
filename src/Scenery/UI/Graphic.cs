using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Scenery.UI;

/// <summary>
/// Something a canvas draws in its transform's rectangle. The renderer calls <see cref="OnDraw"/> with the
/// canvas already mapped to the element's local space, y pointing down.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by selectables for their pressed and disabled looks.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour the renderer uses.</summary>
    public Color DrawColor => StateTint == Color.White ? Color : Color * StateTint;

    /// <summary>Draws the element; <see cref="DrawContext.Rect"/> is its rectangle.</summary>
    protected internal abstract void OnDraw(DrawContext context);

    /// <summary>True when nothing the element draws falls outside its rectangle.</summary>
    internal virtual bool DrawsInsideRect => false;

    /// <summary>The local-to-device matrix to draw with; one that draws the same pixels, or near enough, more cheaply.</summary>
    internal virtual SKMatrix DrawMatrix(in SKMatrix matrix, SKRect rect, Color color, DrawShortcuts shortcuts) => matrix;

    /// <summary>True when the element clips its own drawing (rounded corners, a partial fill).</summary>
    internal virtual bool ClipsItself => false;

    /// <summary>
    /// The parts of its rectangle (local units, y down) that the element paints fully opaque, leaves
    /// untouched, and keeps everything it paints inside, when drawn with that local-to-device matrix and
    /// colour; empty where not known.
    /// </summary>
    internal virtual DrawnRegions Regions(in SKMatrix matrix, SKRect rect, Color color, DrawShortcuts shortcuts) => default;

    /// <summary>A key equal from frame to frame exactly while the element draws the same; false when it cannot tell.</summary>
    internal virtual bool TryGetStaticKey(in DrawList.Item item, out StaticKey key)
    {
        key = default;
        return false;
    }
}
