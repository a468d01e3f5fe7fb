/*
 * Builds a one-photo theme whose scene holds two copies of the same design, one animated and one
 * still. Build paints the sprites once, calls Layout for each copy, then keys an intro clip and a
 * loop clip against the objects that Layout hands back for the animated copy. Motion is split
 * between two drivers: the clips move the frame, the moon and the words, while beat components
 * added inside Layout drive the sky, particles, halo and shared colour. Layout must run before the
 * clips are made, because they read home positions and colours from the finished objects.
 */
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
/// "Starlight Drift", a beat theme for a calm song: the photo in a round frame under the moon, in a night
/// sky whose colours tilt and brighten on each kick. Stars drift and scatter on the beat, glowing bubbles
/// swell along each axis in turn, and the stars, the bubbles, the moon's light and the name all take the
/// same colour from a pale palette on every kick.
/// </summary>
public static class StarlightDrift
{
    public const string RootName = "StarlightDrift";
    /// <summary>
    /// The second line's fade ends at exactly this time, so a shorter intro would need the keys in
    /// Build moved as well.
    /// </summary>
    public const float IntroLength = 2.4f;
    /// <summary>
    /// Must stay a multiple of the frame's 5-second bob: 10 / 5 gives two whole cycles, so the last
    /// pose meets the first without a jump.
    /// </summary>
    public const float LoopLength = 10f;

    public static SongStyle Song => new("Starlight Drift", 90, 60, 16, 63) { PadBrightness = 0.3f, LeadLevel = 0.5f, BellLead = true, Claps = false };

    /// <summary>
    /// The first entry is also the colour the moon's light is built with, so reordering the list
    /// changes the still too.
    /// </summary>
    private static readonly Color[] Pale =
        [Color.FromBytes(255, 236, 170), Color.FromBytes(200, 180, 255), Color.FromBytes(150, 240, 255), Color.FromBytes(255, 190, 220)];

    /// <summary>
    /// What Build needs after a layout is made: the template's own description, plus the objects
    /// the clips animate.
    /// </summary>
    private sealed record Parts(TemplateLayout Layout, SceneObject Frame, SceneObject Moon, Text Name, Text Line);

    private sealed record Pictures(Sprite Ring, Sprite Moon, Sprite Shadow, Sprite Halo, Sprite Own);

    public static ThemeDefinition Build()
    {
        var serif = ThemeFont.FromFile("DejaVuSerif-Italic", "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Italic.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var textures = new List<ThemeTexture>();
        // Both layouts share these sprites. OwnPictures also adds its texture to the list passed
        // in, which the definition later carries; one scene is asked for, hence the [0].
        var pictures = new Pictures(
            Painter.Ring("sd-ring", 256, 8, new SKColor(255, 244, 214), new SKColor(255, 250, 230)),
            Moon("sd-moon", 180),
            Painter.Shadow("sd-shadow", 240, 240, 120, 18, 150),
            Halo("sd-halo", 160),
            SampleMotion.OwnPictures("sd", [2], textures, shortSide: 720)[0]);

        var root = Ui.Stretched(null, RootName);
        var video = Layout(root, "Video720x900", pictures, serif.Font, sans.Font, still: false);
        var still = Layout(root, "Image720x900", pictures, serif.Font, sans.Font, still: true);

        var intro = new ClipBuilder(video.Layout.Root, TemplateContract.StartState, IntroLength);
        var loop = new ClipBuilder(video.Layout.Root, TemplateContract.LoopState, LoopLength, loop: true);

        // The intro: the moon rises, the frame opens out of a point of light, the words fade in.
        var moonHome = video.Moon.Transform.AnchoredPosition;
        // Starts 260 units below the place Layout gave the moon and ends on it, so moving the moon
        // in Layout needs no change here.
        intro.Position(video.Moon).Set(0, moonHome - new Vector2(0, 260)).Tween(0, 1.6f, moonHome - new Vector2(0, 260), moonHome, Ease.OutCubic);
        // The key at 0 keeps the frame at zero size until the tween starts at 0.4. Halo, shadow,
        // photo and ring are its children and open with it.
        intro.Scale(video.Frame).Set(0, 0f).Tween(0.4f, 1.4f, 0f, 1f, Ease.OutBack);
        SampleMotion.Appear(intro, [video.Name], 1.3f, 2.0f);
        SampleMotion.Appear(intro, [video.Line], 1.7f, 2.4f);

        // The loop: the frame floats; the moon drifts a little.
        loop.Scale(video.Frame).Set(0, 1f, 1f, 1f);
        // One full sine over the loop: the offset is 0 at both ends, +20 at 2.5 seconds and -20 at
        // 7.5.
        loop.Position(video.Moon).Curve(0, LoopLength, 0.25f, t => [moonHome.X + (20 * MathF.Sin(2 * MathF.PI * t / LoopLength)), moonHome.Y]);
        SampleMotion.Bob(loop, video.Frame, 0, LoopLength, 8, 5);
        // Only the second line gets a colour key here; the name's colour belongs to the beat
        // component on the layout.
        loop.Color(video.Line).Set(0, video.Line.Color);

        // The 420 limits match the size of the photo and its holder in Layout; change them
        // together.
        TemplateContract.Assemble(root, video.Layout, still.Layout, intro.Build(), loop.Build(), maxWidth: 420, maxHeight: 420);
        return new ThemeDefinition
        {
            Folder = "starlight-drift",
            Id = "2403",
            Name = "Starlight Drift",
            Kind = "7",
            Root = root,
            Slots = 1,
            Fonts = [serif, sans],
            Textures = textures,
            ThumbnailSeconds = 4,
            Frame = (TemplateContract.Width, TemplateContract.Height),
        };
    }

    /// <summary>A soft, half-clear glow, brightest in a ring just outside the frame.</summary>
    private static Sprite Halo(string name, int size) => Painter.Paint(name, size, size, c =>
    {
        // The middle stop sets where the glow peaks. Layout shows this sprite 620 wide (440 plus
        // 90 on each side), so the peak lies at 0.76 × 310, about 236 from the centre, just beyond
        // the frame's radius of 220.
        var r = size / 2f;
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
                [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 0)], [0f, 0.76f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r, glow);
    });

    /// <summary>A pale full moon with soft craters.</summary>
    private static Sprite Moon(string name, int size) => Painter.Paint(name, size, size, c =>
    {
        // The gradient's centre sits up and left of the disc's, which shades the lower right; past
        // the gradient's radius, Clamp holds the darker colour. The disc stops 2 pixels short of
        // the edge to leave room for its smoothed rim.
        var r = size / 2f;
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r * 0.8f, r * 0.8f), r, [new SKColor(255, 252, 236), new SKColor(226, 220, 200)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r - 2, body);
        using var crater = new SKPaint { IsAntialias = true, Color = new SKColor(200, 192, 172, 90) };
        c.DrawCircle(r * 1.3f, r * 0.8f, r * 0.16f, crater);
        c.DrawCircle(r * 0.7f, r * 1.3f, r * 0.22f, crater);
        c.DrawCircle(r * 1.2f, r * 1.4f, r * 0.1f, crater);
    });

    /// <summary>
    /// Builds one copy of the design. Both copies get the same objects and starting values; only
    /// the one with still false gets beat components.
    /// </summary>
    private static Parts Layout(SceneObject root, string name, Pictures p, FontAsset serif, FontAsset sans, bool still)
    {
        var layout = Ui.Stretched(root, name);

        // The sky: deep blue to violet, tilted on the kick and a little lighter.
        var sky = Ui.Stretched(layout, "Sky", -200, -200, -200, -200);
        Ui.Image(sky, null, Color.White);
        var gradient = sky.AddComponent<UIGradient>();
        (gradient.Direction, gradient.Color1, gradient.Color2) = (GradientDirection.Angle, Color.FromBytes(70, 40, 120), Color.FromBytes(8, 12, 40));
        // Equals the beat component's rest rotation below, so the still and the animated sky agree
        // between kicks.
        gradient.Rotation = -90;

        var moon = Ui.Sized(layout, "Moon", 150, 150, 210, 330);
        var moonLight = Ui.Stretched(moon, "Glow", -120, -120, -120, -120).AddComponent<Light>();
        (moonLight.Color, moonLight.Range, moonLight.Intensity) = (Pale[0], 230, 0.7f);
        Ui.Image(Ui.Stretched(moon, "Face"), p.Moon);

        // Stars that wander; on a kick their wander grows, most of all towards and away from the viewer.
        var stars = Ui.Stretched(layout, "Stars").AddComponent<ParticleSystem>();
        (stars.MaxParticles, stars.EmissionRate, stars.Lifetime, stars.StartSize, stars.StartSpeed, stars.Spread, stars.Prewarm) = (90, 18, 5, 10, 6, 360, true);
        (stars.Renderer.Look, stars.Renderer.Additive, stars.RandomSeed, stars.FadeIn, stars.FadeOut) = (ParticleLook.Star, true, 2403, 0.2f, 0.4f);
        (stars.Noise.SeparateAxes, stars.Noise.StrengthX, stars.Noise.StrengthY, stars.Noise.StrengthZ, stars.Noise.Frequency) = (true, 6, 4, 20, 0.008f);

        // Bubbles that rise from the bottom and glow; on a kick they widen, then stretch, then their glow swells.
        var bubbles = Ui.Stretched(layout, "Bubbles", 0, 0, 0, 200).AddComponent<ParticleSystem>();
        (bubbles.MaxParticles, bubbles.EmissionRate, bubbles.Lifetime, bubbles.StartSize, bubbles.StartSpeed, bubbles.Direction, bubbles.Spread) = (30, 4, 8, 24, 70, 90, 40);
        (bubbles.EmitShape, bubbles.Prewarm, bubbles.RandomSeed, bubbles.FadeIn, bubbles.FadeOut) = (ParticleEmitShape.BottomEdge, true, 2404, 0.2f, 0.5f);
        (bubbles.Renderer.Look, bubbles.Renderer.Additive, bubbles.Renderer.Glow) = (ParticleLook.Circle, true, 0.7f);
        // Lets width and height differ, which the per-axis beat on the bubbles relies on.
        bubbles.SizeOverLifetime.SeparateAxes = true;
        bubbles.Color = new Color(1, 1, 1, 0.4f);

        // The photo in a round frame; it can be moved inside the circle.
        var frame = Ui.Sized(layout, "Frame", 440, 440, 0, 20);
        var halo = Ui.Image(Ui.Stretched(frame, "Halo", -90, -90, -90, -90), p.Halo, Color.White);
        Ui.Image(Ui.Stretched(frame, "Shadow", -36, -50, -36, -22), p.Shadow);
        var window = Ui.Inset(frame, "Window", 14);
        // The window is 440 - 2 × 14 = 412 wide, so a corner radius of 206 makes it a full circle;
        // the mask then cuts the photo to it.
        Ui.Image(window, null, Color.FromBytes(20, 20, 50), cornerRadius: 206);
        Ui.Mask(window);
        // Shrinks the 420-unit stage to the 412-unit window, so the photo keeps its 420
        // coordinates and still fits the circle edge to edge.
        var stage = Ui.Sized(window, "Stage", 420, 420).Scaled(412f / 420);
        var holder = Ui.Sized(stage, "MoveablePhoto", 420, 420);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 420, 420), p.Own);
        Ui.Image(Ui.Stretched(frame, "Ring", -10, -10, -10, -10), p.Ring);

        var nameText = Ui.Text(Ui.Sized(layout, "Name", 660, 90, 0, -270), "Sweet Dreams", 60, Color.White, serif);
        var line = Ui.Text(Ui.Sized(layout, "Line", 620, 50, 0, -335), "under the same stars", 28, new Color(0.85f, 0.85f, 1f), sans);

        if (!still)
        {
            BeatTuning.Beat<SynchronizeUIGradient>(sky, 0.1f, 2, m =>
            {
                (m.IsSynchronizeOffset, m.beatOffset, m.restOffset) = (true, -0.35f, 0);
                (m.IsSynchronizeRotation, m.Type, m.beatRotation, m.restRotation) = (true, RotationType.Inherent, -70, -90);
            });
            // The rest strengths repeat those set on the stars above; keep the two in step.
            BeatTuning.Beat<SynchronizeParticleNoice>(stars.SceneObject, 0.08f, 2, m => (m._beatNoice, m._restNoice) = (new Vector3(60, 40, 260), new Vector3(6, 4, 20)));
            BeatTuning.Beat<SynchronizeParticleSize>(bubbles.SceneObject, 0.08f, 2.5f, m => (m._SelectAxis, m.beatSize, m.restSize) = (Axis.XYZ, 1.7f, 1));
            // The beat scales the halo rather than the frame, because the clips already key the
            // frame's scale.
            BeatTuning.Beat<SynchronizeScale>(halo.SceneObject, 0.06f, 3, m => (m.beatScale, m.restScale) = (new Vector3(1.18f, 1.18f, 1), new Vector3(1, 1, 1)));
            // A single component on the layout drives the whole list, which is how the targets
            // share one colour per kick. The layout has no graphic of its own, so UseWithoutSelf
            // is set and the targets are named. A new object that should change colour must be
            // added to the matching list.
            BeatTuning.Beat<SynchronizeColor>(layout, 0.05f, 1.5f, m =>
                (m.UseWithoutSelf, m.beatColors, m.restColor, m._ImageList, m._ParticleSystem, m._Lights, m._TextList) =
                (true, Pale, Color.White, [halo], [stars, bubbles], [moonLight], [nameText]));
        }

        var parts = new TemplateLayout
        {
            Root = layout,
            MoveableHolder = holder,
            MoveablePhoto = photo,
            FreeTexts = [[nameText], [line]],
        };
        return new Parts(parts, frame, moon, nameText, line);
    }
}
