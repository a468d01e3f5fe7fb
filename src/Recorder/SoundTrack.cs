using System.Buffers;
using System.Runtime.InteropServices;

namespace Glimmerly.Recorder;

/// <summary>
/// The sound of a recording, encoded to AAC by an ffmpeg of its own while the frames are made. Samples are
/// held back until the video written so far covers them, so what the encoder gets is exactly as long as the
/// video at the end: the rest is padded with silence, or what runs past the video's end is never sent. The
/// encoder reads its own pipe, so a slow video encoder never stops the sound being taken, nor the other way.
/// Used by the recorder's writer thread only.
/// </summary>
internal sealed class SoundTrack : IDisposable
{
    private readonly FfmpegProcess _encoder;
    private readonly int _channels;
    private readonly Queue<Segment> _held = new();
    private byte[]? _zeros;

    // Frames of the first held segment already sent.
    private long _sentOfFirst;

    public SoundTrack(FfmpegProcess encoder, int channels)
    {
        _encoder = encoder;
        _channels = channels;
    }

    /// <summary>Sample frames (one sample per channel) given to the encoder so far.</summary>
    public long FramesSent { get; private set; }

    /// <summary>Queues interleaved samples, whole frames of the channel count.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        var copy = ArrayPool<float>.Shared.Rent(samples.Length);
        samples.CopyTo(copy);
        _held.Enqueue(new Segment(copy, samples.Length / _channels));
    }

    public void AddSilence(long frames)
    {
        if (frames > 0)
        {
            _held.Enqueue(new Segment(null, frames));
        }
    }

    /// <summary>Sends held samples until <paramref name="frames"/> have gone in all, or none are left.</summary>
    public void SendUpTo(long frames)
    {
        while (FramesSent < frames && _held.Count > 0)
        {
            var segment = _held.Peek();
            var n = Math.Min(segment.Frames - _sentOfFirst, frames - FramesSent);
            if (segment.Samples is { } samples)
            {
                Write(MemoryMarshal.AsBytes(samples.AsSpan((int)_sentOfFirst * _channels, (int)n * _channels)));
            }
            else
            {
                WriteSilence(n);
            }

            FramesSent += n;
            _sentOfFirst += n;
            if (_sentOfFirst == segment.Frames)
            {
                Return(_held.Dequeue());
                _sentOfFirst = 0;
            }
        }
    }

    /// <summary>Sends exactly <paramref name="frames"/> in all (silence fills what is missing) and ends the input.</summary>
    public void Finish(long frames)
    {
        SendUpTo(frames);
        if (FramesSent < frames)
        {
            WriteSilence(frames - FramesSent);
            FramesSent = frames;
        }

        _encoder.CloseInput();
    }

    public void WaitAndCheck(string what) => _encoder.WaitAndCheck(what);

    public void Kill() => _encoder.Kill();

    public void Dispose()
    {
        while (_held.Count > 0)
        {
            Return(_held.Dequeue());
        }

        _encoder.Dispose();
    }

    private static void Return(Segment segment)
    {
        if (segment.Samples is { } samples)
        {
            ArrayPool<float>.Shared.Return(samples);
        }
    }

    private void WriteSilence(long frames)
    {
        _zeros ??= new byte[64 * 1024];
        var missing = frames * _channels * sizeof(float);
        while (missing > 0)
        {
            var n = (int)Math.Min(missing, _zeros.Length);
            Write(_zeros.AsSpan(0, n));
            missing -= n;
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _encoder.Input.Write(bytes);
        }
        catch (IOException e)
        {
            // The pipe breaks when ffmpeg has stopped; its error output says why.
            throw _encoder.Failure($"ffmpeg stopped taking the sound after {FramesSent} samples", e);
        }
    }

    /// <summary>Held samples (a rented array), or <see cref="Frames"/> of silence when there are none.</summary>
    private readonly record struct Segment(float[]? Samples, long Frames);
}
