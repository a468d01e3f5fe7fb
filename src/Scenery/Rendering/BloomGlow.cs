using System.Numerics;
using Scenery.Effects;
using Scenery.UI;

namespace Scenery.Rendering;

/// <summary>
/// The glow of a bloom's element as one item of the frame's draw list, drawn just before the element's own
/// graphics: the element's tree is drawn again, small and with none of the list's shortcuts, for the bloom
/// to filter, and the glow falls anywhere the target shows (what the tree draws is not bound to the
/// element's rectangle, and a glow cut at a border would show the cut).
/// </summary>
internal sealed class BloomGlow : Graphic
{
    private readonly Bloom _bloom;
    private readonly Matrix4x4 _toPixels;

    public BloomGlow(Bloom bloom, Matrix4x4 toPixels)
    {
        _bloom = bloom;
        _toPixels = toPixels;
        SceneObject = bloom.SceneObject;
    }

    protected internal override void OnDraw(DrawContext context)
    {
        var canvas = context.Canvas;
        var area = canvas.DeviceClipBounds;
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        // The frame's context draws the small tree, with its caches, shortcuts and observer put aside: the
        // glow's pass must change nothing kept from frame to frame.
        var (pictures, shortcuts, observer) = (context.Pictures, context.Shortcuts, context.Observer);
        context.Pictures = null;
        context.Shortcuts = DrawShortcuts.None;
        context.Observer = null;
        try
        {
            _bloom.Draw(canvas, area, (small, toSmall) =>
            {
                var tree = new DrawList { Shortcuts = DrawShortcuts.None, LeavesOutBlooms = true };
                tree.AddTree(_bloom.SceneObject, _toPixels * toSmall);
                tree.Prepare();
                context.Canvas = small;
                tree.Draw(context, 0, tree.Count, tree.Count);
            });
        }
        finally
        {
            context.Canvas = canvas;
            (context.Pictures, context.Shortcuts, context.Observer) = (pictures, shortcuts, observer);
        }
    }
}
