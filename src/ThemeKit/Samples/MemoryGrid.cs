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
/// "Memory Grid": a square grid of nine photos under a starry night sky, revealed cell by cell in a spiral
/// from the top left; each cell turns in with a flash while the frames of the grid change colour, and the
/// centre photo comes last, filling the picture before it shrinks into its place. Its still is a clean
/// poster of the same nine photos on cream paper. Photos fill each cell from its top left corner.
/// </summary>
public static class MemoryGrid
{
    public const string RootName = "MemoryGrid";
    public const int Cells = 9;

    /// <summary>When each cell turns in; the centre, last, arrives big and settles until the end.</summary>
    public static readonly float[] RevealAt = [.. Enumerable.Range(0, Cells).Select(k => 0.8f + k)];
    public const float TurnIn = 0.7f;
    public const float Length = 11;

    private const float CellSize = 236;
    private const float Pitch = 254;
    private const float GridY = -10;

    /// <summary>Grid places in reveal order: clockwise round the edge from the top left, the centre last.</summary>
    private static readonly (int Row, int Column)[] Spiral = [(0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0), (1, 0), (1, 1)];

    private static readonly Color Gold = Color.FromBytes(240, 200, 110);

    public static SongStyle Song => new("Memory Grid", 96, 62, 16, 41) { PadBrightness = 0.45f, LeadLevel = 0.5f, BellLead = true, Claps = false };

    public static ThemeDefinition Build()
    {
        var serif = ThemeFont.FromFile("DejaVuSerif-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var textures = new List<ThemeTexture>();
        var own = SampleMotion.OwnPictures("mg", [0, 1, 2, 3, 4, 5, 6, 7, 8], textures, shortSide: 720);

        var night = Painter.Backdrop("mg-night", 360, 360,
            [new SKColor(16, 20, 56), new SKColor(40, 30, 90), new SKColor(90, 44, 110)],
            [new SKColor(255, 240, 200), new SKColor(200, 210, 255), SKColors.White], 40, 23);
        var cream = Painter.Paper("mg-cream", 360, 360, 0, new SKColor(252, 248, 238), new SKColor(240, 232, 218), 12);
        var disc = Painter.SoftDisc("mg-disc", 128);
        var sparkle = Painter.Sparkle("mg-sparkle", 96, new SKColor(255, 236, 190));
        var shadow = Painter.Shadow("mg-shadow", 200, 200, 14, 9, 110);
        var divider = Painter.Divider("mg-divider", 420, 24, new SKColor(240, 200, 110));
        var inkDivider = Painter.Divider("mg-ink-divider", 420, 24, new SKColor(150, 110, 70));

        var root = Ui.Stretched(null, RootName);

        // The still: a poster of the nine photos on cream paper, shown only in image mode.
        var imageGrid = Ui.Stretched(root, "ImageGrid").Inactive();
        Ui.Image(Ui.Stretched(imageGrid, "Paper"), cream);
        var stillTitle = Ui.Text(Ui.Sized(imageGrid, "Title", 900, 80, 0, 418), "Our Best Moments", 54, Color.FromBytes(70, 50, 40), serif.Font);
        Ui.Image(Ui.Sized(imageGrid, "Divider", 360, 20, 0, 372), inkDivider);
        // Left of the watermark's corner, so that the mark never covers the words.
        var stillCaption = Ui.Text(Ui.Sized(imageGrid, "Caption", 560, 50, -170, -432), "2025 · a year to remember", 28, Color.FromBytes(120, 90, 70), sans.Font, TextAnchor.MiddleLeft);
        var stillCells = new List<Image>();
        var stillPlaces = new List<Vector2>();
        for (var k = 0; k < Cells; k++)
        {
            var (row, column) = (k / 3, k % 3);
            var at = Place(row, column, 258, -22);
            stillPlaces.Add(at);
            var cell = Ui.Sized(imageGrid, $"Cell{k}", 246, 246, at.X, at.Y);
            Ui.Image(Ui.Stretched(cell, "Shadow", -26, -34, -26, -18), shadow);
            Ui.Image(Ui.Stretched(cell, "Border"), null, Color.White, cornerRadius: 10);
            stillCells.Add(FittedPhoto(cell, own[k], 8, 6));
        }

        // The video grid: the night sky, its texts and the nine cells in reveal order.
        var videoGrid = Ui.Stretched(root, "VideoGrid");
        Ui.Image(Ui.Stretched(videoGrid, "Night"), night);
        var moon = Ui.Image(Ui.Sized(videoGrid, "Moon", 900, 900, 0, -40), disc, new Color(0.75f, 0.7f, 1f, 0.28f));
        var stars = new List<Image>();
        var random = new Random(5);
        for (var i = 0; i < 14; i++)
        {
            var size = 26 + random.Next(40);
            var o = Ui.Anchored(videoGrid, $"Star{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            stars.Add(Ui.Image(o, sparkle, new Color(1, 1, 1, 0.8f)));
        }

        var title = Ui.Text(Ui.Sized(videoGrid, "Title", 900, 80, 0, 418), "Our Best Moments", 54, Gold, serif.Font);
        var titleLine = Ui.Image(Ui.Sized(videoGrid, "Divider", 360, 20, 0, 372), divider);
        var caption = Ui.Text(Ui.Sized(videoGrid, "Caption", 560, 50, -170, -432), "2025 · a year to remember", 28, new Color(0.9f, 0.88f, 1f), sans.Font, TextAnchor.MiddleLeft);

        var cells = new List<(SceneObject Root, Image Photo, Image Border, Image Flash)>();
        for (var k = 0; k < Cells; k++)
        {
            var (row, column) = Spiral[k];
            var at = Place(row, column, Pitch, GridY);
            var cell = Ui.Sized(videoGrid, $"Cell{k}", CellSize, CellSize, at.X, at.Y).Inactive();
            var flash = Ui.Image(Ui.Sized(cell, "Flash", 420, 420), disc, new Color(1, 0.9f, 0.7f, 0));
            Ui.Image(Ui.Stretched(cell, "Shadow", -26, -34, -26, -18), shadow);
            var border = Ui.Image(Ui.Stretched(cell, "Border"), null, Gold, cornerRadius: 18);
            cells.Add((cell, FittedPhoto(cell, own[k], 9, 12), border, flash));
        }

        // Where the editor puts a cell's edit button: over each cell of either grid.
        var touch = Ui.Stretched(root, "Touch");
        var videoTouch = cells.Select((c, k) => Ui.Sized(touch, $"Video{k}", CellSize, CellSize, c.Root.Transform.AnchoredPosition.X, c.Root.Transform.AnchoredPosition.Y)).ToList();
        var imageTouch = stillPlaces.Select((at, k) => Ui.Sized(touch, $"Image{k}", 246, 246, at.X, at.Y)).ToList();

        var clip = new ClipBuilder(root, GridContract.State, Length);
        SampleMotion.Appear(clip, [title, titleLine], 0, 0.8f);
        clip.Position(title.SceneObject).Tween(0, 0.8f, new Vector2(0, 450), new Vector2(0, 418), Ease.OutCubic);
        SampleMotion.Appear(clip, [caption], 0.6f, 1.4f);
        clip.Color(moon).Curve(0, Length, 0.25f, t => [0.75f, 0.7f, 1f, 0.22f + (0.08f * MathF.Sin(2 * MathF.PI * t / 5))]);
        for (var i = 0; i < stars.Count; i++)
        {
            var phase = i * 0.37f;
            clip.Scale(stars[i].SceneObject).Curve(0, Length, 0.2f, t =>
            {
                var s = 0.55f + (0.5f * MathF.Pow(MathF.Sin(MathF.PI * ((t / 1.8f) + phase)), 2));
                return [s, s, 1];
            });
        }

        var onScreen = new List<float>();
        for (var k = 0; k < Cells; k++)
        {
            var (cell, _, _, flash) = cells[k];
            var s = RevealAt[k];
            clip.Visible(cell, s, Length);
            clip.Event(s, nameof(ColorChangeForTravel.ColorChange));
            clip.Color(flash).Set(0, flash.Color).Set(s, new Color(1, 0.9f, 0.7f, 0.95f)).Tween(s, s + 1.1f, new Color(1, 0.9f, 0.7f, 0.95f), flash.Color, Ease.OutCubic);
            if (k < Cells - 1)
            {
                // A turn on the vertical axis, as a card turned face up.
                var scale = clip.Scale(cell);
                scale.Set(0, 0, 1, 1);
                for (var i = 0; i <= 8; i++)
                {
                    var u = i / 8f;
                    scale.Set(s + (TurnIn * u), ClipBuilder.Apply(Ease.OutBack, u), 1, 1);
                }

                clip.Event(s + TurnIn, nameof(StopGridTheme.CheckImageCount));
                onScreen.Add(s + 0.5f);
            }
            else
            {
                // The centre arrives filling the picture, rests, then settles into its place at the end.
                clip.Scale(cell).Set(0, 3.4f).Tween(s, s + 1.0f, 3.4f, 3.2f).Tween(s + 1.0f, Length, 3.2f, 1f, Ease.InOutSine, 12);
                clip.Color(cells[k].Photo).Set(0, new Color(1, 1, 1, 0)).Tween(s, s + 0.4f, new Color(1, 1, 1, 0), Color.White);
                clip.Event(Length - 0.02f, nameof(StopGridTheme.CheckImageCount));
                onScreen.Add(s + 0.6f);
            }
        }

        var colours = root.AddComponent<ColorChangeForTravel>();
        colours.img = [.. cells.Select(c => c.Border)];
        colours.imgColor = [Gold, Color.FromBytes(244, 150, 170), Color.FromBytes(120, 210, 220), Color.FromBytes(190, 160, 250)];

        GridContract.Assemble(root, new GridParts
        {
            VideoGrid = videoGrid,
            ImageGrid = imageGrid,
            VideoCells = [.. cells.Select(c => c.Photo)],
            ImageCells = stillCells,
            VideoTouch = videoTouch,
            ImageTouch = imageTouch,
            OnScreen = [.. cells.Select(c => c.Root)],
            RevealTimes = onScreen,
            VideoTexts = [title, caption],
            ImageTexts = [stillTitle, stillCaption],
        }, clip.Build());

        return new ThemeDefinition
        {
            Folder = "memory-grid",
            Id = "2201",
            Name = "Memory Grid",
            Kind = "8",
            Root = root,
            Slots = Cells,
            Fonts = [serif, sans],
            Textures = textures,
            ThumbnailSeconds = Length - 0.1f,
            Frame = (720, 720),
        };
    }

    /// <summary>The centre of a grid place, rows from the top.</summary>
    private static Vector2 Place(int row, int column, float pitch, float y) => new((column - 1) * pitch, y + ((1 - row) * pitch));

    /// <summary>
    /// A photo in a rounded window inset in the cell: the photo element fits itself to its picture when it
    /// starts, so a wide or tall photo fills the square window from its top left corner. Its holder is scaled
    /// so that a photo of 720 pixels on its shorter side just fills the window.
    /// </summary>
    private static Image FittedPhoto(SceneObject cell, Sprite own, float inset, float radius)
    {
        var window = Ui.Inset(cell, "Window", inset);
        Ui.Image(window, null, Color.FromBytes(30, 26, 40), cornerRadius: radius);
        Ui.Mask(window);
        var side = cell.Transform.SizeDelta.X - (2 * inset);
        var holder = Ui.Sized(window, "Holder", 720, 720).Scaled(side / 720);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 720, 720), own, preserveAspect: true);
        photo.SceneObject.AddComponent<ImageAncharChange>();
        return photo;
    }
}
