using System.Numerics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.UI;
using SkiaSharp;

namespace Scenery.Effects;

/// <summary>
/// A cloud of small sprites in a UI element: particles appear in the element's rectangle at the emission
/// rate, fly in a direction with gravity and a noise wander, grow or shrink over their life, fade in and
/// out and die. The simulation runs in the late update of each frame on the frame's scaled time times
/// <see cref="SimulationSpeed"/> (time scale 0 freezes it), in the element's own space, and draws from a
/// random sequence seeded by <see cref="RandomSeed"/> or, when that is 0, by the element's place in its
/// tree: the same frame times always give the same particles.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    /// <summary>The longest step simulated at once; longer frames are cut into steps this long.</summary>
    private const float MaxStep = 1f / 30f;

    private Particle[] _particles = [];
    private int _count;
    private Random? _random;
    private float _emitCarry;
    private double _time;
    private float[] _phases = [];
    private bool _prewarmed;

    public ParticleSystem() => RaycastTarget = false;

    public int MaxParticles { get; set; } = 100;

    /// <summary>New particles per second of simulated time.</summary>
    public float EmissionRate { get; set; } = 10f;

    public bool IsEmitting { get; set; } = true;

    /// <summary>Seconds a particle lives; each varies by up to <see cref="LifetimeVariation"/> of it either way.</summary>
    public float Lifetime { get; set; } = 3f;

    public float LifetimeVariation { get; set; } = 0.3f;

    /// <summary>Canvas units per second at birth.</summary>
    public float StartSpeed { get; set; } = 60f;

    public float SpeedVariation { get; set; } = 0.5f;

    /// <summary>Canvas units across at birth.</summary>
    public float StartSize { get; set; } = 18f;

    public float SizeVariation { get; set; } = 0.5f;

    /// <summary>Degrees, 0 to the right and 90 up; particles leave within <see cref="Spread"/> degrees around it.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 30f;

    /// <summary>Acceleration in canvas units per second squared, y up.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Most degrees per second a particle turns, either way.</summary>
    public float Spin { get; set; }

    public ParticleEmitShape EmitShape { get; set; } = ParticleEmitShape.Area;

    /// <summary>How fast simulated time runs against the frame's time; never below 0.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Starts as if it had already run for one lifetime, so the cloud is full from the first frame.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Shares of the life spent fading in and out.</summary>
    public float FadeIn { get; set; } = 0.1f;

    public float FadeOut { get; set; } = 0.3f;

    /// <summary>Colours picked at random per particle; none means white. The element's colour multiplies them.</summary>
    public Color[]? StartColors { get; set; }

    /// <summary>The seed of the random sequence; 0 derives it from the element's place in its tree.</summary>
    public int RandomSeed { get; set; }

    /// <summary>A picture for each particle in place of the built-in look.</summary>
    public Sprite? Sprite { get; set; }

    public ParticleNoise Noise { get; set; } = new();

    public ParticleSizeOverLifetime SizeOverLifetime { get; set; } = new();

    public ParticleRenderer Renderer { get; set; } = new();

    public int ParticleCount => _count;

    /// <summary>Adds particles at once (a burst), up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        EnsureReady();
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            Spawn();
        }
    }

    public void Clear()
    {
        _count = 0;
        _emitCarry = 0;
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/> of frame time (times the simulation speed).</summary>
    public void Simulate(float seconds)
    {
        EnsureReady();
        var simulated = float.IsFinite(seconds) ? Math.Max(0, seconds) * Math.Max(0, SimulationSpeed) : 0;
        while (simulated > 1e-6f)
        {
            var step = Math.Min(simulated, MaxStep);
            Step(step);
            simulated -= step;
        }
    }

    protected internal override void LateUpdate()
    {
        EnsureReady();
        if (Prewarm && !_prewarmed)
        {
            _prewarmed = true;
            for (var t = 0f; t < Lifetime; t += MaxStep)
            {
                Step(MaxStep);
            }
        }

        Simulate(Engine.Time.DeltaTime);
    }

    protected internal override void OnDraw(DrawContext context)
    {
        if (_count == 0)
        {
            return;
        }

        var canvas = context.Canvas;
        var rect = context.Rect;
        var image = Sprite?.Texture.GetImage() ?? ParticleShapes.For(Renderer.Look);
        var source = Sprite?.Texture.GetImage() != null ? Sprite!.SourceRect : new SKRect(0, 0, image.Width, image.Height);
        var glow = ParticleShapes.Glow;
        var glowSource = new SKRect(0, 0, glow.Width, glow.Height);
        var minSize = Math.Max(0, Renderer.MinParticleSize) * Math.Min(rect.Width, rect.Height);
        var tint = (Renderer.Material?.TintColor ?? Color.White) * context.Color;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        var blend = Renderer.Additive ? SKBlendMode.Plus : SKBlendMode.SrcOver;
        var colors = StartColors;
        var size = SizeOverLifetime ?? new ParticleSizeOverLifetime();
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
            var fade = (FadeIn > 0 ? Math.Min(1f, t / FadeIn) : 1f) * (FadeOut > 0 ? Math.Min(1f, (1 - t) / FadeOut) : 1f);
            var baseColor = colors is { Length: > 0 } ? colors[p.ColorIndex % colors.Length] : Color.White;
            var color = baseColor * tint;
            color = color.WithAlpha(color.A * fade);
            if (color.A <= 0.002f)
            {
                continue;
            }

            var curve = CurveAt(size.Curve, t);
            var depth = Math.Clamp(1 + (p.Z / 400f), 0.2f, 3f);
            var along = p.Size * curve * depth;
            var x = along * Math.Abs(size.XMultiplier);
            var y = along * Math.Abs(size.SeparateAxes ? size.YMultiplier : size.XMultiplier);
            var z = along * Math.Abs(size.SeparateAxes ? size.ZMultiplier : size.XMultiplier);
            var w = Math.Max(x, minSize);
            var h = Math.Max(y, minSize);

            canvas.Save();
            canvas.Translate(p.X, -p.Y);
            if (Renderer.Glow > 0 && z > 0)
            {
                var g = Math.Max(z, minSize) * 1.2f;
                context.ResetPaint();
                context.TintPaint(color.WithAlpha(color.A * Math.Clamp(Renderer.Glow, 0f, 1f) * 0.6f));
                context.Paint.BlendMode = blend;
                canvas.DrawImage(glow, glowSource, new SKRect(-g, -g, g, g), sampling, context.Paint);
            }

            if (p.Rotation != 0)
            {
                canvas.RotateDegrees(-p.Rotation);
            }

            context.ResetPaint();
            context.TintPaint(color);
            context.Paint.BlendMode = blend;
            canvas.DrawImage(image, source, new SKRect(-w / 2, -h / 2, w / 2, h / 2), sampling, context.Paint);
            canvas.Restore();
        }
    }

    internal static float CurveAt(SizeCurve curve, float t) => curve switch
    {
        SizeCurve.Grow => 0.2f + (0.8f * t),
        SizeCurve.Shrink => 1f - (0.8f * t),
        SizeCurve.Swell => 0.3f + (0.7f * MathF.Sin(MathF.PI * t)),
        _ => 1f,
    };

    private void EnsureReady()
    {
        if (_random != null)
        {
            return;
        }

        var seed = RandomSeed != 0 ? RandomSeed : StableSeed.For(this);
        _random = new Random(seed);
        _phases = new float[6];
        for (var i = 0; i < _phases.Length; i++)
        {
            _phases[i] = (float)(_random.NextDouble() * Math.PI * 2);
        }
    }

    private void Step(float dt)
    {
        _time += dt;
        var noise = Noise ?? new ParticleNoise();
        var (sx, sy, sz) = noise.SeparateAxes ? (noise.StrengthX, noise.StrengthY, noise.StrengthZ) : (noise.Strength, noise.Strength, noise.Strength);
        var hasNoise = sx != 0 || sy != 0 || sz != 0;
        var f = noise.Frequency;
        var scroll = (float)(_time * noise.ScrollSpeed * Math.PI * 2);
        var gravity = Gravity;
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.VX += gravity.X * dt;
            p.VY += gravity.Y * dt;
            var vx = p.VX;
            var vy = p.VY;
            if (hasNoise)
            {
                var (nx, ny, nz) = Wander(p.X * f, p.Y * f, scroll, p.Phase);
                vx += nx * sx;
                vy += ny * sy;
                p.Z += nz * sz * dt;
            }

            p.X += vx * dt;
            p.Y += vy * dt;
            p.Rotation += p.Spin * dt;
            _particles[alive++] = p;
        }

        _count = alive;
        if (!IsEmitting)
        {
            return;
        }

        _emitCarry += Math.Max(0, EmissionRate) * dt;
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            if (_count < MaxParticles)
            {
                Spawn();
            }
        }
    }

    /// <summary>A smooth field of three components in [-1, 1]: two crossing waves per axis, shifted per particle.</summary>
    private (float X, float Y, float Z) Wander(float x, float y, float t, float phase)
    {
        var ph = _phases;
        var nx = (0.6f * MathF.Sin((y * 6.3f) + t + ph[0] + phase)) + (0.4f * MathF.Sin((((x * 0.7f) - (y * 0.4f)) * 13f) + (t * 1.7f) + ph[1]));
        var ny = (0.6f * MathF.Sin((x * 6.3f) - (t * 0.9f) + ph[2] + phase)) + (0.4f * MathF.Sin((((y * 0.8f) + (x * 0.5f)) * 12f) - (t * 1.3f) + ph[3]));
        var nz = (0.6f * MathF.Sin(((x + y) * 5.7f) + (t * 1.2f) + ph[4] + phase)) + (0.4f * MathF.Sin(((x - y) * 11f) + (t * 0.8f) + ph[5]));
        return (nx, ny, nz);
    }

    private void Spawn()
    {
        var r = _random!;
        if (_particles.Length < Math.Max(1, MaxParticles))
        {
            Array.Resize(ref _particles, Math.Max(1, MaxParticles));
        }

        var area = Transform.Rect;
        var (x, y) = EmitShape switch
        {
            ParticleEmitShape.Centre => (area.X + (area.Width / 2), area.Y + (area.Height / 2)),
            ParticleEmitShape.BottomEdge => (area.X + (area.Width * (float)r.NextDouble()), area.Y),
            ParticleEmitShape.TopEdge => (area.X + (area.Width * (float)r.NextDouble()), area.Y + area.Height),
            ParticleEmitShape.LeftEdge => (area.X, area.Y + (area.Height * (float)r.NextDouble())),
            ParticleEmitShape.RightEdge => (area.X + area.Width, area.Y + (area.Height * (float)r.NextDouble())),
            _ => (area.X + (area.Width * (float)r.NextDouble()), area.Y + (area.Height * (float)r.NextDouble())),
        };
        var angle = (Direction + (Spread * ((float)r.NextDouble() - 0.5f))) * MathF.PI / 180f;
        var speed = Vary(StartSpeed, SpeedVariation, r);
        var count = StartColors?.Length ?? 0;
        _particles[_count++] = new Particle
        {
            X = x,
            Y = y,
            VX = speed * MathF.Cos(angle),
            VY = speed * MathF.Sin(angle),
            Life = Math.Max(0.05f, Vary(Lifetime, LifetimeVariation, r)),
            Size = Math.Max(0, Vary(StartSize, SizeVariation, r)),
            Spin = Spin * (((float)r.NextDouble() * 2) - 1),
            Rotation = Spin != 0 ? (float)r.NextDouble() * 360f : 0f,
            ColorIndex = count > 0 ? r.Next(count) : 0,
            Phase = (float)(r.NextDouble() * Math.PI * 2),
        };
    }

    private static float Vary(float value, float variation, Random r) => value * (1 + (Math.Clamp(variation, 0f, 1f) * (((float)r.NextDouble() * 2) - 1)));

    private struct Particle
    {
        public float X;
        public float Y;
        public float Z;
        public float VX;
        public float VY;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public int ColorIndex;
        public float Phase;
    }
}
