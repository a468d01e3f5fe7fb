using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// The grid's photos while a grid theme shows its still: a thumbnail per cell's photo, numbered in the
/// grid's order, under the shape panel. Clicking one asks the core for that photo, and the picker opens
/// for a photo to put in its place.
/// </summary>
public sealed class GridPhotoStrip(ThumbnailCache thumbnails)
{
    public const string Title = "Grid photos";
    private const int Columns = 3;
    private const float Gap = 8;
    private float _scroll;

    /// <summary>The label automation clicks photo i (0-based) by.</summary>
    public static string Label(int index) => "Grid photo " + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The panel's place: the right column below the shape panel, down to the photo strip.</summary>
    public static Rectangle Area(WindowLayout layout)
    {
        var top = layout.Right.Y + layout.Right.Height + WindowLayout.Margin;
        return new Rectangle(layout.Right.X, top, layout.Right.Width, layout.Strip.Y - WindowLayout.Margin - top);
    }

    /// <summary>Draws the strip; returns the index of the photo clicked this frame, if any.</summary>
    public int? Draw(UiKit ui, Rectangle area, IReadOnlyList<string> photos)
    {
        if (area.Height < 90)
        {
            return null;
        }

        Raylib.DrawRectangleRounded(area, 0.06f, 8, UiKit.Panel);
        ui.Label(Title, new Vector2(area.X + 18, area.Y + 12), 24, UiKit.Ink);
        ui.Label(photos.Count == 0 ? "No photos in the grid yet" : "Click one to change it", new Vector2(area.X + 18, area.Y + 42), 16, UiKit.Muted);
        var list = new Rectangle(area.X + 14, area.Y + 70, area.Width - 28, area.Height - 82);
        var tile = (list.Width - ((Columns - 1) * Gap)) / Columns;
        var rows = (photos.Count + Columns - 1) / Columns;
        var maxScroll = Math.Max(0, (rows * (tile + Gap)) - Gap - list.Height);
        _scroll = Math.Clamp(_scroll - (ui.TakeWheel(list) * 60), 0, maxScroll);

        int? clicked = null;
        Raylib.BeginScissorMode((int)list.X, (int)list.Y, (int)list.Width, (int)list.Height);
        for (var i = 0; i < photos.Count; i++)
        {
            var box = new Rectangle(list.X + (i % Columns * (tile + Gap)), list.Y + (i / Columns * (tile + Gap)) - _scroll, tile, tile);
            if (box.Y + box.Height < list.Y || box.Y > list.Y + list.Height)
            {
                continue;
            }

            var hover = ui.Hovers(box) && ui.Hovers(list);
            DrawPhoto(ui, box, photos[i], i, hover);
            if ((hover && ui.TakeClick(box)) || ui.TakeScriptedClick(Label(i)))
            {
                clicked = i;
            }
        }

        Raylib.EndScissorMode();
        return clicked;
    }

    private void DrawPhoto(UiKit ui, Rectangle box, string path, int index, bool hover)
    {
        Raylib.DrawRectangleRec(box, new Color(24, 19, 38, 255));
        if (thumbnails.Get(path).Texture is { } t)
        {
            var side = Math.Min(t.Width, t.Height);
            var source = new Rectangle((t.Width - side) / 2f, (t.Height - side) / 2f, side, side);
            Raylib.DrawTexturePro(t, source, box, Vector2.Zero, 0, Color.White);
        }
        else
        {
            ui.LabelCentered("…", box, 22, UiKit.Muted);
        }

        var badge = new Rectangle(box.X + 3, box.Y + 3, 24, 20);
        Raylib.DrawRectangleRounded(badge, 0.5f, 6, new Color(15, 12, 25, 200));
        ui.LabelCentered((index + 1).ToString(CultureInfo.InvariantCulture), badge, 15, UiKit.Ink);
        if (hover)
        {
            Raylib.DrawRectangleLinesEx(box, 3, UiKit.Accent);
        }
    }
}
