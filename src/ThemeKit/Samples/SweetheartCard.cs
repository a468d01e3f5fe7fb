using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Sweetheart", a love card: a blush-pink card where two polaroids of the couple drop in, tilted towards
/// each other, their names written under them; between them a big heart fills with red as the love counter
/// runs to its 90-something percent, "Perfect match" beneath it in the viewer's language, and the date.
/// Hearts rise all the while. One animation of <see cref="Length"/> seconds; with one photo it shows twice.
/// The same design is also a love calculator result (<see cref="BuildLoveResult"/>): there the photos and
/// names are the calculator's and the heart fills to the percentage of the names.
/// </summary>
public static class SweetheartCard
{
    public const string Folder = "sweetheart";
    public const string RootName = "Sweetheart";

    /// <summary>The love calculator's result in this design: no store theme, loaded by its package and song paths.</summary>
    public const string LoveFolder = "sweetheart-love";
    public const string LoveRootName = "SweetheartLove";

    /// <summary>The result's counter starts 1.5 s in and needs at most 10 s, then holds a second.</summary>
    public const float LoveThemeTime = 13;

    /// <summary>The counter reaches at most 99 % after 9.9 s; the card holds the number a little after.</summary>
    public const float Length = 12.5f;

    public static SongStyle Song => new("Sweetheart", 76, 57, 14, 52) { PadBrightness = 0.4f, LeadLevel = 0.5f, BellLead = true, Claps = false };

    private static readonly Color Rose = Color.FromBytes(196, 30, 72);
    private static readonly Color Wine = Color.FromBytes(120, 22, 52);

    /// <summary>The result's label under the heart: the percentage of the names may be any, so it makes no promise.</summary>
    public static Language ScoreLabel => new()
    {
        English = "Love compatibility",
        Hindi = "प्रेम अनुकूलता",
        Urdu = "محبت کی مطابقت",
        Arabic = "توافق الحب",
        Portuguese = "Compatibilidade amorosa",
        German = "Liebeskompatibilität",
        Japanese = "恋の相性",
    };

    /// <summary>The card's label under the heart, in every language of the core's own texts.</summary>
    public static Language MatchLabel => new()
    {
        English = "Perfect match",
        Hindi = "परफ़ेक्ट जोड़ी",
        Urdu = "بہترین جوڑی",
        Arabic = "ثنائي مثالي",
        Portuguese = "Par perfeito",
        German = "Traumpaar",
        Japanese = "運命のふたり",
    };

    /// <summary>The love card: the card player fills the polaroids and names, the love card counter runs to 90-99.</summary>
    public static ThemeDefinition Build()
    {
        var d = Design(RootName, MatchLabel, forResult: false);
        var counting = d.Root.AddComponent<LoveCardScript>();
        counting.loadingbar = d.Fill;
        counting.LoaderCounterText = d.Counter;
        CardContract.Assemble(d.Root, new CardParts
        {
            Slots = [d.Yours.Slot, d.Beloved.Slot],
            NameTexts = [d.Yours.Name, d.Beloved.Name],
            DayTexts = [d.Day],
            MonthTexts = [d.Month],
        }, d.Clip.Build());

        return new ThemeDefinition
        {
            Folder = Folder,
            Id = "2103",
            Name = "Sweetheart",
            Kind = "1",
            Root = d.Root,
            Slots = 2,
            Fonts = d.Fonts,
            Textures = d.Textures,
            ThumbnailSeconds = 11f,
        };
    }

    /// <summary>The love calculator's result: the calculator's photos and names, the heart filling to their percentage.</summary>
    public static ThemeDefinition BuildLoveResult()
    {
        var d = Design(LoveRootName, ScoreLabel, forResult: true);
        var controller = new AnimationController { Name = LoveRootName };
        controller.AddLayer("Base").AddState("Love", d.Clip.Build());
        controller.Layers[0].DefaultState = "Love";
        d.Root.AddComponent<AnimationPlayer>().Controller = controller;

        var result = d.Root.AddComponent<LoveCalculatorResult>();
        result.loadingbar = d.Fill;
        result.LoaderCounterText = d.Counter;
        result.yourImage = d.Yours.Slot;
        result.BeloveImage = d.Beloved.Slot;
        result.YourText = d.Yours.Name;
        result.beloveText = d.Beloved.Name;
        result.themeTime = LoveThemeTime;

        return new ThemeDefinition
        {
            Folder = LoveFolder,
            Id = "9002",
            Name = "Sweetheart",
            Kind = "1",
            Root = d.Root,
            Slots = 2,
            Fonts = d.Fonts,
            Textures = d.Textures,
        };
    }

    private sealed record Parts(SceneObject Root, ClipBuilder Clip, PolaroidPhoto Yours, PolaroidPhoto Beloved, Image Fill, Text Counter,
        Text Day, Text Month, IReadOnlyList<ThemeFont> Fonts, List<ThemeTexture> Textures);

    /// <summary>
    /// The card's pictures and motion. The card's counter runs from the start at ten percent a second, so its
    /// number turns white as the red reaches it and the hearts burst when it arrives; the result's counter
    /// ends where the names say, so there the number is white on a deeper pink from the start and nothing bursts.
    /// </summary>
    private static Parts Design(string rootName, Language label, bool forResult)
    {
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var textures = new List<ThemeTexture>();
        var own = SampleMotion.OwnPictures("sh", [2, 7], textures);

        var backdrop = Painter.VerticalGradient("sh-backdrop", 8, 256,
            [new SKColor(255, 236, 242), new SKColor(252, 204, 218), new SKColor(240, 150, 178)]);
        var bokeh = Painter.Bokeh("sh-bokeh", 96);
        var paper = Painter.Paper("sh-paper", 320, 520, 14, new SKColor(255, 250, 250), new SKColor(255, 238, 242), 52);
        var cardShadow = Painter.Shadow("sh-card-shadow", 320, 520, 14, 14, 90);
        var photoShadow = Painter.Shadow("sh-photo-shadow", 200, 240, 4, 10, 110);
        var heart = Painter.Heart("sh-heart", 256, new SKColor(226, 36, 84));
        var paleHeart = Painter.Heart("sh-pale-heart", 256, forResult ? new SKColor(244, 158, 184) : new SKColor(255, 214, 224));
        var smallHeart = Painter.Heart("sh-small-heart", 64, new SKColor(255, 255, 255));
        var outline = HeartOutline("sh-heart-outline", 256, new SKColor(255, 255, 255));
        var divider = Painter.Divider("sh-divider", 420, 24, new SKColor(214, 120, 146));

        var root = Ui.Stretched(null, rootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var random = new Random(52);
        var lights = Ui.Stretched(root, "Lights");
        var bokehs = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            var size = 80 + random.Next(150);
            var o = Ui.Anchored(lights, $"Bokeh{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            Ui.Image(o, bokeh, new Color(1, 1, 1, 0.35f));
            bokehs.Add(o);
        }

        // Hearts behind the card rise from below, in two pinks and white.
        var rising = new List<(SceneObject Object, float Phase, float X)>();
        Color[] tints = [new(1, 0.55f, 0.68f, 0.8f), new(0.93f, 0.25f, 0.42f, 0.7f), new(1, 1, 1, 0.85f)];
        for (var i = 0; i < 14; i++)
        {
            var x = ((i + random.NextSingle()) / 14f * 720) - 360;
            var size = 26 + random.Next(30);
            var o = Ui.Anchored(lights, $"Heart{i}", new Vector2(0.5f, 0), new Vector2(x, -60), new Vector2(size, size));
            Ui.Image(o, smallHeart, tints[i % tints.Length]);
            rising.Add((o, random.NextSingle(), x));
        }

        // The card: soft paper with a rose border line.
        var card = Ui.Sized(root, "Card", 640, 1120, 0, 0);
        Ui.Image(Ui.Stretched(card, "Shadow", -42, -56, -42, -30), cardShadow);
        Ui.Image(Ui.Stretched(card, "Paper"), paper);
        Ui.Image(Ui.Inset(card, "Border", 18), null, Rose.WithAlpha(0.5f), cornerRadius: 20);
        Ui.Image(Ui.Inset(card, "Inner", 22), null, Color.FromBytes(255, 246, 248), cornerRadius: 17);

        var title = Ui.Text(Ui.Sized(card, "Title", 600, 110, 0, 455), "Be mine", 84, Rose, serif.Font, style: FontStyle.Italic);
        Ui.Image(Ui.Sized(card, "Divider", 380, 20, 0, 390), divider);

        // The two polaroids lean towards each other; the names are written in their white margin.
        var yours = Polaroid(card, "You", own[0], photoShadow, serif.Font, "Anna", -140, 150, 7);
        var beloved = Polaroid(card, "Beloved", own[1], photoShadow, serif.Font, "Tom", 140, 150, -7);

        // The meter: a pale heart that fills with red from the bottom, the count in the middle.
        var meter = Ui.Sized(card, "Meter", 300, 300, 0, -205);
        Ui.Image(Ui.Stretched(meter, "Glow", -40, -40, -40, -40), bokeh, new Color(1, 0.55f, 0.7f, 0.55f));
        Ui.Image(Ui.Stretched(meter, "Empty"), paleHeart);
        var fill = Ui.Image(Ui.Stretched(meter, "Fill"), heart);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0;
        Ui.Image(Ui.Stretched(meter, "Outline"), outline, new Color(1, 1, 1, 0.9f));
        var counter = Ui.Text(Ui.Sized(meter, "Counter", 280, 110, 0, 12), "0%", 76, forResult ? Color.White : Wine, sans.Font);
        var match = Ui.Text(Ui.Sized(card, "Match", 580, 70, 0, -390), label.English!, forResult ? 40 : 46, Wine, serif.Font, style: FontStyle.Italic);
        var translated = match.SceneObject.AddComponent<LanguageInput>();
        translated._LanguageInput = label;
        translated._Text = match;
        translated._SetAtRunTime = true;

        // Day and month meet in the middle of the line, which sits left by half a month name's usual width.
        var dateLine = Ui.Sized(card, "DateLine", 400, 50, -40, -460);
        var day = Ui.Text(Ui.Sized(dateLine, "Day", 90, 50, -51, 0), "14", 30, Rose, serif.Font, TextAnchor.MiddleRight);
        var month = Ui.Text(Ui.Sized(dateLine, "Month", 220, 50, 116, 0), "February", 30, Rose, serif.Font, TextAnchor.MiddleLeft);

        // Only the card has a player that dates it; the result would show a date that means nothing.
        if (forResult)
        {
            dateLine.SetActive(false);
        }

        // When the count arrives, small hearts burst out of the big one.
        var burst = Ui.Sized(card, "Burst", 10, 10, 0, -205);
        var sparks = new List<(Image Heart, Vector2 To)>();
        for (var i = 0; i < (forResult ? 0 : 10); i++)
        {
            var angle = (i / 10f * 2 * MathF.PI) + 0.3f;
            var reach = 190 + (40 * (i % 3));
            var o = Ui.Sized(burst, $"Spark{i}", 40, 40).Inactive();
            sparks.Add((Ui.Image(o, smallHeart, i % 2 == 0 ? Rose : Color.FromBytes(255, 140, 170)), new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach)));
        }

        // A few hearts rise in front of the card too, faint enough to leave the photos clear.
        var front = Ui.Stretched(root, "FrontHearts");
        var floating = new List<(SceneObject Object, float Phase, float X)>();
        for (var i = 0; i < 6; i++)
        {
            var x = ((i + random.NextSingle()) / 6f * 640) - 320;
            var o = Ui.Anchored(front, $"Heart{i}", new Vector2(0.5f, 0), new Vector2(x, -60), new Vector2(30, 30));
            Ui.Image(o, smallHeart, new Color(0.95f, 0.35f, 0.5f, 0.45f));
            floating.Add((o, random.NextSingle(), x));
        }

        var clip = forResult ? new ClipBuilder(root, "Love", LoveThemeTime) : new ClipBuilder(root, CardContract.State, Length);
        var end = forResult ? LoveThemeTime : Length;

        // The card rises into place, the title settles, the polaroids drop in one after the other.
        clip.Position(card).Set(0, new Vector2(0, -80)).Tween(0, 1.2f, new Vector2(0, -80), Vector2.Zero, Ease.OutCubic);
        clip.Scale(card).Set(0, 0.92f).Tween(0, 1.2f, 0.92f, 1f, Ease.OutCubic);
        SampleMotion.Appear(clip, [title], 0.5f, 1.3f);
        clip.Scale(title.SceneObject).Set(0, 0.85f).Tween(0.5f, 1.5f, 0.85f, 1f, Ease.OutBack);
        Drop(clip, yours, 1.0f, 7);
        Drop(clip, beloved, 1.6f, -7);
        clip.Scale(meter).Set(0, 0).Set(0.4f, 0).Tween(0.4f, 1.2f, 0f, 1f, Ease.OutBack);
        SampleMotion.Appear(clip, [match], 3.0f, 4.0f);
        SampleMotion.Appear(clip, [day, month], 3.6f, 4.6f);

        // The heart beats softly while it fills, and harder once the count has arrived.
        clip.Scale(fill.SceneObject).Curve(1.2f, end, 0.05f, t => [Beat(t, !forResult && t > 10.2f ? 0.09f : 0.04f), Beat(t, !forResult && t > 10.2f ? 0.09f : 0.04f), 1]);
        clip.Rotation(yours.Root).Curve(2.4f, end, 0.2f, t => [0, 0, 7 + (1.2f * MathF.Sin(t * 1.3f))]);
        clip.Rotation(beloved.Root).Curve(2.4f, end, 0.2f, t => [0, 0, -7 - (1.2f * MathF.Sin((t * 1.3f) + 1))]);

        // The count rises at ten percent a second from the start: the red reaches the number at about half.
        if (!forResult)
        {
            clip.Color(counter).Set(0, Wine).Set(4.4f, Wine).Tween(4.4f, 6f, Wine, Color.White);
        }

        foreach (var (spark, to) in sparks)
        {
            clip.Visible(spark.SceneObject, 10.1f, 11.9f);
            clip.Position(spark.SceneObject).Set(0, Vector2.Zero).Tween(10.1f, 11.6f, Vector2.Zero, to, Ease.OutCubic);
            clip.Scale(spark.SceneObject).Set(0, 0.3f).Tween(10.1f, 10.6f, 0.3f, 1.1f, Ease.OutBack);
            clip.Color(spark).Set(0, spark.Color).Set(11f, spark.Color).Tween(11f, 11.9f, spark.Color, spark.Color.WithAlpha(0));
        }

        foreach (var (o, phase, x) in rising.Concat(floating))
        {
            SampleMotion.Fall(clip, o, 0, end, 9, phase, 30, x, -60, 1340, (phase > 0.5f ? 1 : -1) * 25);
        }

        for (var i = 0; i < bokehs.Count; i++)
        {
            SampleMotion.Bob(clip, bokehs[i], 0, end, 18, 6f, i);
        }

        return new Parts(root, clip, yours, beloved, fill, counter, day, month, [serif, sans], textures);
    }

    private sealed record PolaroidPhoto(SceneObject Root, Image Slot, Text Name);

    private static PolaroidPhoto Polaroid(SceneObject parent, string name, Sprite own, Sprite shadow, FontAsset font, string caption, float x, float y, float turn)
    {
        var root = Ui.Sized(parent, name, 250, 300, x, y).Rotated(turn);
        Ui.Image(Ui.Stretched(root, "Shadow", -30, -38, -30, -22), shadow);
        Ui.Image(Ui.Stretched(root, "Paper"), null, Color.White, cornerRadius: 4);
        var window = Ui.Stretched(root, "Window", 16, 70, 16, 16);
        Ui.Image(window, null, Color.FromBytes(60, 30, 40));
        Ui.Mask(window);
        var slot = Ui.Image(Ui.Stretched(window, "Photo", -50, -50, -50, -50), own, preserveAspect: true);
        var text = Ui.Text(Ui.Anchored(root, "Name", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(230, 56)), caption, 34, Wine, font, style: FontStyle.Italic);
        return new PolaroidPhoto(root, slot, text);
    }

    private static void Drop(ClipBuilder clip, PolaroidPhoto photo, float at, float turn)
    {
        var place = photo.Root.Transform.AnchoredPosition;
        clip.Position(photo.Root).Set(0, place + new Vector2(0, 900)).Set(at, place + new Vector2(0, 900)).Tween(at, at + 0.8f, place + new Vector2(0, 900), place, Ease.OutCubic);
        clip.Rotation(photo.Root).Set(0, 0, 0, turn * 3).Set(at, 0, 0, turn * 3).Tween(at, at + 0.8f, turn * 3, turn, Ease.OutBack);
    }

    /// <summary>A double heartbeat about once a second, of the given strength.</summary>
    private static float Beat(float t, float strength)
    {
        var u = t % 1.05f;
        var pulse = MathF.Exp(-MathF.Pow((u - 0.1f) / 0.06f, 2)) + (0.6f * MathF.Exp(-MathF.Pow((u - 0.32f) / 0.06f, 2)));
        return 1 + (strength * pulse);
    }

    /// <summary>The heart's outline, drawn on the same path as <see cref="Painter.Heart"/> so it fits the fill.</summary>
    private static Sprite HeartOutline(string name, int size, SKColor color) => Painter.Paint(name, size, size, c =>
    {
        using var path = Painter.HeartPath(size * 0.08f, size * 0.1f, size * 0.84f);
        using var paint = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.03f };
        c.DrawPath(path, paint);
    });
}
