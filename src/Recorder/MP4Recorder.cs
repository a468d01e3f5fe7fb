using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Scenery.Rendering;
using SkiaSharp;

namespace Glimmerly.Recorder;

/// <summary>Settings of an <see cref="MP4Recorder"/> beyond what the caller of a recording chooses.</summary>
public sealed class MP4RecorderOptions
{
    /// <summary>The ffmpeg executable; null: GLIMMERLY_FFMPEG, then "ffmpeg" on PATH.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>Work items (frames or sample blocks) waiting for the writer before a commit blocks.</summary>
    public int QueueCapacity { get; init; } = 8;

    /// <summary>AAC bitrate in bits per second.</summary>
    public int AudioBitrate { get; init; } = 192_000;

    /// <summary>Called on the recorder's thread when the recording fails; the file is gone by then.</summary>
    public Action<Exception>? OnFailed { get; init; }
}

/// <summary>
/// Encodes committed RGBA frames and float samples into an MP4 (H.264 yuv420p + AAC, faststart) with
/// Debian's ffmpeg.
/// <para>
/// Video goes to ffmpeg's stdin as raw RGBA from a writer thread, through a bounded queue: a commit waits
/// when the encoder falls behind rather than piling frames up in memory. Frames are placed by timestamp on
/// a constant frame rate grid: a frame whose slot is already taken is dropped, and a gap repeats the previous
/// frame until the next one.
/// </para>
/// <para>
/// Audio goes to a raw float file beside the output and is muxed with the finished video in a second ffmpeg
/// run. A second live pipe (a FIFO) would tie the two producers together through ffmpeg's interleaved
/// reading: ffmpeg stops draining the video pipe while it waits for audio, the bounded video queue then
/// blocks the main thread, which is the thread that produces the audio. The file keeps them independent,
/// and since the video's length is known when the audio is muxed, the audio is padded with silence or cut
/// to exactly that length.
/// </para>
/// <para>
/// Everything is written under hidden temporary names in the output's directory; the finished file is
/// renamed to <see cref="OutputPath"/> only when every ffmpeg run exited with 0 and produced a file. On any
/// failure the temporary files are deleted, <see cref="Completion"/> faults with ffmpeg's last error lines,
/// and <see cref="MP4RecorderOptions.OnFailed"/> is called. <see cref="Dispose"/> returns at once; the file
/// is finished on the recorder's thread, which then calls the completion callback with the path (hand it to
/// the main thread, e.g. with <c>Engine.MainThread.Post</c>).
/// </para>
/// </summary>
public sealed class MP4Recorder : IMediaRecorder, IDisposable
{
    /// <summary>A jump of more than this many seconds between frames is taken as a broken timestamp, not a gap.</summary>
    public const int MaxGapSeconds = 10;

    private readonly object _gate = new();
    private readonly BlockingCollection<WorkItem> _queue;
    private readonly ConcurrentBag<byte[]> _pool = [];
    private readonly int _poolLimit;
    private readonly int _frameBytes;
    private readonly string _ffmpeg;
    private readonly string _tempFinal;
    private readonly string? _tempVideo;
    private readonly string? _tempAudio;
    private readonly FileStream? _audio;
    private readonly FfmpegProcess _encoder;
    private readonly Action<string>? _onComplete;
    private readonly Action<Exception>? _onFailed;
    private readonly int _audioBitrate;
    private readonly TaskCompletionSource<string> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread _writer;

    // Commit side, under _gate.
    private long _origin;
    private bool _hasOrigin;
    private byte[]? _pending;
    private long _pendingSlot;
    private long _audioFramesCommitted;
    private bool _disposed;

    // Writer side.
    private volatile Exception? _failure;
    private volatile bool _aborted;
    private long _videoFramesWritten;
    private long _audioFramesWritten;

    /// <param name="width">Video width in pixels (even, as yuv420p needs).</param>
    /// <param name="height">Video height in pixels (even).</param>
    /// <param name="frameRate">Frames per second of the constant-rate video.</param>
    /// <param name="sampleRate">Audio sample rate in Hz.</param>
    /// <param name="channelCount">Audio channels, 1 to 8; 0 for a video without a sound track.</param>
    /// <param name="recordingCallback">Called with the output path once the file is complete, on the recorder's thread.</param>
    /// <param name="bitrate">Video bitrate in bits per second.</param>
    /// <param name="keyframeInterval">Seconds between key frames.</param>
    /// <param name="outputPath">The finished file; its directory must exist.</param>
    /// <param name="options">ffmpeg location, queue size, audio bitrate, failure callback.</param>
    public MP4Recorder(
        int width,
        int height,
        int frameRate,
        int sampleRate,
        int channelCount,
        Action<string>? recordingCallback,
        int bitrate,
        float keyframeInterval,
        string outputPath,
        MP4RecorderOptions? options = null)
    {
        options ??= new MP4RecorderOptions();
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a video of {width} x {height} is not possible: both sides must be positive and even");
        }

        if (frameRate <= 0 || frameRate > 240)
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), $"a frame rate of {frameRate} is not supported");
        }

        if (channelCount < 0 || channelCount > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channelCount), $"{channelCount} audio channels are not supported (0 to 8)");
        }

        if (channelCount > 0 && (sampleRate < 8000 || sampleRate > 96000))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"an audio sample rate of {sampleRate} Hz is not supported (8000 to 96000)");
        }

        if (bitrate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bitrate), $"a bitrate of {bitrate} is not positive");
        }

        if (!float.IsFinite(keyframeInterval) || keyframeInterval <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(keyframeInterval), $"a key-frame interval of {keyframeInterval} s is not positive");
        }

        ArgumentException.ThrowIfNullOrWhiteSpace(outputPath);

        Width = width;
        Height = height;
        FrameRate = frameRate;
        ChannelCount = channelCount;
        SampleRate = channelCount > 0 ? sampleRate : 0;
        Bitrate = bitrate;
        KeyframeFrames = Math.Max(1, (int)Math.Round(keyframeInterval * frameRate));
        OutputPath = Path.GetFullPath(outputPath);
        _frameBytes = width * height * 4;
        _onComplete = recordingCallback;
        _onFailed = options.OnFailed;
        _audioBitrate = options.AudioBitrate > 0 ? options.AudioBitrate : 192_000;
        var capacity = Math.Max(1, options.QueueCapacity);
        _poolLimit = capacity + 2;
        _queue = new BlockingCollection<WorkItem>(capacity);

        _ffmpeg = Ffmpeg.Locate(options.FfmpegPath);

        var dir = Path.GetDirectoryName(OutputPath) ?? throw new RecorderException($"'{outputPath}' names no file");
        if (!Directory.Exists(dir))
        {
            throw new RecorderException($"the output directory '{dir}' does not exist");
        }

        if (Directory.Exists(OutputPath))
        {
            throw new RecorderException($"the output path '{OutputPath}' is a directory");
        }

        var stem = Path.Combine(dir, $".{Path.GetFileName(OutputPath)}.{Guid.NewGuid().ToString("N")[..8]}");
        _tempFinal = stem + ".part";
        try
        {
            // Reserving the names up front proves the directory writable before anything is encoded.
            Reserve(_tempFinal);
            if (channelCount > 0)
            {
                _tempVideo = stem + ".video.part";
                _tempAudio = stem + ".audio.part";
                Reserve(_tempVideo);
                _audio = new FileStream(_tempAudio, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            }

            _encoder = Ffmpeg.Start(_ffmpeg, VideoArguments(_tempVideo ?? _tempFinal, faststart: channelCount == 0), FfmpegPipes.Input);
        }
        catch (Exception e)
        {
            _audio?.Dispose();
            DeleteTemporaries();
            if (e is RecorderException)
            {
                throw;
            }

            throw new RecorderException($"cannot write the recording in '{dir}': {e.Message}", e);
        }

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "MP4Recorder writer" };
        _writer.Start();
    }

    public int Width { get; }

    public int Height { get; }

    public int FrameRate { get; }

    public int SampleRate { get; }

    public int ChannelCount { get; }

    public int Bitrate { get; }

    /// <summary>Frames between key frames: the key-frame interval times the frame rate.</summary>
    public int KeyframeFrames { get; }

    /// <summary>The finished file's full path; nothing carries this name before the file is complete.</summary>
    public string OutputPath { get; }

    /// <summary>The temporary file the finished video is assembled in (hidden, in the same directory).</summary>
    public string TemporaryPath => _tempFinal;

    /// <summary>Completes with <see cref="OutputPath"/> when the file is finished; faults when the recording fails.</summary>
    public Task<string> Completion => _completion.Task;

    /// <summary>The first failure, once there is one; later commits are dropped.</summary>
    public Exception? Failure => _failure;

    public void CommitFrame(ReadOnlySpan<byte> rgba, long timestamp)
    {
        if (rgba.Length < _frameBytes)
        {
            throw new ArgumentException($"a frame of {Width} x {Height} needs {_frameBytes} bytes, {rgba.Length} were given", nameof(rgba));
        }

        lock (_gate)
        {
            if (Accept(timestamp, out var slot))
            {
                var buffer = Rent();
                rgba[.._frameBytes].CopyTo(buffer);
                Place(buffer, slot);
            }
        }
    }

    public void CommitFrame(PixelWriter writer, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (_gate)
        {
            if (Accept(timestamp, out var slot))
            {
                var buffer = Rent();
                try
                {
                    writer(buffer.AsSpan(0, _frameBytes));
                }
                catch
                {
                    Return(buffer);
                    throw;
                }

                Place(buffer, slot);
            }
        }
    }

    /// <summary>Commits a bitmap of the video's size, converting its pixel format when needed.</summary>
    public void CommitFrame(SKBitmap bitmap, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        CheckSize(bitmap.Width, bitmap.Height);
        CommitFrame(
            dst =>
            {
                var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                unsafe
                {
                    fixed (byte* p = dst)
                    {
                        using var source = bitmap.PeekPixels();
                        if (source == null || !source.ReadPixels(info, (IntPtr)p, Width * 4, 0, 0))
                        {
                            throw new ArgumentException($"a bitmap of {bitmap.ColorType} pixels cannot be read as RGBA", nameof(bitmap));
                        }
                    }
                }
            },
            timestamp);
    }

    /// <summary>Commits what a render texture of the video's size holds.</summary>
    public void CommitFrame(RenderTexture texture, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(texture);
        CheckSize(texture.Width, texture.Height);
        CommitFrame(dst => texture.ReadPixels(dst), timestamp);
    }

    public void CommitSamples(float[] samples, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CommitSamples(samples.AsSpan(), timestamp);
    }

    public void CommitSamples(ReadOnlySpan<float> samples, long timestamp)
    {
        if (ChannelCount == 0 || samples.IsEmpty)
        {
            return;
        }

        if (samples.Length % ChannelCount != 0)
        {
            throw new ArgumentException($"{samples.Length} samples are not whole frames of {ChannelCount} channels", nameof(samples));
        }

        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_failure != null)
            {
                return;
            }

            // Samples go on in order. Only a clear hole in the timestamps (the player stood still while the
            // clock ran) becomes silence, so the sound stays with the picture; jitter does not.
            EnsureOrigin(timestamp);
            var expected = (long)Math.Round((timestamp - _origin) * (double)SampleRate / ClockTime.NanosecondsPerSecond);
            var hole = expected - _audioFramesCommitted;
            if (hole > 2L * SampleRate / FrameRate && hole <= (long)MaxGapSeconds * SampleRate)
            {
                _queue.Add(WorkItem.Silence(hole));
                _audioFramesCommitted += hole;
            }

            var copy = ArrayPool<float>.Shared.Rent(samples.Length);
            samples.CopyTo(copy);
            _queue.Add(WorkItem.Samples(copy, samples.Length));
            _audioFramesCommitted += samples.Length / ChannelCount;
        }
    }

    /// <summary>Ends the recording and lets the recorder's thread finish the file; returns at once.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_pending != null)
            {
                Enqueue(_pending, 1);
                _pending = null;
            }

            _queue.CompleteAdding();
        }
    }

    /// <summary>
    /// Gives the recording up before it is disposed: ffmpeg is stopped, nothing is kept, and
    /// <see cref="Completion"/> is cancelled. After <see cref="Dispose"/> the file is being finished and this
    /// does nothing.
    /// </summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _aborted = true;
        }

        _encoder.Kill();
        lock (_gate)
        {
            if (_pending != null)
            {
                Return(_pending);
                _pending = null;
            }

            _disposed = true;
            if (!_queue.IsAddingCompleted)
            {
                _queue.CompleteAdding();
            }
        }
    }

    private void CheckSize(int width, int height)
    {
        if (width != Width || height != Height)
        {
            throw new ArgumentException($"a frame of {width} x {height} does not fit a {Width} x {Height} video");
        }
    }

    /// <summary>
    /// The video slot of a timestamp, and whether a frame there is wanted. Slot 0 starts at the first
    /// timestamp committed (frame or samples). The pending frame holds the slot after the last one queued;
    /// a frame is wanted when it lands after it, and the first frame is always wanted (it also fills any slots
    /// before its own, so the video starts with the sound).
    /// </summary>
    private bool Accept(long timestamp, out long slot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        slot = 0;
        if (_failure != null)
        {
            return false;
        }

        EnsureOrigin(timestamp);
        slot = SlotOf(timestamp);
        if (_pending == null)
        {
            return slot >= 0;
        }

        if (slot - _pendingSlot > (long)MaxGapSeconds * FrameRate)
        {
            // A timestamp this far ahead is broken (a clock swapped mid-way), not a gap: carry on from here.
            _origin = timestamp - ((_pendingSlot + 1) * ClockTime.NanosecondsPerSecond / FrameRate);
            slot = _pendingSlot + 1;
        }

        return slot > _pendingSlot;
    }

    private void EnsureOrigin(long timestamp)
    {
        if (!_hasOrigin)
        {
            _origin = timestamp;
            _hasOrigin = true;
        }
    }

    private long SlotOf(long timestamp) =>
        (long)Math.Floor(((timestamp - _origin) * (double)FrameRate / ClockTime.NanosecondsPerSecond) + 0.5);

    /// <summary>The pending frame is final now: it fills the slots up to this one.</summary>
    private void Place(byte[] buffer, long slot)
    {
        if (_pending != null)
        {
            Enqueue(_pending, (int)(slot - _pendingSlot));
            _pendingSlot = slot;
        }

        _pending = buffer;
    }

    private void Enqueue(byte[] frame, int repeat)
    {
        if (_failure != null)
        {
            Return(frame);
            return;
        }

        _queue.Add(WorkItem.Frame(frame, repeat));
    }

    private byte[] Rent() => _pool.TryTake(out var b) ? b : new byte[_frameBytes];

    private void Return(byte[] buffer)
    {
        if (_pool.Count < _poolLimit)
        {
            _pool.Add(buffer);
        }
    }

    private void WriterLoop()
    {
        foreach (var item in _queue.GetConsumingEnumerable())
        {
            if (_failure == null && !_aborted)
            {
                try
                {
                    Write(item);
                }
                catch (Exception e)
                {
                    _encoder.Kill();
                    _failure = Wrap(e);
                }
            }

            Release(item);
        }

        var failure = _failure;
        if (failure == null && !_aborted)
        {
            try
            {
                Finish();
            }
            catch (Exception e)
            {
                failure = _failure = Wrap(e);
            }
        }

        if (failure != null || _aborted)
        {
            _encoder.Kill();
            _audio?.Dispose();
            DeleteTemporaries();
        }

        _encoder.Dispose();

        // The callbacks run before Completion settles, so whoever waits on it sees their effects.
        if (failure != null)
        {
            Notify(() => _onFailed?.Invoke(failure));
            _completion.TrySetException(failure);
        }
        else if (_aborted)
        {
            _completion.TrySetCanceled();
        }
        else
        {
            Notify(() => _onComplete?.Invoke(OutputPath));
            _completion.TrySetResult(OutputPath);
        }
    }

    private static Exception Wrap(Exception e) =>
        e is RecorderException ? e : new RecorderException($"the recording failed: {e.Message}", e);

    private static void Notify(Action callback)
    {
        try
        {
            callback();
        }
        catch
        {
            // A throwing callback belongs to the caller; the file's state does not change by it.
        }
    }

    private void Write(WorkItem item)
    {
        if (item.Pixels is { } pixels)
        {
            try
            {
                for (var i = 0; i < item.Count; i++)
                {
                    _encoder.Input.Write(pixels, 0, _frameBytes);
                    _videoFramesWritten++;
                }
            }
            catch (IOException e)
            {
                // The pipe breaks when ffmpeg has stopped; its error output says why.
                throw _encoder.Failure($"ffmpeg stopped taking frames after {_videoFramesWritten} of them", e);
            }
        }
        else if (_audio != null)
        {
            try
            {
                if (item.Audio is { } audio)
                {
                    _audio.Write(MemoryMarshal.AsBytes(audio.AsSpan(0, (int)item.Count)));
                    _audioFramesWritten += item.Count / ChannelCount;
                }
                else
                {
                    WriteSilence(item.Count);
                }
            }
            catch (IOException e)
            {
                throw new RecorderException($"the sound could not be written beside the video: {e.Message}", e);
            }
        }
    }

    private void Release(WorkItem item)
    {
        if (item.Pixels is { } pixels)
        {
            Return(pixels);
        }
        else if (item.Audio is { } audio)
        {
            ArrayPool<float>.Shared.Return(audio);
        }
    }

    private void Finish()
    {
        if (_videoFramesWritten == 0)
        {
            throw new RecorderException("no frames were committed, so there is no video to write");
        }

        _encoder.CloseInput();
        _encoder.WaitAndCheck("encoding the video failed");
        if (_audio != null)
        {
            // Exactly as long as the video: pad with silence, or cut what runs past its end.
            var targetFrames = (long)Math.Round(_videoFramesWritten * (double)SampleRate / FrameRate);
            if (_audioFramesWritten > targetFrames)
            {
                _audio.SetLength(targetFrames * ChannelCount * sizeof(float));
            }
            else
            {
                WriteSilence(targetFrames - _audioFramesWritten);
            }

            _audio.Flush(flushToDisk: false);
            _audio.Dispose();
            Ffmpeg.Run(_ffmpeg, MuxArguments(), "adding the sound track failed");
        }

        var done = new FileInfo(_tempFinal);
        if (!done.Exists || done.Length == 0)
        {
            throw new RecorderException("ffmpeg reported success but wrote no video");
        }

        File.Move(_tempFinal, OutputPath, overwrite: true);
        DeleteTemporaries();
    }

    private void WriteSilence(long frames)
    {
        var zeros = new byte[64 * 1024];
        var missing = frames * ChannelCount * sizeof(float);
        while (missing > 0)
        {
            var n = (int)Math.Min(missing, zeros.Length);
            _audio!.Write(zeros, 0, n);
            missing -= n;
        }

        _audioFramesWritten += frames;
    }

    private List<string> VideoArguments(string output, bool faststart)
    {
        var a = new List<string>
        {
            "-hide_banner", "-nostats", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-framerate", Text(FrameRate), "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
            "-b:v", Text(Bitrate), "-g", Text(KeyframeFrames),
        };
        if (faststart)
        {
            a.AddRange(["-movflags", "+faststart"]);
        }

        a.AddRange(["-f", "mp4", output]);
        return a;
    }

    private List<string> MuxArguments() =>
    [
        "-hide_banner", "-nostdin", "-nostats", "-loglevel", "error", "-y",
        "-i", _tempVideo!,
        "-f", BitConverter.IsLittleEndian ? "f32le" : "f32be", "-ar", Text(SampleRate), "-ac", Text(ChannelCount), "-i", _tempAudio!,
        "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", "-c:a", "aac", "-b:a", Text(_audioBitrate),
        "-movflags", "+faststart", "-f", "mp4", _tempFinal,
    ];

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Reserve(string path)
    {
        using var _ = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
    }

    private void DeleteTemporaries()
    {
        foreach (var path in new[] { _tempFinal, _tempVideo, _tempAudio })
        {
            try
            {
                if (path != null)
                {
                    File.Delete(path);
                }
            }
            catch (Exception)
            {
                // Best effort: a temporary name never looks like a finished file.
            }
        }
    }

    /// <summary>A frame with its repeat count, a block of samples with its length, or frames of silence.</summary>
    private readonly record struct WorkItem(byte[]? Pixels, float[]? Audio, long Count)
    {
        public static WorkItem Frame(byte[] pixels, int repeat) => new(pixels, null, repeat);

        public static WorkItem Samples(float[] samples, int length) => new(null, samples, length);

        public static WorkItem Silence(long frames) => new(null, null, frames);
    }
}
