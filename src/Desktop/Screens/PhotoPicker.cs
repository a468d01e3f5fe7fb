using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// Picks photos from the disk: a folder browser over the window with the folder's sub-folders and a thumbnail
/// of each picture. Clicking a picture selects it (numbered in the order of clicking), "Select all" takes every
/// picture; "Add to movie" adds the selection to the movie's photos. The folder is read again each time the
/// picker opens, so photos copied there meanwhile show up.
/// </summary>
public sealed class PhotoPicker
{
    public const string SelectAllLabel = "Select all";
    public const string UseLabel = "Add to movie";
    public const string UseOneLabel = "Use this photo";
    public const string CancelLabel = "Cancel";
    public const string UpLabel = "Up";
    private const float Tile = 136;
    private const float NameHeight = 26;
    private const float Gap = 14;

    private readonly FolderListing _listing;
    private readonly ThumbnailCache _thumbnails;
    private readonly List<string> _selected = [];
    private float _scroll;
    private string? _current;
    private readonly HashSet<string> _inMovie = [];

    public PhotoPicker(string startFolder, ThumbnailCache thumbnails)
    {
        _listing = new FolderListing(startFolder, FolderListing.IsPicture);
        _thumbnails = thumbnails;
    }

    public string Folder => _listing.Folder;

    public bool IsOpen { get; private set; }

    public IReadOnlyList<string> Selected => _selected;

    /// <summary>The grid photo whose place the pick takes (one photo is picked), or none when photos are added.</summary>
    public int? Replacing { get; private set; }

    /// <summary>Opens the picker on its folder, read afresh, with nothing selected.</summary>
    public void Show()
    {
        _listing.Reread();
        _thumbnails.Revalidate();
        _selected.Clear();
        Replacing = null;
        ForLove = null;
        _current = null;
        _inMovie.Clear();
        IsOpen = true;
    }

    /// <summary>
    /// Opens the picker for one photo that takes the place of grid photo i (now <paramref name="current"/>);
    /// the movie's photos are marked, as picking one of them swaps the two.
    /// </summary>
    public void ShowToReplace(int index, string? current, IEnumerable<string> inMovie)
    {
        Show();
        Replacing = index;
        _current = current;
        _inMovie.UnionWith(inMovie);
    }

    /// <summary>The love calculator's gallery: one photo, for the user (true) or the beloved.</summary>
    public bool? ForLove { get; private set; }

    /// <summary>One photo is chosen, not a set: a grid place or a love calculator photo.</summary>
    private bool SingleChoice => Replacing != null || ForLove != null;

    public void ShowForLove(bool yours)
    {
        Show();
        ForLove = yours;
    }

    /// <summary>The love pick has been answered (a photo or a cancel).</summary>
    public void ForgetLove() => ForLove = null;

    public void Close()
    {
        _selected.Clear();
        IsOpen = false;
    }

    /// <summary>Whether the pick replaces a grid photo; cleared once the window has acted on it.</summary>
    public void ForgetReplacing() => (Replacing, _current) = (null, null);

    /// <summary>Draws the picker; returns the chosen photos when the user confirms, else null.</summary>
    public IReadOnlyList<string>? Draw(UiKit ui, int w, int h)
    {
        var box = Dialog.Frame(w, h, 1400, 1000);
        var title = Replacing is { } place ? $"A new photo {place + 1} for the grid"
            : ForLove is { } yours ? (yours ? "Your photo" : "Your beloved's photo")
            : "Add photos";
        ui.Label(title, new Vector2(box.X + 24, box.Y + 18), 30, UiKit.Ink);
        if (_current != null)
        {
            var x = box.X + 44 + ui.Measure(title, 30).X;
            ui.Label(ui.Fit("in place of " + Path.GetFileName(_current), 20, box.X + box.Width - 150 - x), new Vector2(x, box.Y + 26), 20, UiKit.Muted);
        }

        ui.Label(ui.Fit(_listing.Folder, 18, box.Width - 200), new Vector2(box.X + 24, box.Y + 58), 18, UiKit.Muted);
        if (ui.Button(UpLabel, new Rectangle(box.X + box.Width - 130, box.Y + 18, 110, 44), primary: false))
        {
            Enter(null);
        }

        var grid = new Rectangle(box.X + 24, box.Y + 92, box.Width - 48, box.Height - 92 - 84);
        var columns = Math.Max(1, (int)((grid.Width + Gap) / (Tile + Gap)));
        var count = _listing.Folders.Count + _listing.Files.Count;
        var rows = (count + columns - 1) / columns;
        var maxScroll = Math.Max(0, (rows * (Tile + NameHeight + Gap)) - grid.Height);
        _scroll = Math.Clamp(_scroll - (ui.TakeWheel(grid) * 60), 0, maxScroll);

        string? hovered = null;
        string? enter = null;
        Raylib.BeginScissorMode((int)grid.X, (int)grid.Y, (int)grid.Width, (int)grid.Height);
        for (var i = 0; i < count; i++)
        {
            var cell = new Rectangle(
                grid.X + (i % columns * (Tile + Gap)),
                grid.Y + (i / columns * (Tile + NameHeight + Gap)) - _scroll,
                Tile,
                Tile + NameHeight);
            if (cell.Y + cell.Height < grid.Y || cell.Y > grid.Y + grid.Height)
            {
                continue;
            }

            var isFolder = i < _listing.Folders.Count;
            var path = isFolder ? _listing.Folders[i] : _listing.Files[i - _listing.Folders.Count];
            var name = Path.GetFileName(path);
            var hover = ui.Hovers(cell) && ui.Hovers(grid);
            var picture = new Rectangle(cell.X, cell.Y, Tile, Tile);
            Raylib.DrawRectangleRounded(picture, 0.06f, 6, hover ? new Color(70, 58, 100, 255) : new Color(30, 24, 46, 255));
            if (isFolder)
            {
                DrawFolder(picture);
                hovered = hover ? name : hovered;
            }
            else
            {
                var problem = DrawPicture(ui, picture, path);
                hovered = hover ? (problem == null ? name : $"{name}: {problem}") : hovered;
            }

            ui.Label(ui.Fit(name, 16, Tile), new Vector2(cell.X, cell.Y + Tile + 4), 16, UiKit.Muted);
            var clicked = (hover && ui.TakeClick(cell)) || ui.TakeScriptedClick(name);
            if (clicked && isFolder)
            {
                enter = path;
            }
            else if (clicked)
            {
                Toggle(path);
            }
        }

        Raylib.EndScissorMode();
        if (enter != null)
        {
            Enter(enter);
        }

        if (_listing.Problem != null)
        {
            ui.Wrapped(_listing.Problem, new Rectangle(grid.X, grid.Y + 20, grid.Width, 200), 22, UiKit.Warning, centered: true);
        }
        else if (count == 0)
        {
            ui.LabelCentered("No pictures or folders here.", new Rectangle(grid.X, grid.Y + 20, grid.Width, 40), 22, UiKit.Muted);
        }

        var bottom = box.Y + box.Height - 70;
        if (!SingleChoice && ui.Button(SelectAllLabel, new Rectangle(box.X + 24, bottom, 160, 50), primary: false, enabled: _listing.Files.Count > 0))
        {
            _selected.AddRange(_listing.Files.Where(p => !_selected.Contains(p)));
        }

        var status = hovered ?? (_selected.Count == 0 ? (Replacing == null ? "Click photos to choose them" : "Click a photo to choose it")
            : Replacing != null && InMovie(_selected[0]) && Path.GetFullPath(_selected[0]) != _current ? $"{Path.GetFileName(_selected[0])} is in the movie: the two change places"
            : $"{_selected.Count} selected");
        var statusArea = new Rectangle(box.X + 200, bottom + 14, box.Width - 200 - 420, 30);
        ui.Label(ui.Fit(status, 19, statusArea.Width), new Vector2(statusArea.X, statusArea.Y), 19, UiKit.Muted);

        if (ui.Button(CancelLabel, new Rectangle(box.X + box.Width - 400, bottom, 170, 50), primary: false))
        {
            Close();
            return null;
        }

        if (ui.Button(!SingleChoice ? UseLabel : UseOneLabel, new Rectangle(box.X + box.Width - 214, bottom, 190, 50), enabled: _selected.Count > 0))
        {
            var chosen = _selected.ToList();
            Close();
            return chosen;
        }

        return null;
    }

    private void Enter(string? folder)
    {
        if (folder == null)
        {
            _listing.Up();
        }
        else
        {
            _listing.Open(folder);
        }

        _scroll = 0;
    }

    private bool InMovie(string path) => _inMovie.Contains(Path.GetFullPath(path));

    private void Toggle(string path)
    {
        if (_selected.Remove(path))
        {
            return;
        }

        if (SingleChoice)
        {
            // One photo takes one place: a new click changes the choice.
            _selected.Clear();
        }

        _selected.Add(path);
    }

    /// <summary>The thumbnail, fitted; the selection number; a mark and the reason for a picture that cannot be read.</summary>
    private string? DrawPicture(UiKit ui, Rectangle area, string path)
    {
        var thumb = _thumbnails.Get(path);
        if (thumb.Texture is { } t)
        {
            var scale = Math.Min((area.Width - 8) / t.Width, (area.Height - 8) / t.Height);
            var (dw, dh) = (t.Width * scale, t.Height * scale);
            var dest = new Rectangle(area.X + ((area.Width - dw) / 2), area.Y + ((area.Height - dh) / 2), dw, dh);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0, Color.White);
        }
        else if (thumb.Loading)
        {
            ui.LabelCentered("…", area, 28, UiKit.Muted);
        }

        if (thumb.Problem != null)
        {
            var colour = thumb.Usable ? UiKit.Warning : UiKit.Problem;
            Raylib.DrawRectangleRoundedLinesEx(area, 0.06f, 6, 3, colour);
            if (!thumb.Usable)
            {
                ui.Wrapped("Cannot be used: " + thumb.Problem, new Rectangle(area.X + 8, area.Y + 14, area.Width - 16, area.Height - 20), 15, colour, centered: true);
            }
        }

        if (Replacing != null && InMovie(path))
        {
            var mark = new Rectangle(area.X + 4, area.Y + area.Height - 26, area.Width - 8, 22);
            Raylib.DrawRectangleRounded(mark, 0.5f, 6, new Color(15, 12, 25, 210));
            ui.LabelCentered(Path.GetFullPath(path) == _current ? "this place" : "in the movie", mark, 15, UiKit.Ink);
        }

        var index = _selected.IndexOf(path);
        if (index >= 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(area, 0.06f, 6, 4, UiKit.Accent);
            var badge = new Vector2(area.X + area.Width - 18, area.Y + 18);
            Raylib.DrawCircleV(badge, 14, UiKit.Accent);
            ui.LabelCentered((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Rectangle(badge.X - 14, badge.Y - 14, 28, 28), 16, UiKit.Ink);
        }

        return thumb.Problem;
    }

    private static void DrawFolder(Rectangle area)
    {
        var body = new Rectangle(area.X + 24, area.Y + 42, area.Width - 48, area.Height - 72);
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y - 12, body.Width * 0.45f, 20), 0.4f, 6, new Color(200, 150, 70, 255));
        Raylib.DrawRectangleRounded(body, 0.12f, 6, new Color(232, 180, 90, 255));
    }
}

/// <summary>The shared frame of the host's dialogs: the dimmed window and the panel, fitted to the window.</summary>
public static class Dialog
{
    public static Rectangle Frame(int w, int h, float maxWidth, float maxHeight, byte dim = 170)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color((byte)0, (byte)0, (byte)0, dim));
        var width = Math.Min(maxWidth, w - 80);
        var height = Math.Min(maxHeight, h - 60);
        var box = new Rectangle((w - width) / 2, (h - height) / 2, width, height);
        Raylib.DrawRectangleRounded(box, Math.Min(0.12f, 24 / Math.Min(width, height)), 8, UiKit.Panel);
        return box;
    }
}
