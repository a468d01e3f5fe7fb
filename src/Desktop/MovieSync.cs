using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;
using GlimmerlyTunes;
using Scenery.Diagnostics;

namespace Glimmerly.Desktop;

/// <summary>
/// Keeps the window's movie and the core's in step, through the session: every change the user makes to the
/// movie goes to the core, what the core reports (photos it could not use, the theme and music that play, the
/// export's progress) comes back to the panels, and when the core's editor comes back empty after a saved
/// movie the window gives it the movie again, so the panels and the preview always show the same movie.
/// </summary>
public sealed class MovieSync
{
    private readonly MovieSession _session;
    private readonly HostScreens _screens;
    private readonly Log _log;
    private readonly List<string> _problems = [];
    private bool _restoreWhenPlayerCloses;
    private string? _blockedExport;
    private bool _blockedExportCancelled;

    public MovieSync(MovieSession session, HostScreens screens, Log log)
    {
        _session = session;
        _screens = screens;
        _log = log;
        Wire();
        screens.ExportStarting = () =>
        {
            // A save that goes straight to the export (the watermark already removed) is checked here, while
            // the editor is still up; an export that must not run is cancelled as soon as it starts.
            if (!_session.CanSave(out var reason))
            {
                _blockedExport = reason;
                _blockedExportCancelled = false;
            }
        };
    }

    public MovieDraft Draft { get; } = new();

    /// <summary>What plays, in words: the chosen track's name, or the theme's own song.</summary>
    public string MusicName { get; private set; } = "The theme's song";

    /// <summary>The part of the chosen track that plays, in words; none for the theme's song.</summary>
    public string? MusicPart { get; private set; }

    /// <summary>The user stopped the music with the panel's button.</summary>
    public bool MusicStopped { get; private set; }

    public int ExportPercent { get; private set; }

    public bool Cancelling { get; private set; }

    /// <summary>A message the user must read (a save that cannot be made), taken by the window to show.</summary>
    public MessageBox? PendingMessage { get; set; }

    public bool IsExporting => _session.IsExporting;

    public bool IsRecording => _session.IsRecording;

    /// <summary>Adds photos (chosen or dropped, folders opened) at the end of the movie's photos.</summary>
    public void AddPhotos(IEnumerable<string> paths)
    {
        var pictures = new List<string>();
        var refused = new List<string>();
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                try
                {
                    pictures.AddRange(Directory.GetFiles(path).Where(FolderListing.IsPicture).Order(StringComparer.OrdinalIgnoreCase));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Tell($"The folder {Path.GetFileName(path)} cannot be read: {e.Message}");
                }
            }
            else if (FolderListing.IsPicture(path))
            {
                pictures.Add(path);
            }
            else
            {
                refused.Add(Path.GetFileName(path));
            }
        }

        if (refused.Count > 0)
        {
            Tell($"Not a photo, so not added: {string.Join(", ", refused)}");
        }

        var before = Draft.Photos.Count;
        var already = Draft.Add(pictures);
        if (already > 0)
        {
            Tell(already == 1 ? "1 photo was in the movie already." : $"{already} photos were in the movie already.");
        }

        if (Draft.Photos.Count > before)
        {
            SendPhotos();
        }
    }

    /// <summary>The strip removed or moved a photo: the core gets the new list.</summary>
    public void PhotosChanged() => SendPhotos();

    public void ChooseTheme(InstalledTheme theme)
    {
        Draft.Theme = theme;
        Draft.ShapeCode = OutputShapes.SizeCodeForThemeKind(theme.Kind);
        _log.Info("theme: " + theme.Name);
        _session.ChooseTheme(theme, hasPhotos: Draft.Photos.Count > 0);
    }

    public void SetShape(string code)
    {
        Draft.ShapeCode = code;
        _session.SetShape(int.Parse(code, System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetMusic(MusicChoice choice)
    {
        Draft.Music = choice;
        (MusicName, MusicPart) = (Path.GetFileName(choice.Track), "loading…");
        _session.SetMusic(choice.Track, choice.Start, choice.End);
    }

    public void StopMusic()
    {
        MusicStopped = true;
        _session.PauseSound();
    }

    public void PlayMusic()
    {
        MusicStopped = false;
        _session.ResumeSound();
    }

    /// <summary>
    /// The core asked the save's watermark question. When the movie cannot be saved the question is not
    /// shown: the editor plays on and the user is told why. True when the question should be asked.
    /// </summary>
    public bool AllowSaveQuestion()
    {
        if (_session.CanSave(out var reason))
        {
            return true;
        }

        Answer(WatermarkQuestion.OnSave, WatermarkAnswer.Cancel);
        PendingMessage = new MessageBox("Nothing to save yet", reason);
        _log.Info("save refused: " + reason);
        return false;
    }

    public void Answer(WatermarkQuestion question, WatermarkAnswer answer)
    {
        switch (question, answer)
        {
            case (WatermarkQuestion.OnSave, WatermarkAnswer.Keep):
                _session.SaveWithWatermark();
                break;
            case (WatermarkQuestion.OnSave, WatermarkAnswer.Remove):
                _session.SaveWithoutWatermark(removed: true);
                break;
            case (WatermarkQuestion.OnSave, WatermarkAnswer.Cancel):
                // The save froze the preview and stopped the music: both come back, the watermark as it was.
                _session.SetWatermarkRemoved(false);
                _session.ResumeSound();
                MusicStopped = false;
                break;
            default:
                _session.SetWatermarkRemoved(answer == WatermarkAnswer.Remove);
                break;
        }
    }

    public void CancelExport()
    {
        if (!_session.IsRecording || Cancelling)
        {
            return;
        }

        Cancelling = true;
        _log.Info("export cancelled by the user");
        _session.CancelExport();
    }

    /// <summary>Once a frame: an export that must not run is cancelled as soon as the recorder is there.</summary>
    public void Update()
    {
        if (_blockedExport is { } reason && _session.IsRecording && !_blockedExportCancelled)
        {
            _blockedExportCancelled = true;
            _log.Info("export refused: " + reason);
            PendingMessage = new MessageBox("Nothing to save yet", reason);
            _session.CancelExport();
        }

        if (!_session.IsExporting)
        {
            Cancelling = false;
            if (_blockedExportCancelled)
            {
                (_blockedExport, _blockedExportCancelled) = (null, false);
            }
        }
    }

    /// <summary>The player closed: the editor, empty since the save, gets the movie back.</summary>
    public void PlayerClosed()
    {
        if (!_restoreWhenPlayerCloses)
        {
            return;
        }

        _restoreWhenPlayerCloses = false;
        var paths = Draft.Paths.ToList();
        if (paths.Count == 0 && Draft.Theme == null)
        {
            return;
        }

        _log.Info($"the editor gets the movie back: {paths.Count} photos, theme {Draft.Theme?.Name ?? "none"}");
        if (paths.Count > 0)
        {
            _session.SetPhotos(paths);
        }

        if (Draft.Theme is { } theme)
        {
            _session.ChooseTheme(theme, hasPhotos: paths.Count > 0);
            if (Draft.ShapeCode != OutputShapes.SizeCodeForThemeKind(theme.Kind))
            {
                _session.SetShape(int.Parse(Draft.ShapeCode, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        if (Draft.Music is { } music)
        {
            _session.SetMusic(music.Track, music.Start, music.End);
        }
    }

    private void SendPhotos()
    {
        var paths = Draft.Paths.ToList();
        if (paths.Count == 0)
        {
            // The core has no message that empties the list while a theme plays: the preview keeps the last
            // photos until new ones come, and the strip says so.
            return;
        }

        _problems.Clear();
        foreach (var photo in Draft.Photos.Where(p => p.Settled))
        {
            photo.Settled = false;
        }

        _log.Info("photos: " + string.Join(", ", paths.Select(Path.GetFileName)));
        _session.SetPhotos(paths);
    }

    private void Tell(string text)
    {
        _log.Info("toast: " + text);
        _screens.Toasts.Show(text, 6);
    }

    private void Wire()
    {
        _session.ThemeFailed += reason => Tell("The theme could not be loaded: " + reason);
        _session.MusicFailed += reason =>
        {
            (MusicName, MusicPart) = ("The theme's song", null);
            Tell("The music could not be loaded: " + reason);
        };
        _session.RecordingFailed += reason => Tell("The movie could not be made: " + reason);
        _session.StillFailed += reason => Tell("The picture could not be saved: " + reason);
        _session.RecordingFinished += path => _screens.VideoToPlay = path;
        _session.ExportCancelled += () =>
        {
            Cancelling = false;
            if (!_blockedExportCancelled)
            {
                Tell("The export was cancelled; nothing was saved.");
            }
        };
        _session.Progress += percent => ExportPercent = percent;
        _session.ThemeLoaded += _ =>
        {
            MusicStopped = false;
            if (Draft.Music == null)
            {
                (MusicName, MusicPart) = ("The theme's song", null);
            }
        };
        _session.MusicLoaded += path =>
        {
            MusicStopped = false;
            var chosen = Draft.Music is { } music && SamePath(music.Track, path) ? music : null;
            MusicName = chosen == null ? "The theme's song" : Path.GetFileName(chosen.Track);
            MusicPart = chosen == null ? null : $"{Clock(chosen.Start)} to {Clock(chosen.End)}";
            _log.Info($"music: {MusicName}{(MusicPart == null ? "" : ", " + MusicPart)}");
        };
        _session.PhotoProblem += (path, reason, used) =>
        {
            if (Draft.Find(path) is { } photo)
            {
                (photo.Problem, photo.Usable, photo.Settled) = (reason, used, true);
            }

            _problems.Add($"{Path.GetFileName(path)}: {reason}");
        };
        _session.PhotosLoaded += (used, given) =>
        {
            foreach (var photo in Draft.Photos)
            {
                if (_session.Photos.TryGetValue(photo.Path, out var state))
                {
                    (photo.Problem, photo.Usable, photo.Settled) = (state.Problem, state.Used, true);
                }
            }

            if (used < given)
            {
                Tell($"{given - used} of {given} photos cannot be used. {string.Join("; ", _problems)}");
            }
            else if (_problems.Count > 0)
            {
                Tell(string.Join("; ", _problems));
            }

            _problems.Clear();
        };
        _session.MovieCleared += () =>
        {
            ExportPercent = 0;
            if (_screens.LauncherShown)
            {
                // The user left the editor: the next movie starts empty, in the panels as in the editor.
                Draft.Clear();
                (MusicName, MusicPart) = ("The theme's song", null);
                MusicStopped = false;
                _log.Info("the movie is cleared: a new one starts");
            }
            else
            {
                _restoreWhenPlayerCloses = true;
            }
        };
    }

    private static bool SamePath(string a, string b) => Path.GetFullPath(a) == Path.GetFullPath(b);

    private static string Clock(float seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";
}
