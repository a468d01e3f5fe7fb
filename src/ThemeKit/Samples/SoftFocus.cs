using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Soft Focus": the photo three times over. A dreamy blurred copy fills the picture, a rose-tinted copy
/// shows through a wide rounded frame, and the photo itself sits sharp on a cream mat in the middle, where
/// the user can move it; a round tinted stamp of it marks the caption. Warm light drifts across and soft
/// lights rise while the music plays. The still is the same design at rest.
/// </summary>
public static class SoftFocus
{
    public const string RootName = "SoftFocus";
    public const float IntroLength = 2.4f;
    public const float LoopLength = 8f;

    public static SongStyle Song => new("Soft Focus", 84, 57, 12, 52) { PadBrightness = 0.35f, LeadLevel = 0.4f, BellLead = false, Claps = false };

    private static readonly Color Rose = new(1f, 0.6f, 0.62f);
    private static readonly Color Ink = Color.FromBytes(92, 60, 62);

    private sealed record Parts(TemplateLayout Layout, Image Blurred, SceneObject Backdrop, SceneObject Frame, SceneObject Mat, Image Leak, Text Caption,
        SceneObject Stamp, IReadOnlyList<(SceneObject Light, float Phase, float X)> Lights);

    private sealed record Pictures(Sprite Paper, Sprite Shadow, Sprite Disc, Sprite Bokeh, Sprite Banner, Sprite Own);

    public static ThemeDefinition Build()
    {
        var serif = ThemeFont.FromFile("DejaVuSerif-Italic", "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Italic.ttf");
        var textures = new List<ThemeTexture>();
        var pictures = new Pictures(
            Painter.Paper("sf-mat", 300, 250, 10, new SKColor(255, 250, 242), new SKColor(246, 236, 224), 8),
            Painter.Shadow("sf-shadow", 300, 250, 12, 14, 130),
            Painter.SoftDisc("sf-disc", 128, 0.1f),
            Painter.Bokeh("sf-bokeh", 96),
            Painter.Pill("sf-banner", 560, 124, new SKColor(255, 249, 240, 235), new SKColor(226, 170, 150)),
            SampleMotion.OwnPictures("sf", [3], textures, shortSide: 720)[0]);

        var root = Ui.Stretched(null, RootName);
        var video = Layout(root, "Video720x900", pictures, serif.Font);
        var still = Layout(root, "Image720x900", pictures, serif.Font);

        var intro = new ClipBuilder(video.Layout.Root, TemplateContract.StartState, IntroLength);
        var loop = new ClipBuilder(video.Layout.Root, TemplateContract.LoopState, LoopLength, loop: true);

        // The intro: the blurred picture comes out of the dark, the frame opens, the mat rises into place.
        var dim = video.Blurred;
        intro.Color(dim).Set(0, Color.Black).Tween(0, 1.2f, Color.Black, dim.Color, Ease.InOutSine);
        intro.Scale(video.Frame).Set(0, 1.15f).Tween(0.2f, 1.2f, 1.15f, 1f, Ease.OutCubic);
        var matHome = video.Mat.Transform.AnchoredPosition;
        intro.Position(video.Mat).Set(0, matHome - new Vector2(0, 700)).Tween(0.6f, 1.6f, matHome - new Vector2(0, 700), matHome, Ease.OutBack);
        SampleMotion.Appear(intro, [video.Caption], 1.4f, 2.2f);
        intro.Scale(video.Stamp).Set(0, 0).Tween(1.7f, 2.3f, 0f, 1f, Ease.OutBack);
        intro.Scale(video.Backdrop).Tween(0, IntroLength, 1.9f, 1.8f);

        // The loop: the blurred picture breathes, a warm light drifts across, soft lights rise.
        loop.Color(dim).Set(0, dim.Color);
        loop.Scale(video.Frame).Set(0, 1f, 1f, 1f);
        loop.Position(video.Mat).Set(0, matHome);
        loop.Rotation(video.Mat).Curve(0, LoopLength, 0.2f, t => [0, 0, 1.2f * MathF.Sin(2 * MathF.PI * t / LoopLength)]);
        loop.Color(video.Caption).Set(0, video.Caption.Color);
        loop.Scale(video.Stamp).Set(0, 1f, 1f, 1f);
        loop.Scale(video.Backdrop).Curve(0, LoopLength, 0.2f, t =>
        {
            var s = 1.8f + (0.08f * MathF.Sin(MathF.PI * t / LoopLength));
            return [s, s, 1];
        });
        loop.Position(video.Leak.SceneObject).Curve(0, LoopLength, 0.2f, t => [-420 + (840 * t / LoopLength), 260 - (180 * t / LoopLength)]);
        loop.Color(video.Leak).Curve(0, LoopLength, 0.2f, t => [1, 0.7f, 0.4f, 0.35f * MathF.Sin(MathF.PI * t / LoopLength)]);
        foreach (var (light, phase, x) in video.Lights)
        {
            SampleMotion.Fall(loop, light, 0, LoopLength, LoopLength, phase, 30, x, -980, 60, 0);
        }

        TemplateContract.Assemble(root, video.Layout, still.Layout, intro.Build(), loop.Build(), position: Vector2.Zero);
        return new ThemeDefinition
        {
            Folder = "soft-focus",
            Id = "2302",
            Name = "Soft Focus",
            Kind = "6",
            Root = root,
            Slots = 1,
            Fonts = [serif],
            Textures = textures,
            ThumbnailSeconds = 4,
            Frame = (TemplateContract.Width, TemplateContract.Height),
        };
    }

    private static Parts Layout(SceneObject root, string name, Pictures p, FontAsset serif)
    {
        var layout = Ui.Stretched(root, name);

        // Copy one: the photo blurred and dimmed behind everything. The fixed copies are fitted within
        // 720 × 880 and centred; their stage scales them to cover the picture.
        var back = Ui.Stretched(layout, "Back");
        Ui.Image(back, null, Color.FromBytes(40, 30, 34));
        Ui.Mask(back);
        var backStage = Ui.Sized(back, "BackStage", 720, 880).Scaled(1.8f);
        var blurred = Ui.Image(Ui.Sized(backStage, "Blurred", 720, 880), p.Own, new Color(0.78f, 0.7f, 0.72f));
        blurred.Blur = 9;

        // Copy two: a rose-tinted copy through a wide rounded frame.
        var frame = Ui.Sized(layout, "Frame", 620, 780, 0, 30);
        Ui.Image(Ui.Stretched(frame, "Shadow", -40, -56, -40, -28), p.Shadow);
        Ui.Image(Ui.Stretched(frame, "Rim", -8, -8, -8, -8), null, new Color(1, 0.97f, 0.93f, 0.9f), cornerRadius: 44);
        var frameWindow = Ui.Stretched(frame, "Window");
        Ui.Image(frameWindow, null, Color.White, cornerRadius: 36);
        Ui.Mask(frameWindow);
        var frameStage = Ui.Sized(frameWindow, "FrameStage", 720, 880).Scaled(1.5f);
        var tinted = Ui.Image(Ui.Sized(frameStage, "Tinted", 720, 880), p.Own, Rose);
        tinted.Blur = 1.5f;
        Ui.Image(Ui.Stretched(frameWindow, "Veil"), null, new Color(1, 0.9f, 0.88f, 0.12f));

        // The photo itself on a cream mat; it can be moved within the mat's window.
        var mat = Ui.Sized(layout, "Mat", 520, 430, 0, 70);
        Ui.Image(Ui.Stretched(mat, "Paper"), p.Paper);
        var window = Ui.Stretched(mat, "Window", 24, 44, 24, 24);
        Ui.Image(window, null, Color.FromBytes(50, 40, 44), cornerRadius: 6);
        Ui.Mask(window);
        var stage = Ui.Sized(window, "Stage", 400, 300).Scaled(472f / 400);
        var holder = Ui.Sized(stage, "MoveablePhoto", 400, 300);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 400, 300), p.Own);

        // Copy three: a round tinted stamp beside the caption, on a cream banner.
        Ui.Image(Ui.Sized(layout, "Banner", 560, 124, 0, -292), p.Banner);
        var stamp = Ui.Sized(layout, "Stamp", 92, 92, -206, -292);
        Ui.Image(Ui.Stretched(stamp, "Rim", -6, -6, -6, -6), null, Color.White, cornerRadius: 54);
        var stampWindow = Ui.Stretched(stamp, "Window");
        Ui.Image(stampWindow, null, Color.White, cornerRadius: 48);
        Ui.Mask(stampWindow);
        var stampStage = Ui.Sized(stampWindow, "StampStage", 720, 880).Scaled(0.2f);
        var stamped = Ui.Image(Ui.Sized(stampStage, "Stamped", 720, 880), p.Own, new Color(0.95f, 0.78f, 0.7f));

        var caption = Ui.Text(Ui.Sized(layout, "Caption", 390, 80, 50, -292), "Good times, good friends", 29, Ink, serif, TextAnchor.MiddleLeft);

        var leak = Ui.Image(Ui.Sized(layout, "Leak", 900, 900, -420, 260), p.Disc, new Color(1, 0.7f, 0.4f, 0));
        var lights = new List<(SceneObject, float, float)>();
        var random = new Random(11);
        for (var i = 0; i < 12; i++)
        {
            var x = -330 + (random.NextSingle() * 660);
            var size = 30 + random.Next(50);
            var light = Ui.Anchored(layout, $"Light{i}", new Vector2(0.5f, 1), new Vector2(x, -120 - (random.NextSingle() * 700)), new Vector2(size, size));
            Ui.Image(light, p.Bokeh, new Color(1, 0.92f, 0.8f, 0.55f));
            lights.Add((light, random.NextSingle(), x));
        }

        var parts = new TemplateLayout
        {
            Root = layout,
            MoveableHolder = holder,
            MoveablePhoto = photo,
            FixedCopies = [blurred, tinted, stamped],
            FreeTexts = [[caption]],
        };
        return new Parts(parts, blurred, backStage, frame, mat, leak, caption, stamp, lights);
    }
}
