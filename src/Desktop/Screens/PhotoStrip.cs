/*
 * Draws the row of movie photos and handles its input in one pass per frame, reporting the outcome
 * as a StripAction. Draw lays out the row, paints the visible photos through DrawPhoto and notes a
 * click on a cross or a press on a photo. The pressed index and the dragging flag outlive the
 * frame, and Drag, called after the loop and any removal, turns them into a move once the button
 * is released. Removals and moves go straight into the MovieDraft passed in, so the returned
 * action tells the caller about a change already made.
 */
using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user did in the photo strip this frame.</summary>
public enum StripAction
{
    None,
    AddPhotos,

    /// <summary>A photo was removed or moved: the movie's photo list changed.</summary>
    Changed,
}

/// <summary>
/// The movie's photos along the bottom of the window, in order: a thumbnail each with its number, a cross to
/// remove it, and a mark on those that cannot be used (the reason shows when the pointer is over it). Drag a
/// photo to move it; the wheel scrolls a long strip.
/// </summary>
public sealed class PhotoStrip
{
    public const string AddLabel = "Add photos";
    private const string DragOwner = "photo strip";
    private const float Gap = 10;

    private readonly ThumbnailCache _thumbnails;
    private float _scroll;
    /// <summary>
    /// Index into the movie's photos of the one being pressed or dragged; -1 when there is none.
    /// </summary>
    private int _pressed = -1;
    private bool _dragging;

    public PhotoStrip(ThumbnailCache thumbnails) => _thumbnails = thumbnails;

    /// <summary>
    /// One action comes back per frame, and a later one overwrites an earlier one: a removal
    /// replaces AddPhotos, and a completed move replaces both.
    /// </summary>
    public StripAction Draw(UiKit ui, Rectangle area, MovieDraft movie)
    {
        var action = StripAction.None;
        Raylib.DrawRectangleRounded(area, 0.12f, 8, UiKit.Panel);
        const float headerHeight = 34;
        // The square's side is what the height leaves after the header and margins: an area 162
        // high gives 162 - 16 - 34 - 12 = 100.
        var cell = area.Height - 16 - headerHeight - 12;
        var row = new Rectangle(area.X + 12, area.Y + 16 + headerHeight, area.Width - 24, cell);
        if (ui.Button(AddLabel, new Rectangle(row.X, row.Y, 150, cell)))
        {
            action = StripAction.AddPhotos;
        }

        var list = new Rectangle(row.X + 162, row.Y, row.Width - 162, cell);
        var photos = movie.Photos;
        var step = cell + Gap;
        // The last photo has no gap after it, so one Gap comes off: 5 photos at step 110 are 540
        // wide, and a list 400 wide scrolls by up to 140. The floor of 0 covers a short or empty
        // strip, where Math.Clamp would otherwise throw on a maximum below its minimum.
        var maxScroll = Math.Max(0, (photos.Count * step) - Gap - list.Width);
        _scroll = Math.Clamp(_scroll - (ui.TakeWheel(list) * 60), 0, maxScroll);

        string? info = null;
        var infoColour = UiKit.Muted;
        var remove = -1;
        Raylib.BeginScissorMode((int)list.X, (int)list.Y - 8, (int)list.Width, (int)list.Height + 16);
        for (var i = 0; i < photos.Count; i++)
        {
            var box = new Rectangle(list.X + (i * step) - _scroll, list.Y, cell, cell);
            // A photo scrolled out of view is skipped whole: it takes no clicks, and its thumbnail
            // is not requested here.
            if (box.X + box.Width < list.X || box.X > list.X + list.Width)
            {
                continue;
            }

            var photo = photos[i];
            // A half-scrolled box reaches past the list, so the pointer must be over both.
            var hover = ui.Hovers(box) && ui.Hovers(list) && !_dragging;
            DrawPhoto(ui, box, photo, i, dimmed: _dragging && i == _pressed);
            var cross = new Rectangle(box.X + box.Width - 26, box.Y + 4, 22, 22);
            if (hover)
            {
                Raylib.DrawCircleV(new Vector2(cross.X + 11, cross.Y + 11), 11, new Color(15, 12, 25, 220));
                ui.LabelCentered("×", cross, 20, UiKit.Ink);
                (info, infoColour) = photo.Problem is { } why
                    ? ($"{Path.GetFileName(photo.Path)}: {why}", photo.Usable ? UiKit.Warning : UiKit.Problem)
                    : ($"{i + 1}. {Path.GetFileName(photo.Path)}  (drag to move)", UiKit.Muted);
            }

            if (ui.TakeClick(cross))
            {
                remove = i;
            }
            else if (ui.Pointer.Pressed && !ui.Hovers(cross) && ui.Hovers(list) && ui.TakePress(box))
            {
                (_pressed, _dragging) = (i, false);
                // Drag continues only while the capture still holds this name.
                ui.Capture = DragOwner;
            }
        }

        Raylib.EndScissorMode();
        // Removal waits until the loop is over, so the indexes used while drawing stay valid.
        if (remove >= 0)
        {
            movie.RemoveAt(remove);
            action = StripAction.Changed;
        }

        action = Drag(ui, list, step, movie, cell) ?? action;

        var count = photos.Count == 0
            ? "No photos yet: add some, or drop them on the window."
            : movie.UsableCount == photos.Count
                ? $"{photos.Count} photo{(photos.Count == 1 ? "" : "s")}"
                : $"{movie.UsableCount} of {photos.Count} photos can be used";
        var title = new Vector2(area.X + 16, area.Y + 12);
        ui.Label("Photos", title, 24, UiKit.Ink);
        var countX = title.X + ui.Measure("Photos", 24).X + 16;
        var countColour = movie.UsableCount == photos.Count ? UiKit.Muted : UiKit.Warning;
        ui.Label(count, new Vector2(countX, title.Y + 3), 19, countColour);
        // A hovered photo's text wins; otherwise the line falls back to the first unusable photo.
        info ??= FirstProblem(movie);
        if (info != null)
        {
            var infoX = countX + ui.Measure(count, 19).X + 24;
            var width = area.X + area.Width - 16 - infoX;
            ui.Label(ui.Fit(info, 18, width), new Vector2(infoX, title.Y + 4), 18, info == FirstProblem(movie) ? UiKit.Problem : infoColour);
        }

        return action;
    }

    /// <summary>The first photo that cannot be used, named with its reason, for the line above the strip.</summary>
    private static string? FirstProblem(MovieDraft movie) =>
        movie.Photos.FirstOrDefault(p => !p.Usable) is { } bad ? $"Not used: {Path.GetFileName(bad.Path)}: {bad.Problem}" : null;

    /// <summary>A press on a photo becomes a drag once the pointer moves; the drop moves the photo there.</summary>
    private StripAction? Drag(UiKit ui, Rectangle list, float step, MovieDraft movie, float cell)
    {
        // The press is dropped when another owner holds the capture or the list has become too
        // short for the index.
        if (_pressed < 0 || ui.Capture != DragOwner || _pressed >= movie.Photos.Count)
        {
            _pressed = -1;
            _dragging = false;
            return null;
        }

        var pointer = ui.Pointer.Position;
        // Once past 6 pixels it stays a drag, even if the pointer returns to where it started.
        _dragging |= Vector2.Distance(pointer, ui.PressStart) > 6;
        // The target is a gap between photos, from 0 (before the first) to Count (after the last).
        // With step 110, a pointer 50 into the row gives gap 0 and one at 60 gives gap 1.
        var target = (int)Math.Clamp(MathF.Floor((pointer.X - list.X + _scroll + (step / 2)) / step), 0, movie.Photos.Count);
        if (_dragging)
        {
            var barX = list.X + (target * step) - _scroll - (Gap / 2) - 2;
            Raylib.DrawRectangleRec(new Rectangle(barX, list.Y - 4, 4, cell + 8), UiKit.Accent);
            var ghost = new Rectangle(pointer.X - (cell / 2), pointer.Y - (cell / 2), cell, cell);
            DrawThumbnail(movie.Photos[_pressed], ghost, 200);
        }

        if (!ui.Pointer.Released)
        {
            return null;
        }

        ui.TakeRelease();
        var (from, dragged) = (_pressed, _dragging);
        (_pressed, _dragging) = (-1, false);
        if (!dragged)
        {
            return null;
        }

        // Taking the photo out shifts later gaps down by one: photo 1 dropped at gap 3 lands at
        // index 2, while gaps 1 and 2 both mean its own place.
        return movie.Move(from, target > from ? target - 1 : target) ? StripAction.Changed : null;
    }

    private void DrawPhoto(UiKit ui, Rectangle box, DraftPhoto photo, int index, bool dimmed)
    {
        Raylib.DrawRectangleRec(box, new Color(24, 19, 38, 255));
        var thumb = _thumbnails.Get(photo.Path);
        // Copied before the drawing below, so the dimming and the mark show in the same frame.
        if (thumb.Problem != null && photo.Problem == null && !photo.Settled)
        {
            // The strip learns of a photo the core will refuse when its thumbnail is refused the same way.
            (photo.Problem, photo.Usable) = (thumb.Problem, thumb.Usable);
        }

        if (thumb.Texture != null)
        {
            // Being dragged takes precedence over being unusable when the opacity is chosen.
            DrawThumbnail(photo, box, (byte)(dimmed ? 70 : photo.Usable ? 255 : 110));
        }
        else
        {
            ui.LabelCentered(thumb.Loading ? "…" : "?", box, 26, UiKit.Muted);
        }

        var badge = new Rectangle(box.X + 4, box.Y + 4, 26, 22);
        Raylib.DrawRectangleRounded(badge, 0.5f, 6, new Color(15, 12, 25, 200));
        ui.LabelCentered((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), badge, 16, UiKit.Ink);
        if (photo.Problem != null)
        {
            var colour = photo.Usable ? UiKit.Warning : UiKit.Problem;
            Raylib.DrawRectangleLinesEx(box, 3, colour);
            var mark = new Vector2(box.X + 16, box.Y + box.Height - 16);
            Raylib.DrawCircleV(mark, 12, colour);
            ui.LabelCentered("!", new Rectangle(mark.X - 12, mark.Y - 12, 24, 24), 20, UiKit.Backdrop);
            if (!photo.Usable && box.Width >= 90)
            {
                ui.Label("not used", new Vector2(box.X + 32, box.Y + box.Height - 24), 15, UiKit.Ink);
            }
        }
    }

    /// <summary>The thumbnail fills the square, cut to its middle.</summary>
    private void DrawThumbnail(DraftPhoto photo, Rectangle box, byte alpha)
    {
        // Drag draws its ghost without checking for a texture, so a plain block stands in here.
        if (_thumbnails.Get(photo.Path).Texture is not { } t)
        {
            Raylib.DrawRectangleRec(box, new Color((byte)60, (byte)50, (byte)88, alpha));
            return;
        }

        // The largest centred square is taken: a 400 by 300 texture is cut to 300 by 300, starting
        // at x 50.
        var side = Math.Min(t.Width, t.Height);
        var source = new Rectangle((t.Width - side) / 2f, (t.Height - side) / 2f, side, side);
        Raylib.DrawTexturePro(t, source, box, Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, alpha));
    }
}
