namespace Glimmerly.Recorder;

/// <summary>Fills a frame buffer with unpremultiplied RGBA bytes, rows top to bottom.</summary>
public delegate void PixelWriter(Span<byte> rgba);

/// <summary>What the camera and audio inputs need of a recorder.</summary>
public interface IMediaRecorder
{
    int Width { get; }

    int Height { get; }

    int FrameRate { get; }

    /// <summary>Audio sample rate in Hz; meaningless when <see cref="ChannelCount"/> is 0.</summary>
    int SampleRate { get; }

    /// <summary>Audio channels; 0 when the recording has no sound track.</summary>
    int ChannelCount { get; }

    /// <summary>Commits one frame of Width × Height unpremultiplied RGBA bytes taken at the timestamp (ns).</summary>
    void CommitFrame(ReadOnlySpan<byte> rgba, long timestamp);

    /// <summary>
    /// Commits one frame that the writer draws into the recorder's own buffer. The writer is not called at all
    /// when the frame would be dropped (its timestamp falls in a video frame that is already taken), so a
    /// caller can skip its read-back.
    /// </summary>
    void CommitFrame(PixelWriter writer, long timestamp);

    /// <summary>Commits interleaved float samples in [-1, 1], in the order they were played.</summary>
    void CommitSamples(ReadOnlySpan<float> samples, long timestamp);
}
