using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Samples;
using GlimmerlyDefault;
using Scenery.Animation;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.BuiltIn;

/// <summary>How the pieces of an overlay move.</summary>
public enum ParticleMove
{
    /// <summary>Pieces fall from above the frame to below it, swaying and turning.</summary>
    Fall,

    /// <summary>Pieces rise slowly and twinkle, growing and fading in turn.</summary>
    Twinkle,
}

/// <summary>An overlay's look: its pieces, their tints, how many and how they move.</summary>
public sealed record ParticleStyle(string RootName, Sprite[] Pieces, Color[] Tints, int Count, ParticleMove Move, float MinSize, float MaxSize, int Seed)
{
    /// <summary>Seconds for one fall or one twinkle of a piece.</summary>
    public float Period { get; init; } = 7f;
}

/// <summary>
/// Builds a particle overlay: a root with <see cref="ParticleEffectData"/> and one variant per frame shape,
/// each spreading its pieces over that shape's canvas (720 x 1280, 1280 x 720, 960 x 960 units) and looping.
/// </summary>
public static class ParticleOverlay
{
    /// <summary>One loop of every variant; a piece's motion repeats within it without a seam.</summary>
    public const float LoopSeconds = 28f;

    public static SceneObject Build(ParticleStyle style)
    {
        var root = Ui.Stretched(null, style.RootName);
        var data = root.AddComponent<ParticleEffectData>();
        data.PortraitParticle = Variant(root, "PortraitParticle", style, new Vector2(720, 1280));
        data.LandscapeParticle = Variant(root, "LandscapeParticle", style, new Vector2(1280, 720));
        data.SquareParticle = Variant(root, "SquareParticle", style, new Vector2(960, 960));
        data.LandscapeParticle.SetActive(false);
        data.SquareParticle.SetActive(false);
        return root;
    }

    private static SceneObject Variant(SceneObject root, string name, ParticleStyle style, Vector2 frame)
    {
        var variant = Ui.Stretched(root, name);
        var random = new Random(style.Seed + (int)frame.X);

        // The wider the frame, the more pieces, so that a landscape frame is as full as a portrait one.
        var count = (int)MathF.Round(style.Count * (frame.X / 720f) * MathF.Sqrt(720f / frame.X));
        var clip = new ClipBuilder(variant, "Particles", LoopSeconds, loop: true);
        for (var i = 0; i < count; i++)
        {
            var size = style.MinSize + ((style.MaxSize - style.MinSize) * random.NextSingle() * random.NextSingle());
            var piece = Ui.Sized(variant, $"Piece{i}", size, size);
            var tint = style.Tints[i % style.Tints.Length];
            var image = Ui.Image(piece, style.Pieces[i % style.Pieces.Length], tint);
            var x = (random.NextSingle() - 0.5f) * frame.X;
            var phase = random.NextSingle();

            // Periods that divide the loop, so the loop closes.
            var period = LoopSeconds / MathF.Max(1, MathF.Round(LoopSeconds / (style.Period * (0.7f + (0.6f * random.NextSingle())))));
            switch (style.Move)
            {
                case ParticleMove.Fall:
                    // Whole turns per loop, so the loop closes.
                    var spin = 360f / LoopSeconds * random.Next(1, 3) * (random.Next(2) == 0 ? -1 : 1);
                    SampleMotion.Fall(clip, piece, 0, LoopSeconds, period, phase, 20 + (random.NextSingle() * 40), x, (frame.Y / 2) + size, -(frame.Y / 2) - size, spin);
                    break;
                case ParticleMove.Twinkle:
                    Twinkle(clip, piece, image, tint, period, phase, x, (random.NextSingle() - 0.5f) * frame.Y, frame.Y);
                    break;
            }
        }

        variant.AddComponent<AnimationPlayer>().Controller = Loop(name, clip.Build());
        return variant;
    }

    /// <summary>A piece drifts upwards about its place and flares up once a period.</summary>
    private static void Twinkle(ClipBuilder clip, SceneObject piece, Scenery.UI.Image image, Color tint, float period, float phase, float x, float y, float height)
    {
        var bob = 1 + (int)(phase * 3);
        clip.Position(piece).Curve(0, LoopSeconds, 0.25f, t =>
        {
            var a = 2 * MathF.PI * t / LoopSeconds;
            return [x + (18 * MathF.Sin((a * 2) + (phase * 9))), y + (height * 0.03f * MathF.Sin((a * bob) + (phase * 5)))];
        });
        clip.Scale(piece).Curve(0, LoopSeconds, 0.1f, t =>
        {
            var u = ((t / period) + phase) % 1f;
            var s = 0.35f + (0.75f * MathF.Pow(MathF.Sin(MathF.PI * u), 4));
            return [s, s, 1];
        });
        clip.Color(image).Curve(0, LoopSeconds, 0.1f, t =>
        {
            var u = ((t / period) + phase) % 1f;
            var a = tint.A * (0.25f + (0.75f * MathF.Pow(MathF.Sin(MathF.PI * u), 2)));
            return [tint.R, tint.G, tint.B, a];
        });
        clip.Rotation(piece).Tween(0, LoopSeconds, phase * 90, (phase * 90) + 45);
    }

    private static AnimationController Loop(string name, AnimationClip clip)
    {
        var controller = new AnimationController { Name = name };
        controller.AddLayer("Base").AddState("Play", clip).DefaultState = "Play";
        return controller;
    }
}
