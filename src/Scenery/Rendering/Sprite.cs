using Scenery.Mathematics;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// A region of a texture. The rectangle is in texture pixels with its origin at the bottom left, as UI
/// rectangles are measured.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public string Name { get; set; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    public static Sprite Create(Texture2D texture, string? name = null) => new(texture, null, name);

    /// <summary>The region in image coordinates (top-down) as SkiaSharp draws it.</summary>
    internal SKRect SourceRect => new(Rect.X, Texture.Height - Rect.Y - Rect.Height, Rect.X + Rect.Width, Texture.Height - Rect.Y);
}
