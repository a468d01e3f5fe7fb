/*
 * Checks that raising a value which drives an effect changes the picture, and that particle
 * simulation is repeatable. Each entry of the theory data holds two build actions, the darker
 * first; the theory has both drawn on a fresh canvas and compares their summed brightness. The
 * particle entries share a helper that emits a fixed burst, so that the setting under test is what
 * differs between the two renders. The last test draws nothing and compares particle counts taken
 * tick by tick from separate engines.
 */
using System.Numerics;
using Scenery.Effects;
using Scenery.Mathematics;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>The effects the beat members drive show their driven value in the picture.</summary>
public sealed class EffectRenderingTests
{
    private const int Size = 96;

    /// <summary>Sum of the brightness of every pixel of a render of one effect with its driven value set.</summary>
    private static long Brightness(Action<SceneObject> build)
    {
        var canvas = NewCanvas();
        canvas.Transform.SetSize(Size, Size);
        build(Stretched(canvas.SceneObject, "effect"));
        using var target = Render(canvas, Size, Size);
        long sum = 0;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = target.Rgb(x, y);
                sum += r + g + b;
            }
        }

        return sum;
    }

    /// <summary>
    /// In every entry the first action must give the darker picture, even where its number is the
    /// larger one, as with tone level. The tuple form runs left to right: Solid adds the image,
    /// then the effect component is added, and Item2 is that effect, so its property can be set in
    /// one expression.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, Action<SceneObject>> Mappings => new()
    {
        { "3D light intensity", o => o.AddComponent<Light>().Intensity = 0.3f, o => o.AddComponent<Light>().Intensity = 3f },
        { "2D light intensity", o => o.AddComponent<Light2D>().Intensity = 0.3f, o => o.AddComponent<Light2D>().Intensity = 3f },
        { "lens flare brightness", o => o.AddComponent<LensFlare>().Brightness = 0.3f, o => o.AddComponent<LensFlare>().Brightness = 6f },
        {
            "tone level (sepia over blue darkens it)",
            o => (Solid(o, Blue), o.AddComponent<UIToneEffect>()).Item2.ToneLevel = 1f,
            o => (Solid(o, Blue), o.AddComponent<UIToneEffect>()).Item2.ToneLevel = 0f
        },
        {
            "gradient offset (a negative one slides it towards its first, white colour)",
            o => (Solid(o, Color.White), o.AddComponent<UIGradient>()).Item2.Offset = 0.5f,
            o => (Solid(o, Color.White), o.AddComponent<UIGradient>()).Item2.Offset = -0.5f
        },
        {
            "gradient two-axis offset (diagonal, towards the white corner)",
            o => { Solid(o, Color.White); var g = o.AddComponent<UIGradient>(); (g.Direction, g.Color1, g.Color2, g.Color3, g.Color4, g.Offset2) = (GradientDirection.Diagonal, Color.Black, Color.Black, Color.Black, Color.White, new Vector2(-0.4f, -0.4f)); },
            o => { Solid(o, Color.White); var g = o.AddComponent<UIGradient>(); (g.Direction, g.Color1, g.Color2, g.Color3, g.Color4, g.Offset2) = (GradientDirection.Diagonal, Color.Black, Color.Black, Color.Black, Color.White, new Vector2(0.4f, 0.4f)); }
        },
        { "particle minimum size", o => Particles(o, p => p.Renderer.MinParticleSize = 0), o => Particles(o, p => p.Renderer.MinParticleSize = 0.2f) },
        { "particle size multiplier", o => Particles(o, p => p.SizeOverLifetime.XMultiplier = 0.5f), o => Particles(o, p => p.SizeOverLifetime.XMultiplier = 2f) },
        { "particle tint", o => Particles(o, p => p.Renderer.Material.TintColor = new Color(0.2f, 0.2f, 0.2f)), o => Particles(o, p => p.Renderer.Material.TintColor = Color.White) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void More_of_the_driven_value_draws_more_light(string _, Action<SceneObject> less, Action<SceneObject> more)
    {
        var (dim, bright) = (Brightness(less), Brightness(more));

        // The factor asks for a fifth more light and the constant keeps two nearly black renders
        // from passing: a dim sum of 0 needs more than 100, and one of 10000 needs more than
        // 12100.
        Assert.True(bright > dim * 1.2 + 100, $"{dim} then {bright}");
    }

    /// <summary>A burst of particles in the middle, simulated a moment so they have spread.</summary>
    private static void Particles(SceneObject o, Action<ParticleSystem> set)
    {
        var p = o.AddComponent<ParticleSystem>();
        (p.RandomSeed, p.EmissionRate, p.StartSize, p.FadeIn, p.FadeOut, p.StartSpeed) = (7, 0, 8, 0, 0, 20);
        set(p);
        // The setting must be applied before this call, so that it is in place for both emission
        // and simulation. The emission rate is 0, which leaves these 30 as the particles drawn.
        p.Emit(30);
        p.Simulate(0.3f);
    }

    [Fact]
    public void A_particle_system_runs_the_same_way_each_time_and_faster_with_its_simulation_speed()
    {
        List<int> Run(float speed)
        {
            // A new engine and canvas for each run keep one run's particles out of the next.
            using var engine = new Engine();
            var canvas = NewCanvas();
            canvas.Transform.SetSize(Size, Size);
            var p = Stretched(canvas.SceneObject, "sparks").AddComponent<ParticleSystem>();
            (p.EmissionRate, p.SimulationSpeed, p.Lifetime) = (40, speed, 1);
            engine.AddToScene(canvas.SceneObject);
            var counts = new List<int>();
            for (var i = 0; i < 15; i++)
            {
                engine.Tick(GameTime.FixedStep);
                counts.Add(p.ParticleCount);
            }

            return counts;
        }

        Assert.Equal(Run(1), Run(1));
        // Index 5 is the count after the sixth tick. Counts are whole numbers, so triple speed is
        // only required to give more than double.
        Assert.True(Run(3)[5] > Run(1)[5] * 2, $"{Run(3)[5]} against {Run(1)[5]}");
    }
}
