using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using GlimmerlyTunes;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Summer Scrapbook": a still collage first of all, a scrapbook page of six instant prints held by washi
/// tape around a title, with doodles in the margins, saved as a picture. In video form the prints drop onto
/// a sunny kraft board one after another, turning and landing with a little bounce; each print's tape stays
/// level as the print swings.
/// </summary>
public static class SummerScrapbook
{
    public const string RootName = "SummerScrapbook";
    public const int Cells = 6;
    public const float Drop = 0.9f;
    public static readonly float[] DropAt = [.. Enumerable.Range(0, Cells).Select(k => 0.8f + (1.4f * k))];
    public static float Length => DropAt[^1] + Drop;

    /// <summary>Where each print lies: its centre and its turn, in drop order.</summary>
    private static readonly (Vector2 At, float Turn)[] Layout =
    [
        (new(-285, 150), -6), (new(0, 172), 4), (new(285, 140), -3),
        (new(-275, -190), 5), (new(8, -172), -4), (new(288, -198), 6),
    ];

    /// <summary>The still page lays the prints a little tidier, round the title in the middle row.</summary>
    private static readonly (Vector2 At, float Turn)[] PageLayout =
    [
        (new(-290, 200), -4), (new(0, 222), 2), (new(290, 196), -2),
        (new(-290, -208), 3), (new(0, -224), -2), (new(290, -210), 4),
    ];

    private static readonly Vector2 PrintSize = new(250, 292);

    public static SongStyle Song => new("Summer Scrapbook", 108, 64, 16, 51) { PadBrightness = 0.7f, LeadLevel = 0.5f, BellLead = false, Claps = true };

    public static ThemeDefinition Build()
    {
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var textures = new List<ThemeTexture>();
        var own = SampleMotion.OwnPictures("ss", [3, 6, 0, 2, 8, 9], textures);

        var board = Painter.Paper("ss-board", 360, 360, 0, new SKColor(222, 184, 136), new SKColor(200, 158, 108), 14);
        var page = Painter.Paper("ss-page", 360, 360, 0, new SKColor(255, 250, 236), new SKColor(246, 236, 214), 15);
        var printPaper = Painter.Paper("ss-print", 250, 292, 4, new SKColor(255, 255, 252), new SKColor(244, 242, 236), 6);
        var shadow = Painter.Shadow("ss-shadow", 250, 292, 5, 9, 130);
        var sun = Painter.SunBurst("ss-sun", 512, new SKColor(255, 220, 130), 14);
        var label = Painter.Paper("ss-label", 420, 110, 6, new SKColor(255, 252, 240), new SKColor(248, 240, 222), 16);
        SKColor[] tapeColors = [new(120, 200, 220, 200), new(250, 170, 180, 200), new(250, 220, 120, 200), new(170, 220, 160, 200)];
        var tapes = tapeColors.Select((c, i) => Painter.Tape($"ss-tape-{i}", 130, 40, c)).ToArray();
        DoodleShape[] doodleShapes = [DoodleShape.Sun, DoodleShape.Heart, DoodleShape.Flower, DoodleShape.Swirl];
        var doodles = doodleShapes.Select(d => Painter.Doodle($"ss-doodle-{d.ToString().ToLowerInvariant()}", d, 96, new SKColor(200, 110, 70, 220))).ToArray();

        var root = Ui.Stretched(null, RootName);

        // The still page, shown only in image mode: the collage saved as a picture.
        var imageGrid = Ui.Stretched(root, "ImageGrid").Inactive();
        Ui.Image(Ui.Stretched(imageGrid, "Page"), page);
        var pageTitle = Ui.Text(Ui.Sized(imageGrid, "Title", 560, 90, 0, 6), "Summer Memories", 56, Color.FromBytes(196, 90, 70), serif.Font, style: FontStyle.Italic);
        var pageCaption = Ui.Text(Ui.Sized(imageGrid, "Caption", 560, 40, 0, -48), "LAKE DAYS · 2025", 24, Color.FromBytes(90, 120, 130), sans.Font);
        Ui.Image(Ui.Sized(imageGrid, "DoodleA", 80, 80, -380, 10).Rotated(-10), doodles[0]);
        Ui.Image(Ui.Sized(imageGrid, "DoodleB", 70, 70, 385, -6).Rotated(8), doodles[1]);
        var pagePrints = new List<Print>();
        for (var k = 0; k < Cells; k++)
        {
            pagePrints.Add(MakePrint(imageGrid, $"Print{k}", PageLayout[k], own[k], printPaper, shadow, tapes[k % tapes.Length], keepTapeLevel: false));
        }

        // The video form: the kraft board in the sun, its label and the prints in drop order.
        var videoGrid = Ui.Stretched(root, "VideoGrid");
        Ui.Image(Ui.Stretched(videoGrid, "Board"), board);
        var sunObject = Ui.Sized(videoGrid, "Sun", 1300, 1300, 420, 480);
        Ui.Image(sunObject, sun, new Color(1, 1, 1, 0.35f));
        var doodleObjects = new[]
        {
            Ui.Sized(videoGrid, "DoodleA", 84, 84, -400, -400).Rotated(-8),
            Ui.Sized(videoGrid, "DoodleB", 72, 72, 405, -10).Rotated(12),
            Ui.Sized(videoGrid, "DoodleC", 78, 78, -405, 0).Rotated(6),
        };
        for (var i = 0; i < doodleObjects.Length; i++)
        {
            Ui.Image(doodleObjects[i], doodles[(i + 1) % doodles.Length], new Color(0.45f, 0.25f, 0.15f, 0.8f));
        }

        // The prints wait above the board until they drop; an empty object per print tells the editor
        // which ones are on the board.
        var prints = new List<Print>();
        var onBoard = new List<SceneObject>();
        for (var k = 0; k < Cells; k++)
        {
            prints.Add(MakePrint(videoGrid, $"Print{k}", Layout[k], own[k], printPaper, shadow, tapes[k % tapes.Length], keepTapeLevel: true));
            onBoard.Add(Ui.Node(videoGrid, $"OnBoard{k}").Inactive());
        }

        var labelObject = Ui.Sized(videoGrid, "Label", 440, 116, 0, -14).Rotated(-2);
        Ui.Image(Ui.Stretched(labelObject, "Paper"), label);
        Ui.Image(Ui.Anchored(labelObject, "Tape", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(130, 40)).Rotated(3), tapes[2]);
        var title = Ui.Text(Ui.Sized(labelObject, "Title", 420, 70, 0, 12), "Summer Memories", 46, Color.FromBytes(196, 90, 70), serif.Font, style: FontStyle.Italic);
        var caption = Ui.Text(Ui.Sized(labelObject, "Caption", 420, 34, 0, -34), "LAKE DAYS · 2025", 20, Color.FromBytes(90, 120, 130), sans.Font);

        var touch = Ui.Stretched(root, "Touch");
        var videoTouch = Layout.Select((p, k) => Marker(touch, $"Video{k}", p)).ToList();
        var imageTouch = PageLayout.Select((p, k) => Marker(touch, $"Image{k}", p)).ToList();

        var length = Length;
        var clip = new ClipBuilder(root, GridContract.State, length);
        clip.Scale(labelObject).Set(0, 0).Tween(0.1f, 0.7f, 0f, 1f, Ease.OutBack);
        clip.Rotation(sunObject).Tween(0, length, 0, 25.7f);
        var revealTimes = new List<float>();
        for (var k = 0; k < Cells; k++)
        {
            var p = prints[k];
            var s = DropAt[k];
            var (at, turn) = Layout[k];
            var side = k % 2 == 0 ? -1 : 1;
            clip.Visible(onBoard[k], s, length);

            // Dropped from above the board: it falls turning, lands a little big and settles.
            clip.Position(p.Root).Set(0, at + new Vector2(side * 120, 1300))
                .Tween(s, s + (Drop * 0.7f), at + new Vector2(side * 120, 1300), at, Ease.OutCubic)
                .Set(length, at);
            clip.Rotation(p.Root).Set(0, turn + (side * 28)).Tween(s, s + (Drop * 0.75f), turn + (side * 28), turn - (side * 2), Ease.OutCubic)
                .Tween(s + (Drop * 0.75f), s + Drop, turn - (side * 2), turn, Ease.InOutSine);
            clip.Scale(p.Root).Set(0, 1.25f).Tween(s, s + (Drop * 0.7f), 1.25f, 0.97f, Ease.OutCubic).Tween(s + (Drop * 0.7f), s + Drop, 0.97f, 1f, Ease.OutBack);
            clip.Event(s + Drop - (k == Cells - 1 ? 0.02f : 0), nameof(StopGridTheme.CheckImageCount));
            revealTimes.Add(s + Drop);
        }

        GridContract.Assemble(root, new GridParts
        {
            VideoGrid = videoGrid,
            ImageGrid = imageGrid,
            VideoCells = [.. prints.Select(p => p.Photo)],
            ImageCells = [.. pagePrints.Select(p => p.Photo)],
            VideoTouch = videoTouch,
            ImageTouch = imageTouch,
            OnScreen = onBoard,
            RevealTimes = revealTimes,
            VideoTexts = [title, caption],
            ImageTexts = [pageTitle, pageCaption],
        }, clip.Build());

        return new ThemeDefinition
        {
            Folder = "summer-scrapbook",
            Id = "2202",
            Name = "Summer Scrapbook",
            Kind = "8",
            Root = root,
            Slots = Cells,
            Fonts = [serif, sans],
            Textures = textures,
            ThumbnailSeconds = length - 0.1f,
            Frame = (720, 720),
        };
    }

    private sealed record Print(SceneObject Root, Image Photo);

    /// <summary>An instant print: shadow, white paper, the photo window and a strip of tape across the top.</summary>
    private static Print MakePrint(SceneObject parent, string name, (Vector2 At, float Turn) place, Sprite own, Sprite paper, Sprite shadow, Sprite tape, bool keepTapeLevel)
    {
        var root = Ui.Sized(parent, name, PrintSize.X, PrintSize.Y, place.At.X, place.At.Y).Rotated(place.Turn);
        Ui.Image(Ui.Stretched(root, "Shadow", -27, -36, -27, -18), shadow);
        Ui.Image(Ui.Stretched(root, "Paper"), paper);
        var window = Ui.Stretched(root, "Window", 14, 56, 14, 14);
        Ui.Image(window, null, Color.FromBytes(40, 34, 30));
        Ui.Mask(window);
        var photo = Ui.Image(Ui.Stretched(window, "Photo", -50, -50, -50, -50), own, preserveAspect: true);
        var tapeObject = Ui.Anchored(root, "Tape", new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(130, 40));
        Ui.Image(tapeObject, tape);
        if (keepTapeLevel)
        {
            tapeObject.AddComponent<StopRotation>();
        }

        return new Print(root, photo);
    }

    /// <summary>A touch marker over a print's photo window.</summary>
    private static SceneObject Marker(SceneObject touch, string name, (Vector2 At, float Turn) place)
    {
        // The window sits 21 units above the print's centre (56 below, 14 above).
        var up = new Vector2(-MathF.Sin(place.Turn * MathF.PI / 180), MathF.Cos(place.Turn * MathF.PI / 180)) * 21;
        return Ui.Sized(touch, name, PrintSize.X - 28, PrintSize.Y - 70, place.At.X + up.X, place.At.Y + up.Y).Rotated(place.Turn);
    }
}
