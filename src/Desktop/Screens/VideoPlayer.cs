/*
 * Draw, called once a frame, drives everything here: it hands the finished background preparation
 * to Begin, lets Advance move the clock and upload due frames, then has Controls turn input into
 * Seek and SetPlaying calls. Those methods share the position, the playing flag, the current frame
 * stream and the count of frames shown from it. Seek and SetPlaying rely on the movie facts that
 * Begin stores, so the controls leading to them stay disabled until then. Raylib calls stay on the
 * drawing thread; the preparation task only runs ffprobe and ffmpeg and writes the WAV file.
 */
using System.Globalization;
using System.Numerics;
using Glimmerly.Recorder;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user did in the player this frame that the window acts on.</summary>
public enum PlayerAction
{
    None,
    Back,
    ShowInFolder,
    CopyPath,
}

/// <summary>
/// Plays a finished movie in the window: play and pause, a seek bar with the time, replay, and where the file
/// is (opened in the file manager, or its path copied). ffprobe reads the movie's size and length and ffmpeg
/// turns its sound into a WAV file that Raylib streams, both off the main thread; the picture comes from a
/// <see cref="VideoFrames"/> stream and follows the sound's clock, or the window's clock without a sound device.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    public const string BackLabel = "Back to the editor";
    public const string PlayLabel = "Play";
    public const string PauseLabel = "Pause";
    public const string ReplayLabel = "Replay";
    public const string ShowInFolderLabel = "Show in folder";
    public const string CopyPathLabel = "Copy path";
    private const int MaxSide = 720;
    /// <summary>
    /// Used twice, and both must agree: ffmpeg resamples the picture to this rate, and Advance
    /// turns frame numbers into seconds with it.
    /// </summary>
    private const int Fps = 30;
    private const string SeekOwner = "seek bar";

    private readonly string _wav;
    private readonly string? _ffmpegSetting;
    private readonly bool _canOpenFolder;
    private readonly Task<Movie> _prepare;
    private Movie? _movie;
    private VideoFrames? _frames;
    private Texture2D _texture;
    private Music _music;
    /// <summary>
    /// True only when the WAV was made, an audio device is ready and Raylib accepted the stream;
    /// otherwise the clock runs on frame time.
    /// </summary>
    private bool _hasMusic;
    private bool _playing;
    private double _position;
    /// <summary>
    /// Index of the frame now in the texture, counted from the start of the current stream, not of
    /// the movie; -1 until that stream has delivered one.
    /// </summary>
    private long _shown = -1;

    public VideoPlayer(string path, string? ffmpeg, bool canOpenFolder)
    {
        Path_ = path;
        _ffmpegSetting = ffmpeg;
        _canOpenFolder = canOpenFolder;
        _wav = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glimmerly-player-" + Guid.NewGuid().ToString("N") + ".wav");
        // Started last, because Prepare reads the fields assigned above from another thread.
        _prepare = Task.Run(Prepare);
    }

    public string Path_ { get; }

    public string? Error { get; private set; }

    public bool Playing => _playing;

    public double Position => _position;

    public double Duration => _movie?.Duration ?? 0;

    /// <summary>Draws the player and runs its controls; returns what the window must do.</summary>
    public PlayerAction Draw(UiKit ui, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(8, 6, 14, 255));
        ui.Label(ui.Fit(System.IO.Path.GetFileName(Path_), 26, w - 48), new Vector2(24, 14), 26, UiKit.Ink);
        // Begin runs once: it leaves either a movie or an error behind, and each makes this
        // condition false.
        if (_movie == null && _prepare.IsCompleted && Error == null)
        {
            Begin();
        }

        var video = new Rectangle(40, 56, w - 80, h - 56 - 200);
        if (_movie is { } movie)
        {
            Advance();
            // The smaller ratio fits the whole picture. In a 1000x700 window the space is 920x444,
            // so a 720x404 movie is scaled by about 1.1, to the full height, and centred.
            var scale = Math.Min(video.Width / movie.Width, video.Height / movie.Height);
            var (dw, dh) = (movie.Width * scale, movie.Height * scale);
            var area = new Rectangle(video.X + ((video.Width - dw) / 2), video.Y + ((video.Height - dh) / 2), dw, dh);
            Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, movie.Width, movie.Height), area, Vector2.Zero, 0, Color.White);
        }

        // Not tied to a missing movie: a failed Seek sets the error while the movie stays loaded,
        // and the text then goes over the picture.
        if (Error != null)
        {
            ui.Wrapped(Error, new Rectangle(video.X + 40, video.Y + (video.Height / 2) - 40, video.Width - 80, 200), 22, UiKit.Warning, centered: true);
        }
        else if (_movie == null)
        {
            ui.LabelCentered("Preparing the movie…", video, 24, UiKit.Muted);
        }

        return Controls(ui, w, h);
    }

    public void Dispose()
    {
        _frames?.Dispose();
        if (_hasMusic)
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
        }

        // The id stays 0 when the player is closed before Begin has made a texture.
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
        }

        // The preparation may still be writing the sound file: it goes when that ends.
        _prepare.ContinueWith(_ => DeleteWav(), TaskScheduler.Default);
        // Comes after the music is unloaded, since that stream reads the file. File.Delete accepts
        // a file that is already gone, so the second of the two deletions has nothing to do.
        DeleteWav();
    }

    private PlayerAction Controls(UiKit ui, int w, int h)
    {
        var ready = _movie != null;
        var bar = new Rectangle(120, h - 178, w - 240, 10);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(58, 45, 92, 255));
        var shownTime = _position;
        // The area that takes a press is 38 high around a bar of 10, and reaches 8 past each end.
        if (ready && ui.TakePress(new Rectangle(bar.X - 8, bar.Y - 14, bar.Width + 16, bar.Height + 28)))
        {
            ui.Capture = SeekOwner;
        }

        // Capture keeps the drag going when the pointer leaves the bar, hence the clamp. In a
        // window 1000 wide the bar runs from 120 to 880, so a pointer at 500 in a 60 s movie gives
        // 30 s.
        if (ui.Capture == SeekOwner && ready)
        {
            // The picture jumps when the button is let go; meanwhile the time follows the pointer.
            shownTime = Math.Clamp((ui.Pointer.Position.X - bar.X) / bar.Width, 0, 1) * Duration;
            // Seeking waits for the release because each Seek ends one ffmpeg process and starts
            // another.
            if (ui.TakeRelease())
            {
                Seek(shownTime);
            }
        }

        var fraction = Duration > 0 ? (float)Math.Clamp(shownTime / Duration, 0, 1) : 0;
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * fraction, bar.Height), 1f, 8, UiKit.Accent);
        Raylib.DrawCircleV(new Vector2(bar.X + (bar.Width * fraction), bar.Y + 5), 11, UiKit.Ink);
        ui.Label(Clock(shownTime), new Vector2(40, bar.Y - 8), 22, UiKit.Ink);
        var total = Clock(Duration);
        ui.Label(total, new Vector2(w - 40 - ui.Measure(total, 22).X, bar.Y - 8), 22, UiKit.Muted);

        var row = h - 144;
        var toggle = _playing ? PauseLabel : PlayLabel;
        if (ui.Button(toggle, new Rectangle(40, row, 140, 54), enabled: ready))
        {
            SetPlaying(!_playing);
        }

        if (ui.Button(ReplayLabel, new Rectangle(196, row, 140, 54), primary: false, enabled: ready))
        {
            Seek(0);
            SetPlaying(true);
        }

        if (ui.Button(BackLabel, new Rectangle(w - 40 - 280, row, 280, 54)))
        {
            return PlayerAction.Back;
        }

        var folderRow = h - 72;
        var buttons = (_canOpenFolder ? 196 : 0) + 170;
        var where = _canOpenFolder ? "Saved in " + System.IO.Path.GetDirectoryName(Path_) : "Saved as " + Path_;
        ui.Label(ui.Fit(where, 19, w - 80 - buttons - 16), new Vector2(40, folderRow + 14), 19, UiKit.Muted);
        if (_canOpenFolder && ui.Button(ShowInFolderLabel, new Rectangle(w - 40 - buttons, folderRow, 180, 48), primary: false))
        {
            return PlayerAction.ShowInFolder;
        }

        return ui.Button(CopyPathLabel, new Rectangle(w - 40 - 160, folderRow, 160, 48), primary: false) ? PlayerAction.CopyPath : PlayerAction.None;
    }

    /// <summary>The clock moves while playing; frames due by it replace the picture; the end stops the play.</summary>
    private void Advance()
    {
        if (_hasMusic)
        {
            Raylib.UpdateMusicStream(_music);
        }

        if (_playing)
        {
            // When the sound ends before the picture, the clock carries on from its last value by
            // frame time.
            _position = _hasMusic && Raylib.IsMusicStreamPlaying(_music) ? Raylib.GetMusicTimePlayed(_music) : _position + Raylib.GetFrameTime();
            // The second test ends the play when the decoder has finished and its queue is used up
            // before the stated duration is reached.
            if (_position >= Duration || (_frames is { Ended: true, IsEmpty: true } && _shown >= 0))
            {
                _position = Math.Min(_position, Duration);
                SetPlaying(false);
            }
        }

        var movie = _movie!;
        // The next frame is due at From + (_shown + 1) / Fps: with From 10 and _shown 2, at 10.1
        // s. A new stream's first frame is taken at once, so a seek while paused still changes the
        // picture. When drawing lags, the loop runs through the late frames and the last one
        // stays; an empty queue keeps the old picture.
        while (_frames != null && (_shown < 0 || _frames.From + ((_shown + 1.0) / Fps) <= _position) && _frames.TryTake(out var frame))
        {
            unsafe
            {
                fixed (byte* p = frame)
                {
                    Raylib.UpdateTexture(_texture, p);
                }
            }

            _shown++;
        }

        _ = movie;
    }

    private void SetPlaying(bool playing)
    {
        // Play at the end starts over. The 0.05 s margin is wider than the one frame (about 0.033
        // s) that Seek keeps from the end, so dragging to the far end and pressing Play also
        // rewinds.
        if (playing && _position >= Duration - 0.05)
        {
            Seek(0);
        }

        _playing = playing;
        if (!_hasMusic)
        {
            return;
        }

        // The stream is started first and then moved, so that it sounds from the player's position
        // after a pause or after running out.
        if (playing && !Raylib.IsMusicStreamPlaying(_music))
        {
            Raylib.PlayMusicStream(_music);
            Raylib.SeekMusicStream(_music, (float)_position);
        }
        else if (!playing)
        {
            Raylib.PauseMusicStream(_music);
        }
    }

    private void Seek(double seconds)
    {
        // Stops one frame short of the end so there is still a picture to decode; the inner Max
        // keeps the upper bound from going below 0, which Clamp would reject.
        _position = Math.Clamp(seconds, 0, Math.Max(0, Duration - (1.0 / Fps)));
        _frames?.Dispose();
        // Cleared before the new start, so that if this fails Advance finds no stream instead of a
        // disposed one.
        _frames = null;
        _shown = -1;
        // The music must move too: while it plays, Advance takes the position from it and would
        // undo the jump.
        if (_hasMusic)
        {
            Raylib.SeekMusicStream(_music, (float)_position);
        }

        try
        {
            var m = _movie!;
            _frames = new VideoFrames(Ffmpeg.Locate(_ffmpegSetting), Path_, _position, m.Width, m.Height, Fps);
        }
        catch (RecorderException e)
        {
            Error = "The movie cannot be played: " + e.Message;
        }
    }

    /// <summary>On the main thread once the preparation is done: the texture, the sound and the first frames.</summary>
    private void Begin()
    {
        try
        {
            // Does not block, as Draw calls this only after the task has completed; a failure in
            // Prepare surfaces here wrapped in an AggregateException.
            _movie = _prepare.Result;
        }
        catch (AggregateException e)
        {
            Error = "The movie cannot be played: " + e.GetBaseException().Message;
            return;
        }

        // Has the decoder's frame size and four bytes a pixel, which UpdateTexture counts on when
        // it copies a frame from a bare pointer.
        var blank = Raylib.GenImageColor(_movie.Width, _movie.Height, Color.Black);
        _texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        if (_movie.HasSound && Raylib.IsAudioDeviceReady())
        {
            _music = Raylib.LoadMusicStream(_wav);
            _music.Looping = false;
            _hasMusic = Raylib.IsMusicValid(_music);
        }

        Seek(0);
        SetPlaying(true);
    }

    /// <summary>Off the main thread: the movie's size and length, and its sound as WAV.</summary>
    private Movie Prepare()
    {
        var ffmpeg = Ffmpeg.Locate(_ffmpegSetting);
        var probe = Ffmpeg.LocateProbe(_ffmpegSetting);
        string facts;
        using (var p = Ffmpeg.Start(probe, ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height:format=duration", "-of", "default=noprint_wrappers=1", Path_], FfmpegPipes.Output))
        {
            // Reads to the end before waiting, since ffprobe could otherwise block on a full pipe
            // and not exit.
            facts = new StreamReader(p.Output).ReadToEnd();
            p.WaitForExit(TimeSpan.FromSeconds(30));
        }

        // Turns lines such as width=1920 into a lookup; a repeated key keeps its first value,
        // where ToDictionary alone would throw.
        var values = facts.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).GroupBy(kv => kv[0]).ToDictionary(g => g.Key, g => g.First()[1]);
        if (!values.TryGetValue("width", out var wText) || !values.TryGetValue("height", out var hText)
            || !int.TryParse(wText, CultureInfo.InvariantCulture, out var width) || !int.TryParse(hText, CultureInfo.InvariantCulture, out var height) || width <= 0 || height <= 0)
        {
            throw new InvalidOperationException("the file has no picture that ffprobe can read");
        }

        var duration = values.TryGetValue("duration", out var d) && double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
        // Shrinks the longer side to MaxSide, never enlarges, and makes both sides even. 1920x1080
        // gives scale 0.375 and 720x405; half of 405 is 202.5, which rounds to the even 202, so
        // the height is 404.
        var scale = Math.Min(1.0, (double)MaxSide / Math.Max(width, height));
        var (w, h) = ((int)Math.Round(width * scale / 2) * 2, (int)Math.Round(height * scale / 2) * 2);

        bool sound;
        using (var p = Ffmpeg.Start(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-i", Path_, "-vn", "-ac", "2", "-ar", "44100", "-c:a", "pcm_s16le", _wav]))
        {
            // A timeout or a failed run, as with a movie without a sound track, is no error: the
            // movie plays silently. ExitCode is read only once the process has exited.
            sound = p.WaitForExit(TimeSpan.FromMinutes(2)) && p.ExitCode == 0 && File.Exists(_wav);
        }

        return new Movie(w, h, duration, sound);
    }

    private void DeleteWav()
    {
        try
        {
            File.Delete(_wav);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file left in the temporary folder is not worth stopping for.
        }
    }

    /// <summary>
    /// Drops fractions and has no hours: 125.9 gives 2:05 and 3600 gives 60:00.
    /// </summary>
    private static string Clock(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";

    /// <summary>
    /// Width and Height are the scaled size that frames are decoded at, not the file's own.
    /// </summary>
    private sealed record Movie(int Width, int Height, double Duration, bool HasSound);
}
