using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Effects;

/// <summary>A light in a UI scene: its colour is the element's colour, its strength <see cref="Intensity"/>.</summary>
public abstract class LightSource : Graphic
{
    protected LightSource() => RaycastTarget = false;

    /// <summary>0 is off; 1 a clear glow; higher values brighten and widen it until it saturates.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Intensity made safe to draw with.</summary>
    protected float DrawIntensity => float.IsFinite(Intensity) ? Math.Clamp(Intensity, 0f, 16f) : 0f;
}

/// <summary>
/// A point light seen in the scene, the "3D" kind: a glow of <see cref="Range"/> units around the element's
/// centre, added to what is below. Above intensity 1 its heart turns white-hot and the glow widens a little.
/// </summary>
public sealed class Light : LightSource
{
    public float Range { get; set; } = 200f;

    protected internal override void OnDraw(DrawContext context)
    {
        var intensity = DrawIntensity;
        if (intensity <= 0 || !(Range > 0))
        {
            return;
        }

        var color = context.Color;
        var reach = Range * (0.8f + (0.2f * MathF.Sqrt(Math.Min(intensity, 9f))));
        var core = Color.Lerp(color, Color.White.WithAlpha(color.A), Math.Clamp((intensity - 1) / 4, 0f, 0.85f));
        var strength = Math.Min(1f, 0.6f * intensity);
        var centre = new SKPoint(context.Rect.MidX, context.Rect.MidY);
        GlowPainter.Draw(context, centre, reach, reach,
            [GlowPainter.Stop(core, strength), GlowPainter.Stop(color, strength * 0.55f), GlowPainter.Stop(color, strength * 0.15f), GlowPainter.Stop(color, 0)],
            [0f, 0.18f, 0.55f, 1f], SKBlendMode.Plus);
    }
}

/// <summary>
/// A light that washes a flat, 2D area: a soft pool of its colour over the element's rectangle, fading to
/// nothing at the rectangle's edge and screened onto what is below, so it tints and brightens without
/// burning out. <see cref="Falloff"/> is the share of the radius over which it fades.
/// </summary>
public sealed class Light2D : LightSource
{
    public float Falloff { get; set; } = 0.7f;

    protected internal override void OnDraw(DrawContext context)
    {
        var intensity = DrawIntensity;
        if (intensity <= 0)
        {
            return;
        }

        var color = context.Color;
        var strength = Math.Min(1f, 0.5f * intensity);
        var inner = 1 - Math.Clamp(Falloff, 0.01f, 1f);
        var r = context.Rect;
        GlowPainter.Draw(context, new SKPoint(r.MidX, r.MidY), r.Width / 2, r.Height / 2,
            [GlowPainter.Stop(color, strength), GlowPainter.Stop(color, strength), GlowPainter.Stop(color, 0)], [0f, inner, 1f], SKBlendMode.Screen);
    }
}

/// <summary>
/// A lens flare at the element's centre: a glow, a horizontal streak and a row of ghosts on the line through
/// the centre of the picture, all added to what is below. <see cref="Brightness"/> 0 hides it; it grows
/// towards full strength and saturates around 10, so a beat can push it hard without a white-out.
/// </summary>
public sealed class LensFlare : Graphic
{
    private static readonly (float At, float Size, float Alpha)[] Ghosts = [(0.55f, 0.16f, 0.35f), (1.25f, 0.32f, 0.18f), (1.6f, 0.1f, 0.3f), (2.1f, 0.24f, 0.15f)];

    public LensFlare() => RaycastTarget = false;

    public float Brightness { get; set; } = 1f;

    /// <summary>Radius of the glow at full strength, in canvas units.</summary>
    public float Size { get; set; } = 120f;

    public bool ShowStreak { get; set; } = true;

    public bool ShowGhosts { get; set; } = true;

    /// <summary>0 for brightness 0, about 0.4 at 1, 0.86 at 4 and all but 1 from 10 on.</summary>
    public static float Strength(float brightness) => float.IsFinite(brightness) && brightness > 0 ? 1 - MathF.Exp(-brightness / 2) : 0f;

    protected internal override void OnDraw(DrawContext context)
    {
        var s = Strength(Brightness);
        if (s <= 0.002f || !(Size > 0))
        {
            return;
        }

        var canvas = context.Canvas;
        var color = context.Color;
        var c = new SKPoint(context.Rect.MidX, context.Rect.MidY);
        var glow = Size * (0.4f + (0.6f * s));
        var white = Color.Lerp(color, Color.White.WithAlpha(color.A), 0.7f);
        GlowPainter.Draw(context, c, glow, glow, [GlowPainter.Stop(white, s), GlowPainter.Stop(color, s * 0.45f), GlowPainter.Stop(color, 0)], [0f, 0.2f, 1f], SKBlendMode.Plus);
        if (ShowStreak)
        {
            GlowPainter.Draw(context, c, Size * 3.2f * s, Size * 0.06f * (0.5f + s), [GlowPainter.Stop(white, s * 0.9f), GlowPainter.Stop(color, s * 0.3f), GlowPainter.Stop(color, 0)], [0f, 0.35f, 1f], SKBlendMode.Plus);
        }

        if (ShowGhosts && canvas.TotalMatrix.TryInvert(out var toLocal))
        {
            // The ghosts lie on the line from the flare through the middle of the target.
            var bounds = canvas.DeviceClipBounds;
            var middle = toLocal.MapPoint(new SKPoint(bounds.MidX, bounds.MidY));
            foreach (var (at, size, alpha) in Ghosts)
            {
                var p = c + new SKPoint((middle.X - c.X) * at, (middle.Y - c.Y) * at);
                var r = Size * size * (0.5f + (0.5f * s));
                GlowPainter.Draw(context, p, r, r, [GlowPainter.Stop(color, alpha * s * 0.5f), GlowPainter.Stop(color, alpha * s), GlowPainter.Stop(color, 0)], [0f, 0.8f, 1f], SKBlendMode.Plus);
            }
        }
    }
}
