using System.Numerics;
using AudioSynchronizer;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using Scenery.Effects;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Party Pulse", a beat theme: the photo on a white party card under three coloured stage lights, on a
/// neon backdrop whose four colours slide and swirl with the music. On every kick the card jumps, the
/// lights and a lens flare on the card's corner flash, the title takes a new neon colour, and the sparkles
/// around it rush and grow; a bloom makes the bright parts glow. The still is the same card with the
/// lights low.
/// </summary>
public static class PartyPulse
{
    public const string RootName = "PartyPulse";
    public const float IntroLength = 1.6f;
    public const float LoopLength = 6f;

    public static SongStyle Song => new("Party Pulse", 124, 64, 18, 91) { PadBrightness = 0.8f, LeadLevel = 0.5f, BellLead = false, Claps = true };

    private static readonly Color[] Neon =
        [Color.FromBytes(255, 64, 160), Color.FromBytes(255, 214, 64), Color.FromBytes(64, 232, 255), Color.FromBytes(140, 255, 96)];

    private sealed record Parts(TemplateLayout Layout, SceneObject Card, Text Title, Text Line, SceneObject Lights);

    private sealed record Pictures(Sprite Shadow, Sprite Glow, Sprite Banner, Sprite Own);

    public static ThemeDefinition Build()
    {
        var display = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var textures = new List<ThemeTexture>();
        var pictures = new Pictures(
            Painter.Shadow("pp-shadow", 240, 200, 16, 14, 160),
            Painter.SoftDisc("pp-glow", 128, 0.1f),
            Painter.Pill("pp-banner", 520, 96, new SKColor(20, 8, 40, 200), new SKColor(255, 64, 160)),
            SampleMotion.OwnPictures("pp", [1], textures, shortSide: 720)[0]);

        var root = Ui.Stretched(null, RootName);
        var video = Layout(root, "Video720x900", pictures, display.Font, sans.Font, still: false);
        var still = Layout(root, "Image720x900", pictures, display.Font, sans.Font, still: true);

        var intro = new ClipBuilder(video.Layout.Root, TemplateContract.StartState, IntroLength);
        var loop = new ClipBuilder(video.Layout.Root, TemplateContract.LoopState, LoopLength, loop: true);

        // The intro: the card drops in with a spin, the title and the line follow, the lights come up.
        intro.Scale(video.Card).Set(0, 0.3f).Tween(0, 0.7f, 0.3f, 1f, Ease.OutBack);
        intro.Rotation(video.Card).Tween(0, 0.7f, -20, -4, Ease.OutCubic);
        var titleHome = video.Title.Transform.AnchoredPosition;
        intro.Position(video.Title.SceneObject).Set(0, titleHome + new Vector2(0, 200)).Tween(0.4f, 1.1f, titleHome + new Vector2(0, 200), titleHome, Ease.OutBack);
        SampleMotion.Appear(intro, [video.Line], 0.9f, 1.5f);
        intro.Scale(video.Lights).Set(0, 0.6f).Tween(0, IntroLength, 0.6f, 1f, Ease.OutCubic);

        // The loop: the card sways a little; everything else moves with the music.
        loop.Scale(video.Card).Set(0, 1f, 1f, 1f);
        loop.Rotation(video.Card).Curve(0, LoopLength, 0.1f, t => [0, 0, -4 * MathF.Cos(2 * MathF.PI * t / LoopLength)]);
        loop.Position(video.Title.SceneObject).Set(0, titleHome);
        loop.Color(video.Line).Set(0, video.Line.Color);
        loop.Scale(video.Lights).Set(0, 1f, 1f, 1f);

        TemplateContract.Assemble(root, video.Layout, still.Layout, intro.Build(), loop.Build());
        return new ThemeDefinition
        {
            Folder = "party-pulse",
            Id = "2401",
            Name = "Party Pulse",
            Kind = "6",
            Root = root,
            Slots = 1,
            Fonts = [display, sans],
            Textures = textures,
            ThumbnailSeconds = 3,
            Frame = (TemplateContract.Width, TemplateContract.Height),
        };
    }

    private static Parts Layout(SceneObject root, string name, Pictures p, FontAsset display, FontAsset sans, bool still)
    {
        var layout = Ui.Stretched(root, name);

        // The backdrop: four neon corners that slide across on a kick and swirl faster for a moment.
        var backdrop = Ui.Stretched(layout, "Backdrop", -140, -140, -140, -140);
        Ui.Image(backdrop, null, Color.White);
        var gradient = backdrop.AddComponent<UIGradient>();
        (gradient.Direction, gradient.Color1, gradient.Color2, gradient.Color3, gradient.Color4) =
            (GradientDirection.Diagonal, Color.FromBytes(120, 20, 160), Color.FromBytes(255, 40, 120), Color.FromBytes(20, 30, 120), Color.FromBytes(255, 120, 40));
        Ui.Image(Ui.Stretched(layout, "Dim"), p.Glow, new Color(0.04f, 0.01f, 0.1f, 0.55f));

        // Three stage lights above the card, each its own colour.
        var lights = Ui.Stretched(layout, "Lights");
        var stageLights = new List<Light>();
        (float X, float Y, Color C)[] places = [(-250, 330, Neon[0]), (0, 380, Neon[2]), (250, 330, Neon[1])];
        for (var i = 0; i < places.Length; i++)
        {
            var light = Ui.Sized(lights, $"Light{i}", 60, 60, places[i].X, places[i].Y).AddComponent<Light>();
            (light.Color, light.Range, light.Intensity) = (places[i].C, 250, 0.5f);
            stageLights.Add(light);
        }

        // The card jumps on each kick (the intro and the sway move the card; the beat scales what is inside it).
        var card = Ui.Sized(layout, "Card", 480, 380, 0, 40).Rotated(-4);
        var pulse = Ui.Stretched(card, "Pulse");
        Ui.Image(Ui.Stretched(pulse, "Shadow", -40, -52, -40, -26), p.Shadow);
        Ui.Image(Ui.Stretched(pulse, "Border"), null, Color.White, cornerRadius: 22);
        var window = Ui.Inset(pulse, "Window", 16);
        Ui.Image(window, null, Color.FromBytes(40, 20, 60), cornerRadius: 12);
        Ui.Mask(window);
        var stage = Ui.Sized(window, "Stage", 400, 300).Scaled(448f / 400);
        var holder = Ui.Sized(stage, "MoveablePhoto", 400, 300);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 400, 300), p.Own);
        var flare = Ui.Sized(pulse, "Flare", 80, 80, 215, 165).AddComponent<LensFlare>();
        (flare.Color, flare.Size, flare.Brightness) = (new Color(1, 0.85f, 0.95f), 110, still ? 1.5f : 0.6f);

        // Sparkles around the card that rush and grow on each kick.
        var sparkles = Ui.Stretched(layout, "Sparkles", 20, 120, 20, 120).AddComponent<ParticleSystem>();
        (sparkles.MaxParticles, sparkles.EmissionRate, sparkles.Lifetime, sparkles.StartSize, sparkles.StartSpeed, sparkles.Spread) = (48, 11, 2.6f, 28, 40, 360);
        (sparkles.Spin, sparkles.Prewarm, sparkles.StartColors, sparkles.RandomSeed) = (90, true, [Color.White, Neon[1], Neon[2]], 2401);
        (sparkles.Renderer.Look, sparkles.Renderer.Additive, sparkles.SizeOverLifetime.Curve) = (ParticleLook.Sparkle, true, SizeCurve.Swell);

        var title = Ui.Text(Ui.Sized(layout, "Title", 700, 110, 0, -255), "LET'S PARTY", 78, Color.White, display, style: FontStyle.Bold);
        Ui.Image(Ui.Sized(layout, "Banner", 520, 96, 0, -355), p.Banner);
        var line = Ui.Text(Ui.Sized(layout, "Line", 500, 70, 0, -355), "Saturday night with the crew", 28, Color.White, sans);

        // The glow over the whole design: what is bright (flare, lights, sparkles, the title) shines.
        var bloom = layout.AddComponent<Bloom>();
        (bloom.Intensity, bloom.Threshold, bloom.Radius) = (0.9f, 0.72f, 22);

        if (!still)
        {
            BeatTuning.Beat<SynchronizeUIGradient>(backdrop, 0.08f, 3, m =>
            {
                (m.IsSynchronizeVerticleHorizontalOffset, m.VAndHBeatOffset, m.VAndHRestOffset) = (true, new Vector2(0.28f, -0.22f), Vector2.Zero);
                (m.IsSynchronizeRotation, m.Type, m.speed, m.beatRotation, m.restRotation) = (true, RotationType.BySpeed, 10, 140, 10);
            });
            foreach (var light in stageLights)
            {
                BeatTuning.Beat<SynchronizeLight>(light.SceneObject, 0.04f, 5, m => (m._LigthType, m.beatIntensity, m.restIntensity) = (LightType._3D, 2.6f, 0.5f));
            }

            BeatTuning.Beat<SynchronizeScale>(pulse, 0.06f, 6, m => (m.beatScale, m.restScale) = (new Vector3(1.08f, 1.08f, 1), new Vector3(1, 1, 1)));
            BeatTuning.Beat<SynchronizeFlare>(flare.SceneObject, 0.04f, 5, m => (m.beatBrightness, m.restBrightness) = (7, 0.6f));
            BeatTuning.Beat<SynchronizeParticle>(sparkles.SceneObject, 0.05f, 3, m => (m.beatSimulation, m.restSimulation) = (3.5f, 0.8f));
            BeatTuning.Beat<SynchronizeParticleSpwamedSize>(sparkles.SceneObject, 0.05f, 4, m => (m.size, m.beatSize, m.restSize) = (0.02f, 0.06f, 0.02f));
            BeatTuning.Beat<SynchronizeColor>(title.SceneObject, 0.03f, 2.5f, m => (m.beatColors, m.restColor) = (Neon, Color.White));
            BeatTuning.Beat<SynchronizeBloom>(layout, 0.05f, 5, m => m.beatIntensity = 2);
        }

        var parts = new TemplateLayout
        {
            Root = layout,
            MoveableHolder = holder,
            MoveablePhoto = photo,
            FreeTexts = [[title], [line]],
        };
        return new Parts(parts, card, title, line, lights);
    }
}
