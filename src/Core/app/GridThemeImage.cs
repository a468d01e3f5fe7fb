using System.Numerics;
using Scenery.Mathematics;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The layout of one grid-theme image as the user left it in the editor.</summary>
[Serializable]
public sealed class GridThemeImage
{
    public Vector2 anchoredPosition;
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 offsetMin;
    public Vector2 offsetMax;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;
    public Vector3 localScale;

    /// <summary>
    /// The user moved, zoomed or turned the image. Records made before this flag existed leave it unset; for
    /// them a stored anchored x other than 0 is what marks a moved image.
    /// </summary>
    public bool? moved;

    /// <summary>Whether the export must lay the image out as stored rather than as the theme does.</summary>
    public bool IsMoved => moved ?? anchoredPosition.X != 0;

    /// <summary>The layout of an element as it stands.</summary>
    public static GridThemeImage Of(Transform t) => new()
    {
        Rotation = t.LocalEulerAngles,
        localScale = t.LocalScale,
        anchorMin = t.AnchorMin,
        anchorMax = t.AnchorMax,
        anchoredPosition = t.AnchoredPosition,
        offsetMin = t.OffsetMin,
        offsetMax = t.OffsetMax,
    };

    /// <summary>Whether two records place an element alike (the flag aside).</summary>
    public bool SamePlacement(GridThemeImage other) =>
        anchoredPosition == other.anchoredPosition && anchorMin == other.anchorMin && anchorMax == other.anchorMax &&
        offsetMin == other.offsetMin && offsetMax == other.offsetMax && Rotation == other.Rotation && localScale == other.localScale;

    /// <summary>Lays an element out as stored: position, scale, rotation (in world space), anchors, offsets.</summary>
    public void ApplyTo(Transform t)
    {
        t.AnchoredPosition = anchoredPosition;
        t.LocalScale = localScale;
        t.Rotation = Angles.FromEuler(Rotation);
        t.AnchorMin = anchorMin;
        t.AnchorMax = anchorMax;
        t.OffsetMin = offsetMin;
        t.OffsetMax = offsetMax;
    }
}
