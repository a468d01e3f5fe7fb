using System.Buffers;
using System.Collections.Concurrent;
using Scenery.Rendering;
using SkiaSharp;

namespace Glimmerly.Recorder;

/// <summary>Settings of an <see cref="MP4Recorder"/> beyond what the caller of a recording chooses.</summary>
public sealed class MP4RecorderOptions
{
    /// <summary>The ffmpeg executable; null: GLIMMERLY_FFMPEG, then "ffmpeg" on PATH.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>
    /// Work items (frames or sample blocks) waiting for the writer before a commit blocks. x264 keeps its own
    /// frames in flight and an input drawing on workers has its own finished frames waiting, so a few are
    /// enough; each frame more is another 1.4 MB at 720 × 1280.
    /// </summary>
    public int QueueCapacity { get; init; } = 4;

    /// <summary>AAC bitrate in bits per second.</summary>
    public int AudioBitrate { get; init; } = 192_000;

    /// <summary>
    /// The x264 preset: speed against quality at the same bitrate. superfast needs half the CPU of veryfast
    /// and loses 0.001 to 0.002 of SSIM on the sample themes at 3.38 Mb/s.
    /// </summary>
    public string Preset { get; init; } = "superfast";

    /// <summary>x264 threads; null: the count measured best for the frame size; 0: x264's own choice.</summary>
    public int? EncoderThreads { get; init; }

    /// <summary>Called on the recorder's thread when the recording fails; the file is gone by then.</summary>
    public Action<Exception>? OnFailed { get; init; }
}

/// <summary>
/// Encodes committed frames and float samples into an MP4 (H.264 yuv420p + AAC, faststart) with Debian's
/// ffmpeg.
/// <para>
/// Frames are kept as YUV 4:2:0 (BT.601 limited range, as ffmpeg's own conversion gives): converted in this
/// process, on several threads, from the pixels committed, or taken as they are from an input that converts on
/// its own workers. They go to ffmpeg's stdin as raw yuv420p from a writer thread, through a bounded queue: a
/// commit waits when the encoder falls behind rather than piling frames up in memory. Frames are placed by
/// timestamp on a constant frame rate grid: a frame whose slot is already taken is dropped, and a gap repeats
/// the previous frame until the next one.
/// </para>
/// <para>
/// The sound goes to a second ffmpeg while the frames are made, which writes AAC beside the video; the end
/// of the recording is then only a copy of both streams into one file. Each encoder reads its own pipe, so
/// neither waits for the other (one ffmpeg reading two pipes stops draining one while it waits for the other).
/// Samples are held back until the video written covers them, so the sound is exactly as long as the video:
/// padded with silence, or cut at its end.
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
    private readonly int _pixelBytes;
    private readonly string _ffmpeg;
    private readonly string _tempFinal;
    private readonly string? _tempVideo;
    private readonly string? _tempAudio;
    private readonly FfmpegProcess _encoder;
    private readonly SoundTrack? _sound;
    private readonly Action<string>? _onComplete;
    private readonly Action<Exception>? _onFailed;
    private readonly TaskCompletionSource<string> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread _writer;

    // Commit side, under _gate.
    private long _origin;
    private bool _hasOrigin;
    private byte[]? _pending;
    private long _pendingSlot;
    private long _audioFramesCommitted;
    private bool _disposed;
    private byte[]? _scratch;

    // Writer side.
    private volatile Exception? _failure;
    private volatile bool _aborted;
    private long _videoFramesWritten;

    /// <param name="width">Video width in pixels (even, as yuv420p needs).</param>
    /// <param name="height">Video height in pixels (even).</param>
    /// <param name="frameRate">Frames per second of the constant-rate video.</param>
    /// <param name="sampleRate">Audio sample rate in Hz.</param>
    /// <param name="channelCount">Audio channels, 1 to 8; 0 for a video without a sound track.</param>
    /// <param name="recordingCallback">Called with the output path once the file is complete, on the recorder's thread.</param>
    /// <param name="bitrate">Video bitrate in bits per second.</param>
    /// <param name="keyframeInterval">Seconds between key frames.</param>
    /// <param name="outputPath">The finished file; its directory must exist.</param>
    /// <param name="options">ffmpeg location, queue size, audio bitrate, encoder settings, failure callback.</param>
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

        if (options.EncoderThreads < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"{options.EncoderThreads} encoder threads are not possible");
        }

        ArgumentException.ThrowIfNullOrWhiteSpace(outputPath);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.Preset);

        Width = width;
        Height = height;
        FrameRate = frameRate;
        ChannelCount = channelCount;
        SampleRate = channelCount > 0 ? sampleRate : 0;
        Bitrate = bitrate;
        KeyframeFrames = Math.Max(1, (int)Math.Round(keyframeInterval * frameRate));
        EncoderThreads = options.EncoderThreads ?? EncoderArguments.ThreadsFor(width, height);
        OutputPath = Path.GetFullPath(outputPath);
        _frameBytes = Yuv420.FrameBytes(width, height);
        _pixelBytes = width * height * 4;
        _onComplete = recordingCallback;
        _onFailed = options.OnFailed;
        var audioBitrate = options.AudioBitrate > 0 ? options.AudioBitrate : 192_000;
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

        // One recording's names: hidden, unique, and beside the output so the final rename stays on one disk.
        var stem = Path.Combine(dir, $".{Path.GetFileName(OutputPath)}.{Guid.NewGuid():N}");
        _tempFinal = stem + ".part";
        FfmpegProcess? encoder = null;
        try
        {
            // Reserving the names up front proves the directory writable before anything is encoded.
            Reserve(_tempFinal);
            if (channelCount > 0)
            {
                _tempVideo = stem + ".video.part";
                _tempAudio = stem + ".audio.part";
                Reserve(_tempVideo);
                Reserve(_tempAudio);
            }

            var video = EncoderArguments.Video(width, height, frameRate, bitrate, KeyframeFrames, options.Preset, EncoderThreads, _tempVideo ?? _tempFinal, faststart: channelCount == 0);
            encoder = Ffmpeg.Start(_ffmpeg, video, FfmpegPipes.Input);
            PipeCapacity.Enlarge(encoder.Input);
            if (channelCount > 0)
            {
                _sound = new SoundTrack(Ffmpeg.Start(_ffmpeg, EncoderArguments.Sound(SampleRate, channelCount, audioBitrate, _tempAudio!), FfmpegPipes.Input), channelCount);
            }

            _encoder = encoder;
        }
        catch (Exception e)
        {
            encoder?.Kill();
            encoder?.Dispose();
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

    /// <summary>x264 threads (0: x264's own choice).</summary>
    public int EncoderThreads { get; }

    /// <summary>Frames are kept, and best committed, as YUV 4:2:0.</summary>
    public FrameLayout NativeLayout => FrameLayout.Yuv420;

    /// <summary>The finished file's full path; nothing carries this name before the file is complete.</summary>
    public string OutputPath { get; }

    /// <summary>The temporary file the finished video is assembled in (hidden, in the same directory).</summary>
    public string TemporaryPath => _tempFinal;

    /// <summary>Completes with <see cref="OutputPath"/> when the file is finished; faults when the recording fails.</summary>
    public Task<string> Completion => _completion.Task;

    /// <summary>The first failure, once there is one; later commits are dropped.</summary>
    public Exception? Failure => _failure;

    public void CommitFrame(ReadOnlySpan<byte> rgba, long timestamp) => CommitFrame(rgba, FrameLayout.Rgba, timestamp);

    public void CommitFrame(ReadOnlySpan<byte> pixels, FrameLayout layout, long timestamp)
    {
        var needed = layout == FrameLayout.Yuv420 ? _frameBytes : _pixelBytes;
        if (pixels.Length < needed)
        {
            throw new ArgumentException($"a {layout} frame of {Width} x {Height} needs {needed} bytes, {pixels.Length} were given", nameof(pixels));
        }

        lock (_gate)
        {
            if (Accept(timestamp, out var slot))
            {
                var buffer = Rent();
                if (layout == FrameLayout.Yuv420)
                {
                    pixels[.._frameBytes].CopyTo(buffer);
                }
                else
                {
                    Yuv420.FromPixels(pixels, Width * 4, Width, Height, layout, buffer, parallel: true);
                }

                Place(buffer, slot);
            }
        }
    }

    public void CommitFrame(PixelWriter writer, long timestamp) => CommitFrame(writer, FrameLayout.Rgba, timestamp);

    /// <summary>
    /// Commits a frame the writer draws: four-byte pixels in the layout given, converted here, or a YUV 4:2:0
    /// frame written straight into the recorder's buffer. The writer is not called for a frame that would be
    /// dropped.
    /// </summary>
    public void CommitFrame(PixelWriter writer, FrameLayout layout, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (_gate)
        {
            if (Accept(timestamp, out var slot))
            {
                var buffer = Rent();
                try
                {
                    if (layout == FrameLayout.Yuv420)
                    {
                        writer(buffer.AsSpan(0, _frameBytes));
                    }
                    else
                    {
                        _scratch ??= new byte[_pixelBytes];
                        writer(_scratch);
                        Yuv420.FromPixels(_scratch, Width * 4, Width, Height, layout, buffer, parallel: true);
                    }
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
                using var source = bitmap.PeekPixels();
                if (source == null || !ReadInPlatformOrder(source, dst))
                {
                    throw new ArgumentException($"a bitmap of {bitmap.ColorType} pixels cannot be read", nameof(bitmap));
                }
            },
            PictureCameraInput.PlatformOrder,
            timestamp);
    }

    /// <summary>Commits what a render texture of the video's size holds, read in its own pixel order when it can be.</summary>
    public void CommitFrame(RenderTexture texture, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(texture);
        CheckSize(texture.Width, texture.Height);
        using var pixmap = texture.Surface.PeekPixels();
        FrameLayout? direct = pixmap?.ColorType switch
        {
            SKColorType.Bgra8888 => FrameLayout.Bgra,
            SKColorType.Rgba8888 => FrameLayout.Rgba,
            _ => null,
        };
        if (pixmap != null && direct is { } layout && pixmap.RowBytes == Width * 4)
        {
            CommitFrame(pixmap.GetPixelSpan(), layout, timestamp);
            return;
        }

        CommitFrame(
            dst =>
            {
                using var source = texture.Surface.PeekPixels();
                if (source == null || !ReadInPlatformOrder(source, dst))
                {
                    throw new InvalidOperationException("the render texture could not be read");
                }
            },
            PictureCameraInput.PlatformOrder,
            timestamp);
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

        StopEncoders();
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

    private static bool ReadInPlatformOrder(SKPixmap source, Span<byte> destination)
    {
        var info = new SKImageInfo(source.Width, source.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* p = destination)
            {
                return source.ReadPixels(info, (IntPtr)p, source.Width * 4, 0, 0);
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
                    StopEncoders();

                    // A pipe broken by Abort is no failure of the recording.
                    if (!_aborted)
                    {
                        _failure = Wrap(e);
                    }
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
            StopEncoders();
            DeleteTemporaries();
        }

        _encoder.Dispose();
        _sound?.Dispose();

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

    private void StopEncoders()
    {
        _encoder.Kill();
        _sound?.Kill();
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

            _sound?.SendUpTo(SoundFramesFor(_videoFramesWritten));
        }
        else if (_sound != null)
        {
            if (item.Audio is { } audio)
            {
                _sound.Add(audio.AsSpan(0, (int)item.Count));
            }
            else
            {
                _sound.AddSilence(item.Count);
            }

            _sound.SendUpTo(SoundFramesFor(_videoFramesWritten));
        }
    }

    /// <summary>Sample frames that as many video frames last.</summary>
    private long SoundFramesFor(long videoFrames) => (long)Math.Round(videoFrames * (double)SampleRate / FrameRate);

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

        // Both encoders end together: the sound's last samples go while x264 works through its last frames.
        _encoder.CloseInput();
        _sound?.Finish(SoundFramesFor(_videoFramesWritten));
        _encoder.WaitAndCheck("encoding the video failed");
        _sound?.WaitAndCheck("encoding the sound failed");
        if (_sound != null)
        {
            CheckWritten(_tempVideo!, "ffmpeg reported success but wrote no video");
            CheckWritten(_tempAudio!, "ffmpeg reported success but wrote no sound");
            Ffmpeg.Run(_ffmpeg, EncoderArguments.Mux(_tempVideo!, _tempAudio!, _tempFinal), "adding the sound track failed");
        }

        CheckWritten(_tempFinal, "ffmpeg reported success but wrote no video");
        File.Move(_tempFinal, OutputPath, overwrite: true);
        DeleteTemporaries();
    }

    private static void CheckWritten(string path, string failure)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0)
        {
            throw new RecorderException(failure);
        }
    }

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
