/*
 * Builds a photo grid theme as one detached object tree that holds the same collage twice: an
 * animated video version and an inactive still version on paper. Build lays out both from the
 * look, adds a layer of touch rectangles, records the reveal clip and hands the result to
 * GridContract.Assemble. The lists it passes share the cell number k as their index, so photos,
 * cell roots, touch rectangles and reveal times must keep the same order. FittedPhoto makes the
 * photo window for both versions.
 */
using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyTunes;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.BuiltIn;

/// <summary>The look of a built-in grid: its cells (columns by rows), backdrop, cell borders, title and colours.</summary>
public sealed record GridLook(string RootName, string Title, int Columns, int Rows, SKColor[] Backdrop, Color[] Borders, Color Ink, SKColor PaperTop, SKColor PaperBottom);

/// <summary>
/// A built-in grid ("9") for the square frame: the cells pop in one after another, each with a flash of
/// light, under the title; the still is the same collage on paper. It plays through the grid player's contract.
/// </summary>
public static class BuiltInGrid
{
    /// <summary>
    /// Seconds between the starts of two cells. A cell's pop (0.6 s), reveal time (0.7 s) and flash
    /// (1 s) all fit within it; below 1 s the flashes of neighbouring cells would overlap.
    /// </summary>
    public const float Step = 1.4f;
    /// <summary>
    /// Seconds added after the last step. The first cell starts at 0.4 s, so the last one stands
    /// still for 2.9 s after its pop.
    /// </summary>
    public const float Rest = 2.5f;

    /// <summary>
    /// Pictures and border colours are picked by remainder, so three pictures over four cells give
    /// 0, 1, 2, 0; both arrays need at least one entry.
    /// </summary>
    public static SceneObject Build(GridLook look, Sprite[] own, FontAsset serif)
    {
        var cells = look.Columns * look.Rows;
        var length = (cells * Step) + Rest;
        var backdrop = Painter.VerticalGradient(look.RootName + "-backdrop", 16, 512, look.Backdrop);
        var paper = Painter.Paper(look.RootName + "-paper", 360, 360, 0, look.PaperTop, look.PaperBottom, 9);
        var disc = Painter.SoftDisc(look.RootName + "-disc", 128);
        var shadow = Painter.Shadow(look.RootName + "-shadow", 200, 200, 14, 9, 110);

        // Cells fill a 760-unit square under the title of the 960-unit square canvas.
        var pitch = MathF.Min(760f / look.Columns, 640f / look.Rows);
        var size = pitch - 24;
        // Centre of cell k, row by row from the top left around (0, -40). The row relies on k /
        // Columns being a whole-number division. For 2 × 2 the pitch is min(380, 320) = 320, so
        // cell 0 sits at (-160, 120) and cell 3 at (160, -200).
        Vector2 Place(int k) => new((((k % look.Columns) - ((look.Columns - 1) / 2f)) * pitch), -40 + ((((look.Rows - 1) / 2f) - (k / look.Columns)) * pitch));

        var root = Ui.Stretched(null, look.RootName);
        var imageGrid = Ui.Stretched(root, "ImageGrid").Inactive();
        Ui.Image(Ui.Stretched(imageGrid, "Paper"), paper);
        var stillTitle = Ui.Text(Ui.Sized(imageGrid, "Title", 900, 80, 0, 400), look.Title, 52, look.Ink, serif);
        var stillCells = new List<Image>();
        for (var k = 0; k < cells; k++)
        {
            var cell = Ui.Sized(imageGrid, $"Cell{k}", size, size, Place(k).X, Place(k).Y);
            Ui.Image(Ui.Stretched(cell, "Shadow", -24, -32, -24, -16), shadow);
            Ui.Image(Ui.Stretched(cell, "Border"), null, look.Borders[k % look.Borders.Length], cornerRadius: 14);
            stillCells.Add(FittedPhoto(cell, own[k % own.Length], 10));
        }

        var videoGrid = Ui.Stretched(root, "VideoGrid");
        Ui.Image(Ui.Stretched(videoGrid, "Backdrop"), backdrop);
        var title = Ui.Text(Ui.Sized(videoGrid, "Title", 900, 80, 0, 400), look.Title, 52, look.Ink, serif);
        var videoCells = new List<(SceneObject Root, Image Photo, Image Flash)>();
        for (var k = 0; k < cells; k++)
        {
            var cell = Ui.Sized(videoGrid, $"Cell{k}", size, size, Place(k).X, Place(k).Y).Inactive();
            var flash = Ui.Image(Ui.Sized(cell, "Flash", size * 1.6f, size * 1.6f), disc, new Color(1, 1, 1, 0));
            Ui.Image(Ui.Stretched(cell, "Shadow", -24, -32, -24, -16), shadow);
            Ui.Image(Ui.Stretched(cell, "Border"), null, look.Borders[k % look.Borders.Length], cornerRadius: 14);
            videoCells.Add((cell, FittedPhoto(cell, own[k % own.Length], 10), flash));
        }

        var touch = Ui.Stretched(root, "Touch");
        // The touch rectangles lie outside the animated cells, so they keep their full size and
        // place while a cell is still hidden, scaled or turned.
        var videoTouch = videoCells.Select((c, k) => Ui.Sized(touch, $"Video{k}", size, size, Place(k).X, Place(k).Y)).ToList();
        var imageTouch = Enumerable.Range(0, cells).Select(k => Ui.Sized(touch, $"Image{k}", size, size, Place(k).X, Place(k).Y)).ToList();

        var clip = new ClipBuilder(root, GridContract.State, length);
        clip.Color(title).Tween(0, 0.8f, look.Ink.WithAlpha(0), look.Ink, Ease.InOutSine);
        clip.Position(title.SceneObject).Tween(0, 0.8f, new Vector2(0, 440), new Vector2(0, 400), Ease.OutCubic);
        var reveals = new List<float>();
        for (var k = 0; k < cells; k++)
        {
            var (cell, _, flash) = videoCells[k];
            var s = 0.4f + (k * Step);
            clip.Visible(cell, s, length);
            clip.Scale(cell).Set(0, 0f).Tween(s, s + 0.6f, 0f, 1f, Ease.OutBack);
            clip.Rotation(cell).Set(0, (k % 2 == 0 ? -1 : 1) * 12f).Tween(s, s + 0.6f, (k % 2 == 0 ? -1 : 1) * 12f, (k % 3) - 1f, Ease.OutCubic);
            clip.Color(flash).Set(0, new Color(1, 1, 1, 0)).Set(s, new Color(1, 0.95f, 0.85f, 0.9f)).Tween(s, s + 1f, new Color(1, 0.95f, 0.85f, 0.9f), new Color(1, 1, 1, 0), Ease.OutCubic);
            // Each cell reports once its pop is over, at 1.0, 2.4 and 3.8 s in a grid of four; the
            // last report waits until 0.02 s before the end (8.08 of 8.1 s).
            clip.Event(k == cells - 1 ? length - 0.02f : s + 0.6f, nameof(StopGridTheme.CheckImageCount));
            reveals.Add(s + 0.7f);
        }

        GridContract.Assemble(root, new GridParts
        {
            VideoGrid = videoGrid,
            ImageGrid = imageGrid,
            VideoCells = [.. videoCells.Select(c => c.Photo)],
            ImageCells = stillCells,
            VideoTouch = videoTouch,
            ImageTouch = imageTouch,
            OnScreen = [.. videoCells.Select(c => c.Root)],
            RevealTimes = reveals,
            VideoTexts = [title],
            ImageTexts = [stillTitle],
        }, clip.Build());
        return root;
    }

    /// <summary>A photo in the cell's rounded window, fitted by the anchor fitting when it starts, as the grid editor expects.</summary>
    private static Image FittedPhoto(SceneObject cell, Sprite own, float inset)
    {
        var window = Ui.Inset(cell, "Window", inset);
        Ui.Image(window, null, Color.FromBytes(30, 26, 40), cornerRadius: 8);
        Ui.Mask(window);
        // SizeDelta equals the cell's width only because the cell is made by Ui.Sized; on a
        // stretched object it would be the negated insets. A 296-unit cell gives 276, so the
        // 720-unit holder is scaled by about 0.38.
        var side = cell.Transform.SizeDelta.X - (2 * inset);
        var holder = Ui.Sized(window, "Holder", 720, 720).Scaled(side / 720);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 720, 720), own, preserveAspect: true);
        photo.SceneObject.AddComponent<ImageAncharChange>();
        return photo;
    }
}
