using Scenery.Runtime;

namespace GlimmerlyTunes;

/// <summary>
/// Outcomes the core knows as they happen, for hosts that want them typed rather than read from the log or
/// from host calls: a theme or music that loaded or failed, a recording or still that was finished or failed,
/// and the export's progress. Raised on the engine's main thread, alongside the host calls and log lines the
/// core makes anyway; one hub per engine.
/// </summary>
public sealed class CoreEvents
{
    /// <summary>A theme is shown in the preview: its name (the descriptor's, or the built-in's kind and index).</summary>
    public event Action<string>? ThemeLoaded;

    /// <summary>A theme could not be shown: the reason, in words for the user.</summary>
    public event Action<string>? ThemeFailed;

    /// <summary>A photo the host gave could not be used (or, with used true, was used in part): its path and why.</summary>
    public event Action<string, string, bool>? PhotoProblem;

    /// <summary>The photo list is loaded: how many photos are in it of how many the host gave.</summary>
    public event Action<int, int>? PhotosLoaded;

    /// <summary>The movie's music is loaded and playing: its path.</summary>
    public event Action<string>? MusicLoaded;

    /// <summary>The music could not be loaded: the reason.</summary>
    public event Action<string>? MusicFailed;

    /// <summary>The recorder finished a complete file: its path, and whether the music is in it.</summary>
    public event Action<string, bool>? RecordingFinished;

    /// <summary>The recording could not be made: the reason.</summary>
    public event Action<string>? RecordingFailed;

    /// <summary>The export was given up at the user's word; nothing of it is kept.</summary>
    public event Action? RecordingCancelled;

    /// <summary>A still picture was written: its path.</summary>
    public event Action<string>? StillSaved;

    /// <summary>The still picture could not be written: the reason.</summary>
    public event Action<string>? StillFailed;

    /// <summary>The export's progress changed: 0 to 100.</summary>
    public event Action<int>? ProgressChanged;

    public static CoreEvents Of(Engine engine) => engine.Extensions.GetOrAdd(() => new CoreEvents());

    internal void OnThemeLoaded(string name) => ThemeLoaded?.Invoke(name);

    internal void OnThemeFailed(string reason) => ThemeFailed?.Invoke(reason);

    internal void OnPhotoProblem(string path, string reason, bool used) => PhotoProblem?.Invoke(path, reason, used);

    internal void OnPhotosLoaded(int used, int given) => PhotosLoaded?.Invoke(used, given);

    internal void OnMusicLoaded(string path) => MusicLoaded?.Invoke(path);

    internal void OnMusicFailed(string reason) => MusicFailed?.Invoke(reason);

    internal void OnRecordingFinished(string path, bool withMusic) => RecordingFinished?.Invoke(path, withMusic);

    internal void OnRecordingFailed(string reason) => RecordingFailed?.Invoke(reason);

    internal void OnRecordingCancelled() => RecordingCancelled?.Invoke();

    internal void OnStillSaved(string path) => StillSaved?.Invoke(path);

    internal void OnStillFailed(string reason) => StillFailed?.Invoke(reason);

    internal void OnProgressChanged(int percent) => ProgressChanged?.Invoke(percent);
}
