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
/// "Birthday Spotlight": one photo in a white card under a turning sunburst, the words "Happy Birthday",
/// the name and a wish beneath it and a calendar badge with the day and month, on a warm backdrop where
/// confetti falls and balloons sway. The card pops in, the words and the badge follow; then the scene keeps
/// moving for as long as the music plays. The still is the same card, settled, with the confetti resting.
/// The three lines and the date are the movie's texts, and the photo can be moved within its card.
/// </summary>
public static class BirthdaySpotlight
{
    public const string RootName = "BirthdaySpotlight";
    public const float IntroLength = 2.6f;
    public const float LoopLength = 6f;

    public static SongStyle Song => new("Birthday Spotlight", 118, 65, 16, 77) { PadBrightness = 0.6f, LeadLevel = 0.55f, BellLead = true, Claps = true };

    private static readonly Color Berry = Color.FromBytes(190, 40, 100);
    private static readonly Color Plum = Color.FromBytes(88, 36, 86);
    private static readonly SKColor[] ConfettiColors =
        [new(236, 72, 120), new(255, 196, 64), new(96, 176, 240), new(170, 110, 245), new(255, 130, 90), new(80, 200, 150)];

    private sealed record Parts(TemplateLayout Layout, SceneObject Card, SceneObject Burst, Image Glow, Text Title, Text Name, Text Wish,
        SceneObject Badge, IReadOnlyList<(SceneObject Piece, float Phase, float X)> Confetti, IReadOnlyList<SceneObject> Balloons);

    public static ThemeDefinition Build()
    {
        var serif = ThemeFont.FromFile("DejaVuSerif-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var sansBold = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var textures = new List<ThemeTexture>();
        var own = SampleMotion.OwnPictures("bs", [5], textures, shortSide: 720)[0];

        var pictures = new Pictures(
            Painter.Backdrop("bs-backdrop", 360, 450,
                [new SKColor(255, 222, 186), new SKColor(255, 176, 190), new SKColor(214, 150, 226)],
                [SKColors.White, new SKColor(255, 236, 200), new SKColor(255, 210, 230)], 26, 31),
            Painter.SunBurst("bs-burst", 512, new SKColor(255, 255, 255, 90), 20),
            Painter.SoftDisc("bs-disc", 128),
            Painter.Shadow("bs-shadow", 240, 200, 16, 12, 120),
            Painter.Pill("bs-badge", 300, 110, new SKColor(255, 255, 255, 230), new SKColor(236, 72, 120)),
            [.. Enumerable.Range(0, 4).Select(i => Painter.Balloon($"bs-balloon-{i}", 120, 270, ConfettiColors[i]))],
            [Painter.Confetti("bs-strip", ConfettiShape.Strip, 16, 34), Painter.Confetti("bs-dot", ConfettiShape.Disc, 20, 20), Painter.Confetti("bs-star", ConfettiShape.Star, 36, 36)],
            own);

        var root = Ui.Stretched(null, RootName);
        var video = Layout(root, "Video720x900", pictures, serif.Font, sans.Font, sansBold.Font, resting: false);
        var still = Layout(root, "Image720x900", pictures, serif.Font, sans.Font, sansBold.Font, resting: true);

        var intro = new ClipBuilder(video.Layout.Root, TemplateContract.StartState, IntroLength);
        var loop = new ClipBuilder(video.Layout.Root, TemplateContract.LoopState, LoopLength, loop: true);

        // The intro: the card pops in, the title drops, the name and wish appear, the badge rises.
        intro.Scale(video.Card).Set(0, 0.2f).Tween(0, 0.8f, 0.2f, 1f, Ease.OutBack);
        intro.Rotation(video.Card).Tween(0, 0.8f, -12, -3, Ease.OutCubic);
        var titleHome = video.Title.Transform.AnchoredPosition;
        intro.Position(video.Title.SceneObject).Set(0, titleHome + new Vector2(0, 160)).Tween(0.4f, 1.2f, titleHome + new Vector2(0, 160), titleHome, Ease.OutBack);
        SampleMotion.Appear(intro, [video.Name], 1.0f, 1.7f);
        SampleMotion.Appear(intro, [video.Wish], 1.4f, 2.1f);
        intro.Scale(video.Name.SceneObject).Set(0, 0.6f).Tween(1.0f, 1.7f, 0.6f, 1f, Ease.OutBack);
        var badgeHome = video.Badge.Transform.AnchoredPosition;
        intro.Position(video.Badge).Set(0, badgeHome - new Vector2(0, 240)).Tween(1.6f, 2.4f, badgeHome - new Vector2(0, 240), badgeHome, Ease.OutBack);
        intro.Rotation(video.Burst).Tween(0, IntroLength, 0, 18);
        intro.Color(video.Glow).Tween(0, IntroLength, new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.45f), Ease.InOutSine);

        // The loop: what the intro placed stays, and the scene breathes; every curve ends where it began.
        loop.Scale(video.Card).Set(0, 1f, 1f, 1f);
        loop.Rotation(video.Card).Curve(0, LoopLength, 0.1f, t => [0, 0, -3 * MathF.Cos(2 * MathF.PI * t / LoopLength)]);
        loop.Position(video.Title.SceneObject).Set(0, titleHome);
        loop.Color(video.Name).Set(0, video.Name.Color);
        loop.Color(video.Wish).Set(0, video.Wish.Color);
        loop.Scale(video.Name.SceneObject).Curve(0, LoopLength, 0.1f, t =>
        {
            var s = 1 + (0.04f * MathF.Sin(2 * MathF.PI * t / 1.5f));
            return [s, s, 1];
        });
        loop.Position(video.Badge).Set(0, badgeHome);
        loop.Rotation(video.Burst).Tween(0, LoopLength, 18, 18 + 40);
        loop.Color(video.Glow).Curve(0, LoopLength, 0.2f, t => [1, 1, 1, 0.45f - (0.12f * MathF.Sin(2 * MathF.PI * t / 3))]);
        foreach (var (piece, phase, x) in video.Confetti)
        {
            SampleMotion.Fall(loop, piece, 0, LoopLength, LoopLength / 2, phase, 16, x, 40, -980, (phase > 0.5f ? 1 : -1) * 120);
        }

        for (var i = 0; i < video.Balloons.Count; i++)
        {
            SampleMotion.Bob(loop, video.Balloons[i], 0, LoopLength, 18, i % 2 == 0 ? 3 : 2, i * 0.9f);
        }

        TemplateContract.Assemble(root, video.Layout, still.Layout, intro.Build(), loop.Build());
        return new ThemeDefinition
        {
            Folder = "birthday-spotlight",
            Id = "2301",
            Name = "Birthday Spotlight",
            Kind = "6",
            Root = root,
            Slots = 1,
            Fonts = [serif, sans, sansBold],
            Textures = textures,
            ThumbnailSeconds = 4,
            Frame = (TemplateContract.Width, TemplateContract.Height),
        };
    }

    private sealed record Pictures(Sprite Backdrop, Sprite Burst, Sprite Disc, Sprite Shadow, Sprite Badge, Sprite[] Balloons, Sprite[] Confetti, Sprite Own);

    /// <summary>One layout of the design; the still's confetti rests where it fell and nothing is hidden for an entrance.</summary>
    private static Parts Layout(SceneObject root, string name, Pictures p, FontAsset serif, FontAsset sans, FontAsset sansBold, bool resting)
    {
        var layout = Ui.Stretched(root, name);
        Ui.Image(Ui.Stretched(layout, "Backdrop"), p.Backdrop);
        var glow = Ui.Image(Ui.Sized(layout, "Glow", 900, 900, 0, 90), p.Disc, new Color(1, 1, 1, 0.45f));
        var burst = Ui.Sized(layout, "Burst", 1100, 1100, 0, 90);
        Ui.Image(burst, p.Burst);

        var balloons = new List<SceneObject>();
        (float X, float Y, float Turn)[] places = [(-300, 220, 8), (-250, 40, -6), (300, 230, -8), (255, 50, 6)];
        for (var i = 0; i < places.Length; i++)
        {
            var balloon = Ui.Sized(layout, $"Balloon{i}", 96, 216, places[i].X, places[i].Y).Rotated(places[i].Turn);
            Ui.Image(balloon, p.Balloons[i]);
            balloons.Add(balloon);
        }

        // The card: a white frame with a shadow; the photo shows through a window and can be moved inside it.
        var card = Ui.Sized(layout, "Card", 470, 370, 0, 90).Rotated(-3);
        Ui.Image(Ui.Stretched(card, "Shadow", -36, -48, -36, -24), p.Shadow);
        Ui.Image(Ui.Stretched(card, "Border"), null, Color.White, cornerRadius: 20);
        var window = Ui.Inset(card, "Window", 15);
        Ui.Image(window, null, Color.FromBytes(60, 40, 60), cornerRadius: 12);
        Ui.Mask(window);

        // The moveable photo is fitted 400 wide for a 4:3 picture; the stage makes that fill the window.
        var stage = Ui.Sized(window, "Stage", 400, 300).Scaled(440f / 400);
        var holder = Ui.Sized(stage, "MoveablePhoto", 400, 300);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 400, 300), p.Own);

        var title = Ui.Text(Ui.Sized(layout, "Title", 700, 90, 0, 350), "Happy Birthday", 64, Berry, serif, style: FontStyle.Bold);
        var nameText = Ui.Text(Ui.Sized(layout, "Name", 640, 90, 0, -160), "Anna", 66, Plum, serif);
        var wish = Ui.Text(Ui.Sized(layout, "Wish", 660, 50, 0, -226), "Wishing you the happiest year yet", 28, Plum, sans);

        var badge = Ui.Sized(layout, "Badge", 300, 110, 0, -330);
        Ui.Image(badge, p.Badge);
        var day = Ui.Text(Ui.Sized(badge, "Day", 100, 90, -88, 0), "14", 50, Berry, sansBold);
        var month = Ui.Text(Ui.Sized(badge, "Month", 170, 60, 62, 0), "June", 28, Plum, sans, TextAnchor.MiddleLeft);
        Ui.Image(Ui.Sized(badge, "Rule", 3, 64, -34, 0), null, new Color(0.93f, 0.28f, 0.47f, 0.7f));

        var confetti = new List<(SceneObject, float, float)>();
        var random = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var x = -340 + (random.NextSingle() * 680);

            // At rest the confetti lies in the margins, clear of the photo, the words and the date.
            if (resting && MathF.Abs(x) < 270)
            {
                x = (x < 0 ? -1 : 1) * (280 + (random.NextSingle() * 60));
            }

            var sprite = p.Confetti[i % p.Confetti.Length];
            var piece = Ui.Anchored(layout, $"Confetti{i}", new Vector2(0.5f, 1), new Vector2(x, resting ? -40 - (random.NextSingle() * 860) : 40),
                new Vector2(sprite.Width, sprite.Height) * (0.8f + (0.5f * random.NextSingle())));
            var c = ConfettiColors[random.Next(ConfettiColors.Length)];
            Ui.Image(piece, sprite, Color.FromBytes(c.Red, c.Green, c.Blue, resting ? (byte)200 : (byte)255));
            piece.Rotated(random.Next(360));
            confetti.Add((piece, random.NextSingle(), x));
        }

        var parts = new TemplateLayout
        {
            Root = layout,
            MoveableHolder = holder,
            MoveablePhoto = photo,
            FreeTexts = [[title], [nameText], [wish]],
            Days = [day],
            Months = [month],
        };
        return new Parts(parts, card, burst, glow, title, nameText, wish, badge, confetti, balloons);
    }
}
