/*
 * Builds the whole "Love Meter" scene in code and returns it as a ThemeDefinition. Build paints
 * the sprites, creates the UI tree from the backdrop forward, records one looping clip for the
 * ambient motion, then hands the photos, names, counter and meter fill to a LoveCalculatorResult
 * component on the root. Round makes each photo frame and returns both the photo and the frame,
 * because the component needs the first and the clip scales the second. Beat gives the clip the
 * heart's size at a given time.
 */
using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Love Meter", the love calculator's result: a deep rose night with drifting hearts, the two photos in
/// round gold frames on either side of a beating heart, the two names beneath them, and the big percentage
/// over a rounded meter that fills as the counter runs.
/// </summary>
public static class LoveMeter
{
    public const string Folder = "love-meter";
    public const string RootName = "LoveMeter";

    /// <summary>Long enough for the counter to reach 100 % and rest a moment.</summary>
    public const float ThemeTime = 13;

    public static SongStyle Song => new("Love Meter", 84, 58, 14, 14) { PadBrightness = 0.35f, LeadLevel = 0.5f, BellLead = true, Claps = false };

    private static readonly Color Gold = Color.FromBytes(247, 214, 150);
    private static readonly Color Blush = Color.FromBytes(255, 228, 236);

    /// <summary>The line under the meter, in every language of the core's own texts.</summary>
    public static Language Caption => new()
    {
        English = "how deep is your love",
        Hindi = "तुम्हारा प्यार कितना गहरा है",
        Urdu = "تمہاری محبت کتنی گہری ہے",
        Arabic = "ما مدى عمق حبك",
        Portuguese = "quão profundo é o seu amor",
        German = "wie tief ist deine Liebe",
        Japanese = "あなたの愛はどれほど深い",
    };

    public static ThemeDefinition Build()
    {
        // Both paths are absolute Linux paths, so a build needs the DejaVu fonts installed there.
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var backdrop = Painter.VerticalGradient("lm-backdrop", 8, 256,
            [new SKColor(58, 10, 38), new SKColor(128, 22, 66), new SKColor(214, 64, 110)]);
        var bokeh = Painter.Bokeh("lm-bokeh", 96);
        var heart = Painter.Heart("lm-heart", 128, new SKColor(255, 92, 138));
        var softHeart = Painter.Heart("lm-soft-heart", 64, new SKColor(255, 190, 210));
        var ring = Painter.Ring("lm-ring", 280, 9, new SKColor(247, 214, 150), new SKColor(255, 240, 200));
        var shadow = Painter.SoftDisc("lm-shadow", 128, 0.6f);

        var root = Ui.Stretched(null, RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);

        // The fixed seed makes each build place the lights and hearts alike. All draws below share
        // this one sequence, so adding, removing or reordering a draw changes everything placed
        // after it.
        var random = new Random(14);
        var lights = Ui.Stretched(root, "Lights");
        var drifting = new List<(SceneObject Object, float Phase, float X)>();
        for (var i = 0; i < 9; i++)
        {
            // The upper bound of Next is exclusive, so sizes run from 80 to 239.
            var size = 80 + random.Next(160);
            var o = Ui.Anchored(lights, $"Bokeh{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            Ui.Image(o, bokeh, new Color(1, 0.85f, 0.9f, 0.25f));
        }

        for (var i = 0; i < 12; i++)
        {
            // Each heart gets its own column 60 units wide, with a random place inside it, so the
            // twelve spread over the width without bunching. Heart 3 with a draw of 0.5 lands at
            // 3.5 / 12 * 720 - 360 = -150.
            var x = ((i + random.NextSingle()) / 12f * 720) - 360;
            var o = Ui.Anchored(lights, $"Heart{i}", new Vector2(0.5f, 0), new Vector2(x, -60), new Vector2(40, 40));
            Ui.Image(o, softHeart, new Color(1, 1, 1, 0.55f + (0.3f * random.NextSingle())));
            drifting.Add((o, random.NextSingle(), x));
        }

        Ui.Text(Ui.Sized(root, "Title", 680, 100, 0, 500), "Love Meter", 76, Blush, serif.Font, style: FontStyle.Italic);

        var (yourImage, yourFrame) = Round(root, "You", ring, shadow, -170, 200);
        var (beloveImage, beloveFrame) = Round(root, "Beloved", ring, shadow, 170, 200);
        // The frames' inner edges lie at -40 and 40 while the heart spans -65 to 65, so it
        // overlaps both. It is created after them for that reason.
        var middle = Ui.Sized(root, "Heart", 130, 130, 0, 200);
        Ui.Image(middle, heart);

        var yourText = Ui.Text(Ui.Sized(root, "YourName", 320, 70, -170, -5), "you", 40, Blush, serif.Font);
        var beloveText = Ui.Text(Ui.Sized(root, "BeloveName", 320, 70, 170, -5), "beloved", 40, Blush, serif.Font);

        var counter = Ui.Text(Ui.Sized(root, "Counter", 600, 200, 0, -190), "0%", 150, Color.White, sans.Font);
        var meter = Ui.Sized(root, "Meter", 560, 56, 0, -350);
        Ui.Image(Ui.Stretched(meter, "Track"), null, new Color(1, 1, 1, 0.18f), cornerRadius: 28);
        // The corner radius is the track's 28 less the inset of 6, which keeps the two curves
        // parallel. Change the three numbers together.
        var fill = Ui.Image(Ui.Inset(meter, "Fill", 6), null, Gold, cornerRadius: 22);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var caption = Ui.Text(Ui.Sized(root, "Caption", 640, 60, 0, -440), Caption.English!, 32, Blush.WithAlpha(0.8f), serif.Font, style: FontStyle.Italic);
        // The English text set above is only the starting value; this component holds the full set
        // of translations and the text to write them to.
        var translated = caption.SceneObject.AddComponent<LanguageInput>();
        translated._LanguageInput = Caption;
        translated._Text = caption;
        translated._SetAtRunTime = true;

        // One looping clip of ambient motion: the heart beats, the frames breathe, small hearts rise.
        var clip = new ClipBuilder(root, "Love", 8, loop: true);
        // The pulses of Beat are only about a tenth of a second wide, so this curve is sampled
        // every 0.05 s, twice as finely as the frames.
        clip.Scale(middle).Curve(0, 8, 0.05f, t => [Beat(t), Beat(t), 1]);
        // One breath takes 4 s, so the 8 s clip holds two and ends at the size it began with. The
        // other frame uses the opposite sign: at 1 s this one is at 1.02 and that one at 0.98.
        clip.Scale(yourFrame).Curve(0, 8, 0.1f, t => [1 + (0.02f * MathF.Sin(t * MathF.PI / 2)), 1 + (0.02f * MathF.Sin(t * MathF.PI / 2)), 1]);
        clip.Scale(beloveFrame).Curve(0, 8, 0.1f, t => [1 - (0.02f * MathF.Sin(t * MathF.PI / 2)), 1 - (0.02f * MathF.Sin(t * MathF.PI / 2)), 1]);
        foreach (var (o, phase, x) in drifting)
        {
            // The phase also picks the sign of the last argument: 0.7 gives 40 and 0.3 gives -40.
            // The -60 repeats the height at which the heart was placed.
            SampleMotion.Fall(clip, o, 0, 8, 8, phase, 30, x, -60, 1340, (phase > 0.5f ? 1 : -1) * 40);
        }

        var controller = new AnimationController { Name = RootName };
        controller.AddLayer("Base").AddState("Love", clip.Build());
        // This must name the state added on the line before.
        controller.Layers[0].DefaultState = "Love";
        root.AddComponent<AnimationPlayer>().Controller = controller;

        // The photos have no sprite and the fill is at zero until something sets them through
        // these references. ThemeTime outlasts the 8 s clip, which is why the clip has to loop.
        var result = root.AddComponent<LoveCalculatorResult>();
        result.loadingbar = fill;
        result.LoaderCounterText = counter;
        result.yourImage = yourImage;
        result.BeloveImage = beloveImage;
        result.YourText = yourText;
        result.beloveText = beloveText;
        result.themeTime = ThemeTime;

        return new ThemeDefinition
        {
            Folder = Folder,
            Id = "9001",
            Name = "Love Meter",
            Kind = "1",
            Root = root,
            Slots = 2,
            Fonts = [serif, sans],
        };
    }

    /// <summary>A double heartbeat about once a second.</summary>
    private static float Beat(float t)
    {
        // Time within the current 1.1 s cycle. Two bell curves follow, a full one centred at 0.1 s
        // and one of 0.6 height at 0.32 s. At t = 1.2, u is 0.1 and the result is about 1.12; at t
        // = 1.42 it is about 1.07; between beats it falls back to 1.
        var u = t % 1.1f;
        var pulse = MathF.Exp(-MathF.Pow((u - 0.1f) / 0.06f, 2)) + (0.6f * MathF.Exp(-MathF.Pow((u - 0.32f) / 0.06f, 2)));
        return 1 + (0.12f * pulse);
    }

    /// <summary>
    /// Shadow, window and ring are all children of the frame, so scaling the frame moves them as
    /// one. The ring stays outside the window, where the mask would cut it off.
    /// </summary>
    private static (Image Photo, SceneObject Frame) Round(SceneObject parent, string name, Scenery.Rendering.Sprite ring, Scenery.Rendering.Sprite shadow, float x, float y)
    {
        var frame = Ui.Sized(parent, name, 260, 260, x, y);
        Ui.Image(Ui.Stretched(frame, "Shadow", -24, -40, -24, -8), shadow, new Color(0.1f, 0, 0.05f, 0.45f));
        var window = Ui.Inset(frame, "Window", 10);
        // The window is 260 - 2 * 10 = 240 wide, so a radius of 120 makes it a circle. A new frame
        // size or inset needs a new radius.
        Ui.Image(window, null, Color.FromBytes(60, 16, 40), cornerRadius: 120);
        Ui.Mask(window);
        var photo = Ui.Image(Ui.Stretched(window, "Photo", -30, -30, -30, -30), null, preserveAspect: true);
        Ui.Image(Ui.Stretched(frame, "Ring", -14, -14, -14, -14), ring);
        return (photo, frame);
    }
}
