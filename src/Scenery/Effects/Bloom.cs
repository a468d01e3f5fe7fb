using System.Numerics;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Scenery.Effects;

/// <summary>
/// Makes the bright parts of an element and its children glow: where they are brighter than
/// <see cref="Threshold"/>, a blur of their colours <see cref="Radius"/> canvas units wide is laid under
/// them as a halo, as opaque as the brightness above the threshold times <see cref="Intensity"/> (0 switches
/// it off). Laid under rather than over, the halo never dims the bright parts themselves.
/// </summary>
/// <remarks>
/// The glow is worked out at a quarter of the resolution: the renderer draws the element's tree a second
/// time into a small picture, which is filtered there and drawn back stretched. That costs a sixteenth of
/// filtering at full size; a glow is soft, so nothing of it is lost.
/// </remarks>
public sealed class Bloom : Component
{
    /// <summary>The glow is made at this fraction of the target's resolution, each way.</summary>
    internal const int Downscale = 4;

    private SKSurface? _scene;
    private SKSurface? _glow;
    private SKPaint? _filter;
    private (float Intensity, float Threshold, float Radius) _filterKey;

    public float Intensity { get; set; } = 1f;

    /// <summary>Brightness (0 to 1) from which the glow starts.</summary>
    public float Threshold { get; set; } = 0.6f;

    public float Radius { get; set; } = 14f;

    internal bool IsOn => float.IsFinite(Intensity) && Intensity > 0.001f && float.IsFinite(Radius) && Radius > 0;

    /// <summary>
    /// Draws the glow of the element's tree onto what the target holds. <paramref name="drawTree"/> draws the
    /// tree into a canvas through an extra pixel transform; <paramref name="deviceArea"/> is where the glow may fall.
    /// </summary>
    internal void Draw(SKCanvas target, SKRectI deviceArea, Action<SKCanvas, Matrix4x4> drawTree)
    {
        var w = Math.Max(1, (deviceArea.Width + Downscale - 1) / Downscale);
        var h = Math.Max(1, (deviceArea.Height + Downscale - 1) / Downscale);
        _scene = Fit(_scene, w, h);
        _glow = Fit(_glow, w, h);
        if (_scene == null || _glow == null)
        {
            return;
        }

        _scene.Canvas.Clear(SKColors.Transparent);
        var toSmall = Matrix4x4.CreateTranslation(-deviceArea.Left, -deviceArea.Top, 0) * Matrix4x4.CreateScale(1f / Downscale, 1f / Downscale, 1);
        drawTree(_scene.Canvas, toSmall);
        using var scene = _scene.Snapshot();
        _glow.Canvas.Clear(SKColors.Transparent);
        _glow.Canvas.DrawImage(scene, 0, 0, Filter());
        using var glow = _glow.Snapshot();

        target.Save();
        target.ResetMatrix();
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        target.DrawImage(glow, new SKRect(0, 0, w, h), new SKRect(deviceArea.Left, deviceArea.Top, deviceArea.Left + (w * Downscale), deviceArea.Top + (h * Downscale)), sampling, paint);
        target.Restore();
    }

    /// <summary>A copy made by instantiation makes its own pictures.</summary>
    protected internal override void Awake()
    {
        _scene = null;
        _glow = null;
        _filter = null;
    }

    protected internal override void OnDestroy()
    {
        _scene?.Dispose();
        _glow?.Dispose();
        _filter?.Dispose();
        (_scene, _glow, _filter) = (null, null, null);
    }

    private static SKSurface? Fit(SKSurface? surface, int width, int height)
    {
        if (surface != null && surface.Canvas.DeviceClipBounds.Width == width && surface.Canvas.DeviceClipBounds.Height == height)
        {
            return surface;
        }

        surface?.Dispose();
        return SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
    }

    /// <summary>Keeps the colours, makes the opacity the brightness above the threshold, and blurs at the small scale.</summary>
    private SKPaint Filter()
    {
        var key = (Math.Min(Intensity, 20f), Math.Clamp(Threshold, 0f, 0.99f), Math.Min(Radius, 400f));
        if (_filter != null && key == _filterKey)
        {
            return _filter;
        }

        var (intensity, threshold, radius) = key;
        var gain = intensity / (1 - threshold);
        float[] brightPass =
        [
            1, 0, 0, 0, 0,
            0, 1, 0, 0, 0,
            0, 0, 1, 0, 0,
            0.299f * gain, 0.587f * gain, 0.114f * gain, 0, -threshold * gain,
        ];
        _filter?.Dispose();
        using var bright = SKImageFilter.CreateColorFilter(SKColorFilter.CreateColorMatrix(brightPass));
        var sigma = Math.Max(0.5f, radius / Downscale / 2);
        _filter = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma, bright) };
        _filterKey = key;
        return _filter;
    }
}
