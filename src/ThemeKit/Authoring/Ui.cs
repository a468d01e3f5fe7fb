using System.Numerics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>
/// Helpers that build UI object trees for theme templates. Positions and sizes are canvas units with y up;
/// the parent must be set before the layout, because a rectangle is measured in its parent's rectangle.
/// </summary>
public static class Ui
{
    /// <summary>A new object under the parent (or a detached root) with the default centred 100 × 100 rectangle.</summary>
    public static SceneObject Node(SceneObject? parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    /// <summary>An object stretched over its parent, inset by the given margins (negative margins reach outside).</summary>
    public static SceneObject Stretched(SceneObject? parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = Node(parent, name);
        return Band(o, Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(right, top));
    }

    /// <summary>An object stretched over its parent with the same margin on every side.</summary>
    public static SceneObject Inset(SceneObject parent, string name, float margin) => Stretched(parent, name, margin, margin, margin, margin);

    /// <summary>
    /// An object of a fixed size whose pivot sits at <paramref name="position"/> from an anchor point of the
    /// parent (0..1 on each axis; (0.5, 0.5) is the centre).
    /// </summary>
    public static SceneObject Anchored(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Node(parent, name);
        var t = o.Transform;
        t.AnchorMin = anchor;
        t.AnchorMax = anchor;
        t.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        t.SizeDelta = size;
        t.AnchoredPosition = position;
        return o;
    }

    /// <summary>A centred object of a fixed size, moved by (x, y) from the parent's centre.</summary>
    public static SceneObject Sized(SceneObject parent, string name, float width, float height, float x = 0, float y = 0) =>
        Anchored(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));

    /// <summary>
    /// An object spanning the part of the parent between two anchor corners, shrunk by <paramref name="insetMin"/>
    /// at the lower left and <paramref name="insetMax"/> at the upper right; it keeps its place as the parent resizes.
    /// </summary>
    public static SceneObject Band(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2? insetMin = null, Vector2? insetMax = null) =>
        Band(Node(parent, name), anchorMin, anchorMax, insetMin ?? Vector2.Zero, insetMax ?? Vector2.Zero);

    /// <summary>An image; without a sprite it is a rectangle of its colour.</summary>
    public static Image Image(SceneObject o, Sprite? sprite, Color? color = null, bool preserveAspect = false, float cornerRadius = 0)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = preserveAspect;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A line of text centred in its rectangle unless told otherwise.</summary>
    public static Text Text(SceneObject o, string value, float size, Color color, FontAsset? font = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Font = font ?? FontAsset.Default;
        text.Alignment = alignment;
        text.FontStyle = style;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Clips the object's children to its rectangle (rounded when its image has a corner radius).</summary>
    public static Mask Mask(SceneObject o, bool showGraphic = true)
    {
        var mask = o.AddComponent<Mask>();
        mask.ShowMaskGraphic = showGraphic;
        return mask;
    }

    /// <summary>Sets the rotation about the view axis, in degrees (counter-clockwise on screen).</summary>
    public static SceneObject Rotated(this SceneObject o, float degrees)
    {
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        return o;
    }

    public static SceneObject Scaled(this SceneObject o, float scale)
    {
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    public static SceneObject Inactive(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    /// <summary>The path of an object below a root, as animation curves name it ("" for the root itself).</summary>
    public static string PathBelow(SceneObject root, SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p != root; p = p.Parent ?? throw new ArgumentException($"'{o.Name}' is not below '{root.Name}'", nameof(o)))
        {
            parts.Add(p.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private static SceneObject Band(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 insetMin, Vector2 insetMax)
    {
        var t = o.Transform;
        t.AnchorMin = anchorMin;
        t.AnchorMax = anchorMax;
        t.Pivot = new Vector2(0.5f, 0.5f);

        // The rectangle is the anchor span shrunk by the insets; the pivot moves to the shrunk rectangle's centre.
        t.SizeDelta = -(insetMin + insetMax);
        t.AnchoredPosition = (insetMin - insetMax) / 2;
        return o;
    }
}
