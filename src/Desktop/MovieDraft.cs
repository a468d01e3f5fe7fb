using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;

namespace Glimmerly.Desktop;

/// <summary>One photo of the movie, and what is wrong with it if anything.</summary>
public sealed class DraftPhoto(string path)
{
    public string Path { get; } = path;

    /// <summary>Why the photo cannot be used, or what is wrong with it though it is used; none when all is well.</summary>
    public string? Problem { get; set; }

    /// <summary>False when the photo cannot be in the movie.</summary>
    public bool Usable { get; set; } = true;

    /// <summary>The core has said what it made of this photo; until then the thumbnail's verdict stands in.</summary>
    public bool Settled { get; set; }
}

/// <summary>
/// The movie as the user puts it together in the window: the photos in order, the theme, the music and the
/// shape. The panels and the photo strip show it; the window hands it to the session whenever it changes,
/// and again when the editor comes back empty after an export.
/// </summary>
public sealed class MovieDraft
{
    private readonly List<DraftPhoto> _photos = [];

    public IReadOnlyList<DraftPhoto> Photos => _photos;

    public InstalledTheme? Theme { get; set; }

    /// <summary>The track and window the user chose; none while the theme's own song plays.</summary>
    public MusicChoice? Music { get; set; }

    /// <summary>The output shape's size code the user chose, or the theme's when they chose none.</summary>
    public string ShapeCode { get; set; } = "1";

    public IEnumerable<string> Paths => _photos.Select(p => p.Path);

    public int UsableCount => _photos.Count(p => p.Usable);

    /// <summary>Adds the photos at the end, each once; returns how many were already in the movie.</summary>
    public int Add(IEnumerable<string> paths)
    {
        var already = 0;
        foreach (var path in paths.Select(System.IO.Path.GetFullPath))
        {
            if (_photos.Any(p => p.Path == path))
            {
                already++;
                continue;
            }

            _photos.Add(new DraftPhoto(path));
        }

        return already;
    }

    public void RemoveAt(int index) => _photos.RemoveAt(index);

    /// <summary>Moves a photo so that it ends up at the index it was dropped on.</summary>
    public bool Move(int from, int to)
    {
        to = Math.Clamp(to, 0, _photos.Count - 1);
        if (from == to || from < 0 || from >= _photos.Count)
        {
            return false;
        }

        var photo = _photos[from];
        _photos.RemoveAt(from);
        _photos.Insert(to, photo);
        return true;
    }

    public DraftPhoto? Find(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        return _photos.FirstOrDefault(p => p.Path == full);
    }

    /// <summary>Forgets everything: a new movie starts empty.</summary>
    public void Clear()
    {
        _photos.Clear();
        Theme = null;
        Music = null;
        ShapeCode = "1";
    }
}
