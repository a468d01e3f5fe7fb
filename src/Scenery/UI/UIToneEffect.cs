using Scenery.SceneGraph;
using SkiaSharp;

namespace Scenery.UI;

public enum ToneMode
{
    Grayscale,
    Sepia,
    Negative,
}

/// <summary>
/// Tones the graphics of its element (not its children): <see cref="ToneLevel"/> 0 leaves them as they
/// are, 1 turns them fully grey, sepia or negative, and values between blend the two. While the level is
/// above 0 the graphics are drawn into a layer the size of the rectangle and put down through a colour
/// matrix, which costs a pass over the rectangle's pixels.
/// </summary>
public sealed class UIToneEffect : Component
{
    private static readonly float[] Identity = [1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0];
    private SKPaint? _paint;
    private (ToneMode Mode, float Level) _paintKey;

    public ToneMode ToneMode { get; set; } = ToneMode.Grayscale;

    public float ToneLevel { get; set; } = 1f;

    /// <summary>The colour matrix for a mode at a level: the identity blended towards the mode's full tone.</summary>
    public static float[] Matrix(ToneMode mode, float level)
    {
        float[] full = mode switch
        {
            ToneMode.Sepia => [0.393f, 0.769f, 0.189f, 0, 0, 0.349f, 0.686f, 0.168f, 0, 0, 0.272f, 0.534f, 0.131f, 0, 0, 0, 0, 0, 1, 0],
            ToneMode.Negative => [-1, 0, 0, 0, 1, 0, -1, 0, 0, 1, 0, 0, -1, 0, 1, 0, 0, 0, 1, 0],
            _ => [0.299f, 0.587f, 0.114f, 0, 0, 0.299f, 0.587f, 0.114f, 0, 0, 0.299f, 0.587f, 0.114f, 0, 0, 0, 0, 0, 1, 0],
        };
        var t = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        var m = new float[20];
        for (var i = 0; i < m.Length; i++)
        {
            m[i] = Identity[i] + ((full[i] - Identity[i]) * t);
        }

        return m;
    }

    /// <summary>The paint to put the element's graphics down with, or null while the level leaves them as they are.</summary>
    internal SKPaint? Paint()
    {
        if (!float.IsFinite(ToneLevel) || ToneLevel <= 0.001f)
        {
            return null;
        }

        // A level change too small to show reuses the last paint.
        var key = (ToneMode, MathF.Round(Math.Min(ToneLevel, 1f), 3));
        if (_paint == null || key != _paintKey)
        {
            _paint?.Dispose();
            _paint = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(Matrix(key.Item1, key.Item2)) };
            _paintKey = key;
        }

        return _paint;
    }

    /// <summary>A copy made by instantiation makes its own paint, so neither disposes the other's.</summary>
    protected internal override void Awake() => _paint = null;

    protected internal override void OnDestroy()
    {
        // Pictures recorded with the paint hold their own copy of it, so letting go here is safe.
        _paint?.Dispose();
        _paint = null;
    }
}
