using Scenery.Mathematics;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// What a graphic draws with: the target canvas mapped to the element's local space (y down), the
/// element's rectangle in that space and a paint that the renderer resets for each graphic. One context
/// per thread is reused for every frame, so drawing allocates nothing of its own.
/// </summary>
public sealed class DrawContext
{
    private readonly Dictionary<uint, SKColorFilter> _tints = [];

    internal DrawContext()
    {
    }

    public SKCanvas Canvas { get; internal set; } = null!;

    /// <summary>The element's rectangle in local units, top-down.</summary>
    public SKRect Rect { get; internal set; }

    /// <summary>The colour of the element, with its state tint applied.</summary>
    public Color Color { get; internal set; }

    /// <summary>Reset to anti-aliased, white, no filters and no shader before each graphic.</summary>
    public SKPaint Paint { get; } = new() { IsAntialias = true };

    /// <summary>Told around each graphic while a profile is taken; null otherwise.</summary>
    internal IDrawObserver? Observer { get; set; }

    /// <summary>The ways of saving work this frame may use.</summary>
    internal DrawShortcuts Shortcuts { get; set; } = DrawShortcuts.All;

    /// <summary>Set while a graphic draws a colour that changes from frame to frame, so no tinted copy is made for it.</summary>
    internal bool TintThroughFilter { get; set; }

    /// <summary>The camera's kept copies of steady pictures, while one of its frames is drawn; null otherwise.</summary>
    internal SteadyPictureCache? Pictures { get; set; }

    /// <summary>True while the frame drawn is a look that must change nothing kept from frame to frame.</summary>
    internal bool LookOnly { get; set; }

    /// <summary>True while a frame is drawn with this context.</summary>
    internal bool InUse { get; set; }

    /// <summary>The frame's graphics, collected before they are drawn.</summary>
    internal DrawList List { get; } = new();

    /// <summary>A path to build shapes in; reset it before use.</summary>
    public SKPath Path { get; } = new();

    /// <summary>Sets the paint up to draw an image multiplied by a colour.</summary>
    public void TintPaint(Color color)
    {
        var c = color.ToSkColor();
        Paint.Color = new SKColor(255, 255, 255, c.Alpha);
        if (c.Red == 255 && c.Green == 255 && c.Blue == 255)
        {
            return;
        }

        var key = (uint)c | 0xFF000000u;
        if (!_tints.TryGetValue(key, out var filter))
        {
            if (_tints.Count >= 256)
            {
                foreach (var f in _tints.Values)
                {
                    f.Dispose();
                }

                _tints.Clear();
            }

            filter = SKColorFilter.CreateBlendMode(c.WithAlpha(255), SKBlendMode.Modulate);
            _tints[key] = filter;
        }

        Paint.ColorFilter = filter;
    }

    internal void ResetPaint()
    {
        Paint.Reset();
        Paint.IsAntialias = true;
        Paint.Color = SKColors.White;
    }
}
