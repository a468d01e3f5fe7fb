using System.Collections.Concurrent;
using Glimmerly.Recorder;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// The picture of a movie from a point in it: ffmpeg decodes raw RGBA frames of the given size on a worker
/// thread, a short queue ahead of what is shown. A seek is a new stream; disposing ends ffmpeg at once.
/// </summary>
public sealed class VideoFrames : IDisposable
{
    private const int Ahead = 45;

    private readonly ConcurrentQueue<byte[]> _frames = new();
    private readonly FfmpegProcess _decoder;
    private readonly Thread _reader;
    private readonly int _frameBytes;
    private volatile bool _stopped;

    public VideoFrames(string ffmpeg, string movie, double from, int width, int height, int fps)
    {
        From = from;
        _frameBytes = width * height * 4;
        var args = new List<string> { "-hide_banner", "-loglevel", "error" };
        if (from > 0)
        {
            args.AddRange(["-ss", from.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)]);
        }

        args.AddRange(["-i", movie, "-an", "-vf", $"fps={fps},scale={width}:{height}", "-pix_fmt", "rgba", "-f", "rawvideo", "-"]);
        _decoder = Ffmpeg.Start(ffmpeg, args, FfmpegPipes.Output);
        _reader = new Thread(Read) { IsBackground = true, Name = "video frames" };
        _reader.Start();
    }

    /// <summary>The time of the stream's first frame, in seconds.</summary>
    public double From { get; }

    /// <summary>ffmpeg has sent its last frame.</summary>
    public bool Ended { get; private set; }

    public bool TryTake(out byte[] frame) => _frames.TryDequeue(out frame!);

    public bool IsEmpty => _frames.IsEmpty;

    public void Dispose()
    {
        _stopped = true;
        _decoder.Kill();
        _reader.Join(1000);
        _decoder.Dispose();
    }

    private void Read()
    {
        var stream = _decoder.Output;
        try
        {
            while (!_stopped)
            {
                while (_frames.Count > Ahead && !_stopped)
                {
                    Thread.Sleep(5);
                }

                var frame = new byte[_frameBytes];
                if (stream.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) < frame.Length)
                {
                    break;
                }

                _frames.Enqueue(frame);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // ffmpeg was ended by a seek or by closing the player.
        }

        Ended = true;
    }
}
