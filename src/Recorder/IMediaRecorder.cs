namespace Glimmerly.Recorder;

/// <summary>
/// Fills a frame buffer with four-byte pixels, rows top to bottom: unpremultiplied RGBA, or the layout the
/// commit names.
/// </summary>
public delegate void PixelWriter(Span<byte> pixels);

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

    /// <summary>
    /// The layout the recorder keeps its frames in. A frame committed in it is only copied; an input that has
    /// threads of its own can convert to it there rather than on the committing thread.
    /// </summary>
    FrameLayout NativeLayout => FrameLayout.Rgba;

    /// <summary>Commits one frame of Width × Height unpremultiplied RGBA bytes taken at the timestamp (ns).</summary>
    void CommitFrame(ReadOnlySpan<byte> rgba, long timestamp);

    /// <summary>
    /// Commits one frame that the writer draws into the recorder's own buffer. The writer is not called at all
    /// when the frame would be dropped (its timestamp falls in a video frame that is already taken), so a
    /// caller can skip its read-back.
    /// </summary>
    void CommitFrame(PixelWriter writer, long timestamp);

    /// <summary>
    /// Commits one frame in the given layout: Width × Height four-byte pixels, or a YUV 4:2:0 frame of
    /// <see cref="Yuv420.FrameBytes"/> bytes when that is the <see cref="NativeLayout"/>.
    /// </summary>
    void CommitFrame(ReadOnlySpan<byte> pixels, FrameLayout layout, long timestamp)
    {
        switch (layout)
        {
            case FrameLayout.Rgba:
                CommitFrame(pixels, timestamp);
                break;
            case FrameLayout.Bgra:
                var rgba = pixels[..(Width * Height * 4)].ToArray();
                SwapRedAndBlue(rgba);
                CommitFrame(rgba, timestamp);
                break;
            default:
                throw new NotSupportedException($"this recorder takes no {layout} frames");
        }
    }

    /// <summary>Commits one frame that the writer draws in the given four-byte layout (see the RGBA overload).</summary>
    void CommitFrame(PixelWriter writer, FrameLayout layout, long timestamp)
    {
        switch (layout)
        {
            case FrameLayout.Rgba:
                CommitFrame(writer, timestamp);
                break;
            case FrameLayout.Bgra:
                CommitFrame(
                    pixels =>
                    {
                        writer(pixels);
                        SwapRedAndBlue(pixels);
                    },
                    timestamp);
                break;
            default:
                throw new NotSupportedException($"a pixel writer cannot draw {layout} frames");
        }
    }

    /// <summary>Commits interleaved float samples in [-1, 1], in the order they were played.</summary>
    void CommitSamples(ReadOnlySpan<float> samples, long timestamp);

    private static void SwapRedAndBlue(Span<byte> pixels)
    {
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
        }
    }
}
