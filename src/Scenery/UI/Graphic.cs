using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;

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
}
