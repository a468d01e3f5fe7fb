using System.Numerics;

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
}
