using Scenery.Audio;

namespace Glimmerly.Recorder;

/// <summary>
/// Commits the samples an <see cref="AudioPlayer"/> plays, frame by frame, with the clock's timestamp.
/// <para>
/// What it relies on of the player: once per engine frame a playing player advances its position and raises
/// <see cref="AudioPlayer.SamplesPlayed"/> with exactly the clip samples it crossed (interleaved, at the
/// clip's rate and channel count), starting where any seek or <c>Play</c> earlier in the frame put it and
/// running on from the clip's start when it loops. A frame in which it does not play raises nothing; the
/// recorder turns the resulting hole in the timestamps into silence, so the sound stays with the picture.
/// The samples are the clip's own, before volume and mute, so the recording does not depend on the
/// speakers.
/// </para>
/// <para>
/// The samples are converted to the recorder's channel count (mono to every channel, several to one by
/// averaging, otherwise channel by channel with missing ones silent) and sample rate (linear interpolation,
/// continuous across frames; equal rates pass the samples through unchanged). Nothing is committed while the
/// clock is paused. With <c>mute</c> the player is silenced on the speakers while the input runs and gets its
/// own mute setting back when the input is disposed.
/// </para>
/// </summary>
public sealed class AudioInput : IDisposable
{
    private readonly IMediaRecorder _recorder;
    private readonly IClock _clock;
    private readonly AudioPlayer _player;
    private readonly bool _mute;
    private readonly bool _playerMute;
    private readonly LinearResampler _resampler;
    private float[] _mapped = [];
    private bool _disposed;

    public AudioInput(IMediaRecorder recorder, IClock clock, AudioPlayer player, bool mute = false)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(player);
        if (recorder.ChannelCount <= 0)
        {
            throw new ArgumentException("the recorder has no sound track to feed", nameof(recorder));
        }

        _recorder = recorder;
        _clock = clock;
        _player = player;
        _mute = mute;
        _playerMute = player.Mute;
        _resampler = new LinearResampler(recorder.ChannelCount, recorder.SampleRate);
        if (mute)
        {
            player.Mute = true;
        }

        player.SamplesPlayed += OnSamplesPlayed;
    }

    /// <summary>Sample frames (per channel, at the recorder's rate) committed so far.</summary>
    public long FramesCommitted { get; private set; }

    /// <summary>The last failure of a commit, if any; the input goes on with the next frame.</summary>
    public Exception? LastError { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _player.SamplesPlayed -= OnSamplesPlayed;
        if (_mute)
        {
            _player.Mute = _playerMute;
        }
    }

    private void OnSamplesPlayed(AudioPlayer player, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (_disposed || _clock.IsPaused || channels <= 0 || sampleRate <= 0 || interleaved.IsEmpty)
        {
            return;
        }

        try
        {
            var frames = interleaved.Length / channels;
            var outChannels = _recorder.ChannelCount;
            if (_mapped.Length < frames * outChannels)
            {
                _mapped = new float[frames * outChannels];
            }

            var mapped = _mapped.AsSpan(0, frames * outChannels);
            MapChannels(interleaved[..(frames * channels)], channels, mapped, outChannels);
            var output = _resampler.Process(mapped, sampleRate);
            if (!output.IsEmpty)
            {
                _recorder.CommitSamples(output, _clock.Timestamp);
                FramesCommitted += output.Length / outChannels;
            }
        }
        catch (ObjectDisposedException)
        {
            // The recorder was finished before this input: nothing more to capture.
            Dispose();
        }
        catch (Exception e)
        {
            LastError = e;
        }
    }

    internal static void MapChannels(ReadOnlySpan<float> input, int inChannels, Span<float> output, int outChannels)
    {
        var frames = input.Length / inChannels;
        if (inChannels == outChannels)
        {
            input.CopyTo(output);
            return;
        }

        for (var f = 0; f < frames; f++)
        {
            var src = input.Slice(f * inChannels, inChannels);
            var dst = output.Slice(f * outChannels, outChannels);
            if (inChannels == 1)
            {
                dst.Fill(src[0]);
            }
            else if (outChannels == 1)
            {
                var sum = 0f;
                foreach (var v in src)
                {
                    sum += v;
                }

                dst[0] = sum / inChannels;
            }
            else
            {
                for (var c = 0; c < outChannels; c++)
                {
                    dst[c] = c < inChannels ? src[c] : 0f;
                }
            }
        }
    }
}

/// <summary>
/// Converts a stream of interleaved blocks from any rate to a fixed output rate by linear interpolation,
/// carrying the last frame and the phase from block to block so the joins are seamless. At equal rates the
/// samples pass unchanged.
/// </summary>
internal sealed class LinearResampler(int channels, int outputRate)
{
    private readonly float[] _previous = new float[channels];
    private float[] _output = [];
    private int _inputRate;
    private bool _hasPrevious;

    // Position of the next output frame, in input frames from the start of the next block (-1 = the previous frame).
    private double _next;

    public ReadOnlySpan<float> Process(ReadOnlySpan<float> input, int inputRate)
    {
        var frames = input.Length / channels;
        if (inputRate == outputRate && _next == 0)
        {
            _inputRate = inputRate;
            SavePrevious(input, frames);
            return input;
        }

        if (inputRate != _inputRate)
        {
            // A new rate starts afresh from this block.
            _inputRate = inputRate;
            _next = 0;
            _hasPrevious = false;
        }

        var step = inputRate / (double)outputRate;
        var capacity = ((int)Math.Ceiling((frames + 1) / step) + 1) * channels;
        if (_output.Length < capacity)
        {
            _output = new float[capacity];
        }

        var count = 0;
        while (_next <= frames - 1)
        {
            var i = (int)Math.Floor(_next);
            var t = (float)(_next - i);
            for (var c = 0; c < channels; c++)
            {
                var a = i < 0 ? (_hasPrevious ? _previous[c] : input[c]) : input[(i * channels) + c];
                var b = i + 1 < frames ? input[((i + 1) * channels) + c] : a;
                _output[(count * channels) + c] = a + ((b - a) * t);
            }

            count++;
            _next += step;
        }

        _next -= frames;
        SavePrevious(input, frames);
        return _output.AsSpan(0, count * channels);
    }

    private void SavePrevious(ReadOnlySpan<float> input, int frames)
    {
        if (frames > 0)
        {
            input.Slice((frames - 1) * channels, channels).CopyTo(_previous);
            _hasPrevious = true;
        }
    }
}
