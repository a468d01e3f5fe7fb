using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// Picks photos from the disk: a folder browser over the window with the folder's sub-folders and
/// pictures; clicking a picture selects it (in order of clicking), "Select all" takes every picture.
/// </summary>
public sealed class PhotoPicker
{
    public const string SelectAllLabel = "Select all";
    public const string UseLabel = "Use photos";
    public const string CancelLabel = "Cancel";
    public const string UpLabel = "Up";

    private static readonly string[] PictureExtensions = [".jpg", ".jpeg", ".png", ".webp", ".bmp", ".gif"];
    private static readonly string[] MusicExtensions = [".mp3", ".wav", ".ogg"];
    private readonly Func<string, bool> _accepts;
    private readonly string _title;
    private readonly bool _single;
    private readonly List<string> _selected = [];
    private List<string> _folders = [];
    private List<string> _pictures = [];
    private float _scroll;

    public PhotoPicker(string startFolder, bool music = false)
    {
        _accepts = music ? IsMusic : IsPicture;
        _title = music ? "Pick music" : "Pick photos";
        _single = music;
        Open(startFolder);
    }

    public string Folder { get; private set; } = string.Empty;

    public bool IsOpen { get; set; }

    public IReadOnlyList<string> Selected => _selected;

    public static bool IsPicture(string path) => PictureExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public static bool IsMusic(string path) => MusicExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public void Open(string folder)
    {
        var full = Directory.Exists(folder) ? Path.GetFullPath(folder) : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Folder = full;
        _scroll = 0;
        try
        {
            _folders = [.. Directory.GetDirectories(full).Where(d => !Path.GetFileName(d).StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase)];
            _pictures = [.. Directory.GetFiles(full).Where(_accepts).Order(StringComparer.OrdinalIgnoreCase)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _folders = [];
            _pictures = [];
        }
    }

    /// <summary>Draws the picker; returns the chosen photos when the user confirms, else null.</summary>
    public IReadOnlyList<string>? Draw(UiKit ui, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 170));
        var box = new Rectangle(80, 60, w - 160, h - 120);
        Raylib.DrawRectangleRounded(box, 0.03f, 8, UiKit.Panel);
        ui.Label(_title, new Vector2(box.X + 24, box.Y + 18), 32, UiKit.Ink);
        ui.Label(Folder, new Vector2(box.X + 24, box.Y + 60), 20, UiKit.Muted);

        if (ui.Button(UpLabel, new Rectangle(box.X + box.Width - 130, box.Y + 18, 110, 44), primary: false) && Directory.GetParent(Folder) is { } parent)
        {
            Open(parent.FullName);
        }

        var list = new Rectangle(box.X + 24, box.Y + 96, box.Width - 48, box.Height - 180);
        _scroll = Math.Max(0, _scroll - (Raylib.GetMouseWheelMove() * 40));
        Raylib.BeginScissorMode((int)list.X, (int)list.Y, (int)list.Width, (int)list.Height);
        var y = list.Y - _scroll;
        string? enter = null;
        foreach (var folder in _folders)
        {
            if (Row(ui, "[folder]  " + Path.GetFileName(folder), list, y, selected: false))
            {
                enter = folder;
            }

            y += 40;
        }

        foreach (var picture in _pictures)
        {
            var index = _selected.IndexOf(picture);
            var label = (index >= 0 ? $"[{index + 1}]  " : "      ") + Path.GetFileName(picture);
            if (Row(ui, label, list, y, index >= 0))
            {
                if (index >= 0)
                {
                    _selected.RemoveAt(index);
                }
                else
                {
                    if (_single)
                    {
                        _selected.Clear();
                    }

                    _selected.Add(picture);
                }
            }

            y += 40;
        }

        Raylib.EndScissorMode();
        if (enter != null)
        {
            Open(enter);
        }

        var bottom = box.Y + box.Height - 70;
        if (!_single && ui.Button(SelectAllLabel, new Rectangle(box.X + 24, bottom, 180, 50), primary: false))
        {
            foreach (var p in _pictures.Where(p => !_selected.Contains(p)))
            {
                _selected.Add(p);
            }
        }

        if (ui.Button(CancelLabel, new Rectangle(box.X + box.Width - 420, bottom, 180, 50), primary: false))
        {
            IsOpen = false;
            _selected.Clear();
            return null;
        }

        if (ui.Button(UseLabel, new Rectangle(box.X + box.Width - 220, bottom, 196, 50)) && _selected.Count > 0)
        {
            IsOpen = false;
            var chosen = _selected.ToList();
            _selected.Clear();
            return chosen;
        }

        ui.Label($"{_selected.Count} selected", new Vector2(box.X + 230, bottom + 12), 24, UiKit.Muted);
        return null;
    }

    private static bool Row(UiKit ui, string text, Rectangle list, float y, bool selected)
    {
        if (y + 40 < list.Y || y > list.Y + list.Height)
        {
            return false;
        }

        var row = new Rectangle(list.X, y, list.Width, 36);
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), row) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), list);
        if (selected || hover)
        {
            Raylib.DrawRectangleRec(row, selected ? new Color(120, 40, 90, 255) : new Color(60, 50, 88, 255));
        }

        ui.Label(text, new Vector2(row.X + 10, row.Y + 6), 22, UiKit.Ink);
        return hover && Raylib.IsMouseButtonReleased(MouseButton.Left);
    }
}
