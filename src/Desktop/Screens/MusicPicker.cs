/*
 * Runs a file dialog redrawn every frame: one Draw call lays out the rows, takes the input and
 * acts on it, while the folder listing, the chosen path and the scroll offset live on between
 * calls. Draw does not look at IsOpen, so its caller has to. A confirmed track is returned only in
 * the frame of the click, and both confirming and cancelling close the picker.
 */
using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// Picks one music file from the disk: a folder browser listing sub-folders and tracks. Clicking a track
/// chooses it; "Use this track" goes on to choosing the part of it that plays.
/// </summary>
public sealed class MusicPicker
{
    public const string UseLabel = "Use this track";
    public const string CancelLabel = "Cancel";
    public const string UpLabel = "Up";
    private const float RowHeight = 40;

    private readonly FolderListing _listing;
    private string? _chosen;
    /// <summary>
    /// Pixels the rows are shifted up. Show leaves it alone, and Draw clamps it to the current list
    /// each frame.
    /// </summary>
    private float _scroll;

    public MusicPicker(string startFolder) => _listing = new FolderListing(startFolder, FolderListing.IsMusic);

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Rereads the folder last browsed to, not the start folder, and drops the earlier choice.
    /// </summary>
    public void Show()
    {
        _listing.Reread();
        _chosen = null;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;

    /// <summary>Draws the picker; returns the chosen track when the user confirms, else null.</summary>
    public string? Draw(UiKit ui, int w, int h)
    {
        var box = Dialog.Frame(w, h, 1000, 900);
        ui.Label("Choose music", new Vector2(box.X + 24, box.Y + 18), 30, UiKit.Ink);
        ui.Label(ui.Fit(_listing.Folder, 18, box.Width - 200), new Vector2(box.X + 24, box.Y + 58), 18, UiKit.Muted);
        if (ui.Button(UpLabel, new Rectangle(box.X + box.Width - 130, box.Y + 18, 110, 44), primary: false))
        {
            _listing.Up();
            _scroll = 0;
        }

        var list = new Rectangle(box.X + 24, box.Y + 92, box.Width - 48, box.Height - 92 - 84);
        var entries = _listing.Folders.Select(f => (Path: f, Folder: true)).Concat(_listing.Files.Select(f => (Path: f, Folder: false))).ToList();
        // The upper limit is the height of the rows beyond the list: 30 entries take 1200, so a
        // list 724 high scrolls from 0 to 476. A list that fits gives 0.
        _scroll = Math.Clamp(_scroll - (ui.TakeWheel(list) * 40), 0, Math.Max(0, (entries.Count * RowHeight) - list.Height));
        // A clicked folder is only noted here and opened after the loop, so the rows of one frame
        // all come from the same folder.
        string? enter = null;
        Raylib.BeginScissorMode((int)list.X, (int)list.Y, (int)list.Width, (int)list.Height);
        var y = list.Y - _scroll;
        foreach (var (path, folder) in entries)
        {
            var row = new Rectangle(list.X, y, list.Width, RowHeight - 4);
            y += RowHeight;
            if (row.Y + row.Height < list.Y || row.Y > list.Y + list.Height)
            {
                continue;
            }

            var name = Path.GetFileName(path);
            // A row cut by the list's edge keeps its full rectangle, so the pointer must be inside
            // the list too, or the hidden part would react.
            var hover = ui.Hovers(row) && ui.Hovers(list);
            var chosen = path == _chosen;
            if (chosen || hover)
            {
                Raylib.DrawRectangleRounded(row, 0.3f, 6, chosen ? new Color(120, 40, 90, 255) : new Color(60, 50, 88, 255));
            }

            ui.Label(ui.Fit((folder ? "[folder]  " : "•  ") + name, 21, row.Width - 20), new Vector2(row.X + 10, row.Y + 7), 21, UiKit.Ink);
            if ((hover && ui.TakeClick(row)) || ui.TakeScriptedClick(name))
            {
                if (folder)
                {
                    enter = path;
                }
                else
                {
                    // Clicking the chosen track again clears the choice.
                    _chosen = chosen ? null : path;
                }
            }
        }

        Raylib.EndScissorMode();
        if (enter != null)
        {
            // Entering a folder keeps the chosen track. It is compared by path, so a file of the
            // same name elsewhere is not highlighted.
            _listing.Open(enter);
            _scroll = 0;
        }

        if (_listing.Problem != null)
        {
            ui.Wrapped(_listing.Problem, new Rectangle(list.X, list.Y + 20, list.Width, 200), 22, UiKit.Warning, centered: true);
        }
        else if (entries.Count == 0)
        {
            ui.LabelCentered("No music files (MP3, WAV, OGG) or folders here.", new Rectangle(list.X, list.Y + 20, list.Width, 40), 22, UiKit.Muted);
        }

        var bottom = box.Y + box.Height - 70;
        var status = _chosen == null ? "No track chosen" : Path.GetFileName(_chosen);
        ui.Label(ui.Fit(status, 20, box.Width - 460), new Vector2(box.X + 24, bottom + 13), 20, UiKit.Muted);
        if (ui.Button(CancelLabel, new Rectangle(box.X + box.Width - 420, bottom, 170, 50), primary: false))
        {
            Close();
            return null;
        }

        if (ui.Button(UseLabel, new Rectangle(box.X + box.Width - 234, bottom, 210, 50), enabled: _chosen != null))
        {
            Close();
            return _chosen;
        }

        return null;
    }
}
