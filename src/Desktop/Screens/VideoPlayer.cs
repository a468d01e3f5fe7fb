using System.Collections.Concurrent;
using Glimmerly.Recorder;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// Plays a finished movie in the window: ffmpeg decodes the picture into frames on a worker thread and
/// the sound into a WAV file that Raylib streams; the picture follows the sound's clock.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    public const string BackLabel = "Back to the editor";
    private const int Box = 720;
    private const int Fps = 30;

    private readonly ConcurrentQueue<byte[]> _frames = new();
    private readonly string _wav;
    private readonly string? _ffmpegSetting;
    private FfmpegProcess? _decoder;
    private Thread? _reader;
    private Texture2D _texture;
    private Music _music;
    private bool _hasMusic;
    private long _shown = -1;
    private double _startedAt;
    private volatile bool _ended;

    public VideoPlayer(string path, string? ffmpeg)
    {
        Path_ = path;
        _ffmpegSetting = ffmpeg;
        _wav = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glimmerly-player-" + Guid.NewGuid().ToString("N") + ".wav");
        Start();
    }

    public string Path_ { get; }

    public string? Error { get; private set; }

    /// <summary>Draws the player; true when the user goes back.</summary>
    public bool Draw(UiKit ui, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(8, 6, 14, 255));
        ui.Label(System.IO.Path.GetFileName(Path_), new System.Numerics.Vector2(24, 14), 26, UiKit.Ink);
        if (_hasMusic)
        {
            Raylib.UpdateMusicStream(_music);
        }

        var seconds = _hasMusic ? Raylib.GetMusicTimePlayed(_music) : Raylib.GetTime() - _startedAt;
        var wanted = (long)(seconds * Fps);
        while (_shown < wanted && _frames.TryDequeue(out var frame))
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

        var size = Math.Min(w - 80, h - 150);
        var area = new Rectangle((w - size) / 2f, 60, size, size);
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, Box, Box), area, System.Numerics.Vector2.Zero, 0, Color.White);
        if (Error != null)
        {
            ui.LabelCentered(Error, new Rectangle(0, area.Y + (area.Height / 2), w, 40), 24, UiKit.Muted);
        }
        else if (_ended && _frames.IsEmpty)
        {
            ui.LabelCentered("The end", new Rectangle(0, area.Y + area.Height - 50, w, 40), 24, UiKit.Muted);
        }

        return ui.Button(BackLabel, new Rectangle((w - 300) / 2f, h - 80, 300, 60));
    }

    public void Dispose()
    {
        _ended = true;
        _decoder?.Kill();
        _reader?.Join(1000);
        _decoder?.Dispose();
        if (_hasMusic)
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
        }

        Raylib.UnloadTexture(_texture);
        if (File.Exists(_wav))
        {
            File.Delete(_wav);
        }
    }

    private void Start()
    {
        var blank = Raylib.GenImageColor(Box, Box, Color.Black);
        _texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        try
        {
            // The sound first: a few seconds of work for a short movie, and the picture follows its clock.
            if (Run(["-i", Path_, "-vn", "-ac", "2", "-ar", "44100", "-c:a", "pcm_s16le", _wav]) == 0 && File.Exists(_wav) && Raylib.IsAudioDeviceReady())
            {
                _music = Raylib.LoadMusicStream(_wav);
                _music.Looping = false;
                _hasMusic = Raylib.IsMusicValid(_music);
                if (_hasMusic)
                {
                    Raylib.PlayMusicStream(_music);
                }
            }

            _decoder = Start(["-i", Path_, "-an", "-vf", $"fps={Fps},scale=w={Box}:h={Box}:force_original_aspect_ratio=decrease,pad={Box}:{Box}:(ow-iw)/2:(oh-ih)/2", "-pix_fmt", "rgba", "-f", "rawvideo", "-"], FfmpegPipes.Output);
            _reader = new Thread(ReadFrames) { IsBackground = true, Name = "video player" };
            _reader.Start();
        }
        catch (Exception e) when (e is RecorderException or IOException or InvalidOperationException)
        {
            Error = "The movie cannot be played: " + e.Message;
        }

        _startedAt = Raylib.GetTime();
    }

    private void ReadFrames()
    {
        var stream = _decoder!.Output;
        while (true)
        {
            while (_frames.Count > 45 && !_ended)
            {
                Thread.Sleep(5);
            }

            var frame = new byte[Box * Box * 4];
            var read = 0;
            while (read < frame.Length)
            {
                var n = stream.Read(frame, read, frame.Length - read);
                if (n <= 0)
                {
                    _ended = true;
                    return;
                }

                read += n;
            }

            _frames.Enqueue(frame);
        }
    }

    private FfmpegProcess Start(IEnumerable<string> args, FfmpegPipes pipes) =>
        Ffmpeg.Start(Ffmpeg.Locate(_ffmpegSetting), new[] { "-hide_banner", "-loglevel", "error", "-y" }.Concat(args), pipes);

    private int Run(IEnumerable<string> args)
    {
        using var p = Start(args, FfmpegPipes.None);
        p.WaitForExit(TimeSpan.FromMinutes(2));
        return p.HasExited ? p.ExitCode : -1;
    }
}
