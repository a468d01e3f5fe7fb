using System.Runtime.CompilerServices;
using Scenery.Runtime;

namespace Scenery.Audio;

/// <summary>
/// An engine's speakers: the output format settings and the mix of its playing players. Every frame a
/// player reports its clip, position and state here; the attached <see cref="IAudioOutput"/> pulls the mix
/// with <see cref="Read"/>, which reads each playing, unmuted clip from its own cursor, scales it by the
/// player's volume, converts the clip's rate to the output rate (linear interpolation) and its channels
/// to the speakers' (mono to all, many to one by averaging), and sums. The cursor follows the player: it
/// jumps to the player's position on play, on a clip change and whenever the two differ by more than
/// <see cref="ResyncSeconds"/> (a seek). Without an output nothing is mixed.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How far the output cursor may drift from the player before it jumps back.</summary>
    public const double ResyncSeconds = 0.25;

    private static readonly ConditionalWeakTable<Engine, AudioMixer> Mixers = [];
    private readonly Engine _engine;
    private readonly object _gate = new();
    private readonly Dictionary<AudioPlayer, Voice> _voices = [];
    private IAudioOutput? _output;
    private int _sampleRate = 44100;
    private int _channels = 2;

    private AudioMixer(Engine engine) => _engine = engine;

    /// <summary>The mixer of an engine, made on first use.</summary>
    public static AudioMixer For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Mixers.GetValue(engine, static e => new AudioMixer(e));
    }

    /// <summary>The mixer of an engine if one was made, without making one.</summary>
    internal static AudioMixer? Find(Engine engine) => Mixers.TryGetValue(engine, out var m) ? m : null;

    /// <summary>Output sample rate in Hz (default 44100). Changing it reopens an open output.</summary>
    public int OutputSampleRate
    {
        get => _sampleRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 8000);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 192000);
            if (value != _sampleRate)
            {
                _sampleRate = value;
                Reopen();
            }
        }
    }

    /// <summary>Speaker channel count (default 2, stereo). Changing it reopens an open output.</summary>
    public int SpeakerChannels
    {
        get => _channels;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 8);
            if (value != _channels)
            {
                _channels = value;
                Reopen();
            }
        }
    }

    /// <summary>The attached output, or null.</summary>
    public IAudioOutput? Output => _output;

    /// <summary>True while an output is attached and its device opened.</summary>
    public bool IsOutputOpen { get; private set; }

    /// <summary>Connects a sound device, replacing any other. False (with a log line) when it has no device.</summary>
    public bool Attach(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Detach();
        _output = output;
        return Open();
    }

    /// <summary>Disconnects the output; the engine goes silent.</summary>
    public void Detach()
    {
        var output = _output;
        _output = null;
        Close(output);
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> (a whole number of frames at <see cref="SpeakerChannels"/>)
    /// with the next samples of the mix, clipped to [-1, 1]; silence where nothing plays. Thread safe.
    /// Returns the number of frames written.
    /// </summary>
    public int Read(Span<float> interleaved)
    {
        var outChannels = _channels;
        var frames = interleaved.Length / outChannels;
        var output = interleaved[..(frames * outChannels)];
        output.Clear();
        lock (_gate)
        {
            foreach (var voice in _voices.Values)
            {
                if (voice.Playing && !voice.Mute && voice.Volume > 0)
                {
                    voice.MixInto(output, outChannels, _sampleRate);
                }
            }
        }

        foreach (ref var s in output)
        {
            s = Math.Clamp(s, -1f, 1f);
        }

        return frames;
    }

    /// <summary>Called by a player once per frame with its state after advancing.</summary>
    internal void Report(AudioPlayer player, AudioClip? clip, long position, bool playing, bool loop, bool mute, float volume)
    {
        if (!IsOutputOpen)
        {
            return;
        }

        lock (_gate)
        {
            if (!_voices.TryGetValue(player, out var voice))
            {
                voice = new Voice();
                _voices[player] = voice;
            }

            var follow = clip != voice.Clip || (playing && !voice.Playing);
            if (!follow && playing && clip != null)
            {
                var distance = Math.Abs(voice.Cursor - position);
                if (loop)
                {
                    distance = Math.Min(distance, clip.Frames - distance);
                }

                follow = distance > ResyncSeconds * clip.SampleRate;
            }

            if (follow)
            {
                voice.Cursor = position;
            }

            voice.Clip = clip;
            voice.Playing = playing && clip != null;
            voice.Loop = loop;
            voice.Mute = mute;
            voice.Volume = volume;
        }
    }

    /// <summary>Called when a player is disabled or destroyed.</summary>
    internal void Remove(AudioPlayer player)
    {
        lock (_gate)
        {
            _voices.Remove(player);
        }
    }

    private bool Open()
    {
        var output = _output;
        if (output == null)
        {
            return false;
        }

        bool opened;
        try
        {
            opened = output.Open(_sampleRate, _channels, this);
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"Sound output could not start ({e.Message}); the music stays silent");
            opened = false;
        }

        if (!opened)
        {
            _engine.Log.Warning("No sound device: the music stays silent");
        }

        IsOutputOpen = opened;
        return opened;
    }

    private void Close(IAudioOutput? output)
    {
        var wasOpen = IsOutputOpen;
        IsOutputOpen = false;
        lock (_gate)
        {
            _voices.Clear();
        }

        if (output == null || !wasOpen)
        {
            return;
        }

        try
        {
            output.Close();
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"Sound output did not close cleanly: {e.Message}");
        }
    }

    private void Reopen()
    {
        if (_output != null)
        {
            Close(_output);
            Open();
        }
    }

    /// <summary>One player as the output hears it: its clip read from a cursor of its own.</summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public double Cursor;
        public bool Playing;
        public bool Loop;
        public bool Mute;
        public float Volume;

        public void MixInto(Span<float> output, int outChannels, int outRate)
        {
            var clip = Clip!;
            var samples = clip.Samples;
            var inChannels = clip.Channels;
            var total = clip.Frames;
            if (total == 0)
            {
                Playing = false;
                return;
            }

            var step = (double)clip.SampleRate / outRate;
            var frames = output.Length / outChannels;
            for (var f = 0; f < frames; f++)
            {
                if (Cursor >= total)
                {
                    if (!Loop)
                    {
                        Playing = false;
                        return;
                    }

                    Cursor %= total;
                }

                var i0 = (int)Cursor;
                var frac = (float)(Cursor - i0);
                var i1 = i0 + 1;
                if (i1 >= total)
                {
                    i1 = Loop ? 0 : i0;
                }

                var o = f * outChannels;
                if (outChannels == 1 && inChannels > 1)
                {
                    var sum = 0f;
                    for (var c = 0; c < inChannels; c++)
                    {
                        sum += Lerp(samples, i0, i1, inChannels, c, frac);
                    }

                    output[o] += Volume * sum / inChannels;
                }
                else
                {
                    for (var c = 0; c < outChannels; c++)
                    {
                        output[o + c] += Volume * Lerp(samples, i0, i1, inChannels, c % inChannels, frac);
                    }
                }

                Cursor += step;
            }
        }

        private static float Lerp(float[] samples, int i0, int i1, int channels, int c, float frac)
        {
            var a = samples[(i0 * channels) + c];
            var b = samples[(i1 * channels) + c];
            return a + ((b - a) * frac);
        }
    }
}
