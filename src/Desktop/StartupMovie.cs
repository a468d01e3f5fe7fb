using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;
using Scenery.Audio;
using Scenery.Diagnostics;

namespace Glimmerly.Desktop;

/// <summary>
/// The movie named on the command line (photos, a theme, a track), handed to the editor as the user would
/// put it together: the photos and the theme once the editor's preview is ready, the music once the theme plays its
/// own song (a theme that loads resets the music), the whole track as the window that plays.
/// </summary>
public sealed class StartupMovie
{
    private readonly IReadOnlyList<string> _photos;
    private readonly InstalledTheme? _theme;
    private readonly string? _music;
    private readonly Log _log;
    private Task<AudioClip>? _track;
    private bool _sent;
    private bool _themeSettled;
    private bool _done;

    private StartupMovie(IReadOnlyList<string> photos, InstalledTheme? theme, string? music, Log log)
    {
        (_photos, _theme, _music, _log) = (photos, theme, music, log);
        _themeSettled = theme == null;
        _done = music == null && photos.Count == 0 && theme == null;
    }

    /// <summary>
    /// The movie of the options, with its theme found among the installed ones by name or id (case aside);
    /// an unknown theme is an error that names the installed ones.
    /// </summary>
    public static StartupMovie From(DesktopOptions options, IReadOnlyList<InstalledTheme> themes, Log log)
    {
        InstalledTheme? theme = null;
        if (options.Theme is { } wanted)
        {
            theme = themes.FirstOrDefault(t => string.Equals(t.Name, wanted.Trim(), StringComparison.OrdinalIgnoreCase))
                ?? themes.FirstOrDefault(t => string.Equals(t.Id, wanted.Trim(), StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException(themes.Count == 0
                    ? $"no theme named '{wanted}': no themes are installed"
                    : $"no theme named '{wanted}'; installed: {string.Join(", ", themes.Select(t => t.Name))}");
        }

        return new StartupMovie(options.Photos, theme, options.Music, log);
    }

    /// <summary>Raised once everything named has been handed over and the theme has loaded (or failed).</summary>
    public event Action? Settled;

    /// <summary>Once a frame: sends what is due. The sync reports back through its toasts and panels.</summary>
    public void Update(MovieSession session, MovieSync movie)
    {
        if (_done || !session.IsEditorReady)
        {
            return;
        }

        Send(session, movie);
        if (_done)
        {
            Settled?.Invoke();
        }
    }

    private void Send(MovieSession session, MovieSync movie)
    {
        if (!_sent)
        {
            _sent = true;
            _log.Info($"opening the movie of the command line: photos {string.Join(", ", _photos.Select(Path.GetFileName))}, theme {_theme?.Name ?? "none"}, music {_music ?? "the theme's"}");
            if (_music != null)
            {
                _track = AudioDecoder.DecodeFileAsync(_music);
            }

            if (_theme != null)
            {
                session.ThemeLoaded += _ => _themeSettled = true;
                session.ThemeFailed += _ => _themeSettled = true;
            }

            if (_photos.Count > 0)
            {
                movie.AddPhotos(_photos);
            }

            if (_theme != null)
            {
                movie.ChooseTheme(_theme);
            }
        }

        if (_track == null)
        {
            _done = _themeSettled;
            return;
        }

        if (!_track.IsCompleted || !_themeSettled)
        {
            return;
        }

        _done = true;
        if (!_track.IsCompletedSuccessfully || _track.Result.Length <= 0)
        {
            var why = _track.Exception?.GetBaseException().Message ?? "it holds no sound";
            movie.Tell($"The music {Path.GetFileName(_music)} cannot be played: {why}");
            return;
        }

        movie.SetMusic(new MusicChoice(Path.GetFullPath(_music!), 0, _track.Result.Length));
        _track = null;
    }
}
