using Glimmerly.Hosting;
using Scenery.Audio;

namespace Glimmerly.Cli.Commands;

/// <summary>A file the photo scan passed over, and why, in words for the user.</summary>
public sealed record SkippedFile(string Path, string Reason);

/// <summary>The photos a render was given: the files to load, and the files of scanned folders left out.</summary>
public sealed record PhotoInputs(IReadOnlyList<string> Files, IReadOnlyList<SkippedFile> Skipped);

/// <summary>
/// Where the movie goes: a folder (the core names the file), or one file with the .mp4 extension; whether the
/// render made the folder, so that a render that fails leaves no empty folder of its own behind.
/// </summary>
public sealed record OutputTarget(string Directory, string? File, bool Created)
{
    /// <summary>Removes the folder again if this render made it and nothing is in it.</summary>
    public void RemoveIfUnused()
    {
        try
        {
            if (Created && System.IO.Directory.Exists(Directory) && !System.IO.Directory.EnumerateFileSystemEntries(Directory).Any())
            {
                System.IO.Directory.Delete(Directory);
            }
        }
        catch (IOException)
        {
            // Someone else is using the folder now: it stays.
        }
    }
}

/// <summary>The theme a render uses: an installed theme, or one of the editor's built-in themes.</summary>
public sealed record RenderTheme(string Name, string Kind, InstalledTheme? Installed, BuiltInTheme? BuiltIn)
{
    public static RenderTheme Of(InstalledTheme theme) => new(theme.Name, theme.Kind, theme, null);

    public static RenderTheme Of(BuiltInTheme theme) => new(theme.Name, theme.Kind, null, theme);

    /// <summary>A transition slideshow, built in or downloaded: its photos show for the per-photo time.</summary>
    public bool IsTransition => Kind is "10" or "11";

    public bool IsBuiltInTransition => BuiltIn is { Kind: "10" or "11" };
}

/// <summary>The music window a render plays, after it was checked against the track (whose decoded clip it keeps for the core).</summary>
public sealed record MusicInput(string Path, float Start, float End, string? Note, AudioClip? Clip = null);

/// <summary>Resolves what the render options name into files, with a clear reason for what is wrong.</summary>
public static class RenderInputs
{
    private static readonly string[] PictureExtensions = [".jpg", ".jpeg", ".png", ".webp", ".bmp", ".gif"];

    /// <summary>An installed theme by name, folder or descriptor; else a built-in theme by name.</summary>
    public static RenderTheme? ResolveTheme(string? wanted, IReadOnlyList<InstalledTheme> themes, BuiltInThemeList builtIn)
    {
        if (wanted != null && ResolveTheme(wanted, themes) is null && builtIn.Find(wanted) is { } listed)
        {
            return RenderTheme.Of(listed);
        }

        return ResolveTheme(wanted, themes) is { } installed ? RenderTheme.Of(installed) : null;
    }

    public static InstalledTheme? ResolveTheme(string? wanted, IReadOnlyList<InstalledTheme> themes)
    {
        if (wanted == null)
        {
            return themes.FirstOrDefault();
        }

        var byName = themes.FirstOrDefault(t => string.Equals(t.Name, wanted, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Path.GetFileName(t.Directory), wanted, StringComparison.OrdinalIgnoreCase));
        if (byName != null)
        {
            return byName;
        }

        var path = Path.GetFullPath(wanted);
        var folder = File.Exists(path) ? Path.GetDirectoryName(path)! : path;
        if (Directory.Exists(folder) && File.Exists(Path.Combine(folder, ThemeCatalog.DescriptorFileName)))
        {
            return ThemeCatalog.Load(Path.GetDirectoryName(folder)!).FirstOrDefault(t => Path.GetFullPath(t.Directory) == Path.GetFullPath(folder));
        }

        return null;
    }

    /// <summary>
    /// The photo files: given files as they are (the core says what is wrong with each), folders scanned in
    /// name order, where files that are not pictures by their name are named as skipped; hidden files are not
    /// the user's photos and are passed over.
    /// </summary>
    public static PhotoInputs ResolvePhotos(IReadOnlyList<string> given)
    {
        var inputs = given.Count > 0 ? given : DemoPhotos() is { } demo ? [demo] : [];
        var photos = new List<string>();
        var skipped = new List<SkippedFile>();
        foreach (var input in inputs)
        {
            if (Directory.Exists(input))
            {
                foreach (var file in Directory.GetFiles(input).Order(StringComparer.Ordinal).Where(f => !Path.GetFileName(f).StartsWith('.')))
                {
                    if (IsPicture(file))
                    {
                        photos.Add(Path.GetFullPath(file));
                    }
                    else
                    {
                        skipped.Add(new SkippedFile(Path.GetFullPath(file), NotAPictureReason(file)));
                    }
                }
            }
            else if (File.Exists(input))
            {
                photos.Add(Path.GetFullPath(input));
            }
            else
            {
                throw new RenderException($"the photo {input} does not exist");
            }
        }

        return new PhotoInputs(photos, skipped);
    }

    /// <summary>
    /// The output: a path with a file extension is a file and must be .mp4 (.png for a still); any other path
    /// is a folder. The folder must be writable and a named file must not exist yet.
    /// </summary>
    public static OutputTarget ResolveOutput(string output, bool still = false)
    {
        var wantedExtension = still ? ".png" : ".mp4";
        var full = Path.GetFullPath(output);
        var extension = Path.GetExtension(full);
        string dir;
        string? file = null;
        if (extension.Length > 0)
        {
            if (!extension.Equals(wantedExtension, StringComparison.OrdinalIgnoreCase))
            {
                throw new RenderException(still
                    ? $"--out {output}: a still picture is written as .png, not {extension}; name a .png file or a folder"
                    : $"--out {output}: a movie is written as .mp4, not {extension}; name a .mp4 file or a folder");
            }

            file = full;
            dir = Path.GetDirectoryName(full)!;
            if (File.Exists(file))
            {
                throw new RenderException($"{file} exists already; choose another name");
            }
        }
        else
        {
            dir = full;
        }

        if (File.Exists(dir))
        {
            throw new RenderException($"the output folder {dir} cannot be written: it is a file");
        }

        var created = !Directory.Exists(dir);
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RenderException($"the output folder {dir} cannot be written: {e.Message}");
        }

        return new OutputTarget(dir, file, created);
    }

    /// <summary>
    /// The music window checked against the track's length: a start at or past the end is refused, an end past
    /// it is clipped to it (with a note), and what is left must be longer than nothing.
    /// </summary>
    public static MusicInput ResolveMusic(string path, float? start, float? end)
    {
        if (!File.Exists(path))
        {
            throw new RenderException($"the music file {path} does not exist");
        }

        var clip = Track(path);
        var length = clip.Length;
        var from = start ?? 0;
        if (from >= length)
        {
            throw new RenderException($"--start {from:0.##} is not inside {Path.GetFileName(path)}, which is {length:0.0} s long");
        }

        var to = end ?? length;
        string? note = null;
        if (to > length)
        {
            note = $"--end {to:0.##} is past the end of {Path.GetFileName(path)} ({length:0.0} s): the music window ends at {length:0.0} s";
            to = length;
        }

        if (!(to - from >= 0.1f))
        {
            throw new RenderException($"the music window {from:0.##} s to {to:0.##} s of {Path.GetFileName(path)} is too short");
        }

        return new MusicInput(Path.GetFullPath(path), from, to, note, clip);
    }

    private static AudioClip Track(string path)
    {
        AudioClip clip;
        try
        {
            clip = AudioDecoder.DecodeFile(path);
        }
        catch (Exception e)
        {
            throw new RenderException($"the music file {path} cannot be played: {e.Message}");
        }

        return clip.Length > 0 ? clip : throw new RenderException($"the music file {path} holds no sound");
    }

    private static bool IsPicture(string path) => PictureExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    private static string NotAPictureReason(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".heic" or ".heif" => "HEIC photos are not supported: convert to JPEG",
        ".avif" => "AVIF photos are not supported: convert to JPEG",
        ".tif" or ".tiff" => "TIFF photos are not supported: convert to JPEG",
        _ => "not a picture",
    };

    private static string? DemoPhotos()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "demo", "photos");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
