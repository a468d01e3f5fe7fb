using Scenery.SceneGraph;

namespace Scenery.Audio;

/// <summary>Receives the samples a player played in one frame; the span is only valid during the call.</summary>
public delegate void SamplesPlayedHandler(AudioPlayer player, ReadOnlySpan<float> interleaved, int channels, int sampleRate);

/// <summary>
/// Plays one clip: play, pause, stop, loop, mute, volume and the play position.
/// </summary>
/// <remarks>
/// <para>
/// The position is a whole sample frame (<see cref="TimeSamples"/>; <see cref="Time"/> is the same in seconds).
/// Once per engine frame, in the animation phase (after updates and routines, so a <c>Play</c>, <c>Stop</c>
/// or seek made by them this frame counts), a playing player advances by the frame's <em>unscaled</em> time
/// converted to frames of the clip's rate. The unscaled time is used on purpose: the editor freezes its
/// preview with time scale 0 while the music keeps its own timing. Fractions of a frame carry over to the
/// next frame, and a step that is within a thousandth of a whole number of frames counts as exactly that
/// number, so on the fixed step at 44100 Hz every frame plays exactly 1470 frames. A disabled player, or
/// one on an inactive object, holds its position.
/// </para>
/// <para>
/// The samples played in a frame — the recorder's audio input reads these — go from the position at that
/// advance (after any seek or <c>Play</c> earlier in the frame) to the new position. With
/// <see cref="Loop"/> they run on from the start of the clip past its end; without it they stop at the end
/// and the player stops (rewinding to 0). They are the clip's own samples: <see cref="Volume"/> and
/// <see cref="Mute"/> only affect the speakers. A frame in which the player does not play has none.
/// Read them with <see cref="LastFrameSamples"/> after the frame (or in an after-render hook), or listen to
/// <see cref="SamplesPlayed"/>, raised right after each advance that played something.
/// </para>
/// </remarks>
public sealed class AudioPlayer : Component
{
    private AudioClip? _clip;
    private long _position;
    private double _fraction;
    private float _volume = 1f;
    private float[] _block = [];
    private int _blockLength;
    private int _blockChannels;
    private int _blockRate;
    private long _blockFrame = -1;
    private SpectrumAnalyzer? _spectrum;
    private float[] _spectrumInput = [];

    /// <summary>The clip. Assigning another clip rewinds to its start; assigning null stops.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            _clip = value;
            _position = 0;
            _fraction = 0;
            if (value == null)
            {
                IsPlaying = false;
                IsPaused = false;
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>Silences the speakers; the position and the played samples go on as usual.</summary>
    public bool Mute { get; set; }

    /// <summary>Speaker volume in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Play position in seconds, in [0, clip length]. Setting it seeks, also while playing.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)((double)_position / _clip.SampleRate);
        set
        {
            if (_clip == null)
            {
                return;
            }

            var seconds = float.IsFinite(value) ? Math.Max(0, value) : 0;
            TimeSamples = (long)Math.Round(seconds * (double)_clip.SampleRate);
        }
    }

    /// <summary>Play position in sample frames (samples per channel), in [0, clip frames].</summary>
    public long TimeSamples
    {
        get => _position;
        set
        {
            _position = _clip == null ? 0 : Math.Clamp(value, 0, _clip.Frames);
            _fraction = 0;
        }
    }

    /// <summary>
    /// The interleaved samples played during the engine's most recent frame (see the remarks of the class);
    /// empty when the player did not play in that frame. Valid until the next frame.
    /// </summary>
    public ReadOnlySpan<float> LastFrameSamples =>
        SceneObject?.Engine is { } engine && engine.Time.FrameCount == _blockFrame ? _block.AsSpan(0, _blockLength) : [];

    /// <summary>Channel count of <see cref="LastFrameSamples"/> (the clip's when they were played).</summary>
    public int LastFrameChannels => _blockChannels;

    /// <summary>Sample rate of <see cref="LastFrameSamples"/> (the clip's when they were played).</summary>
    public int LastFrameSampleRate => _blockRate;

    /// <summary>Raised after each frame's advance that played samples, with exactly <see cref="LastFrameSamples"/>.</summary>
    public event SamplesPlayedHandler? SamplesPlayed;

    /// <summary>Plays from the current position: resumes after a pause, starts at 0 after a stop or at a set <see cref="Time"/>.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
    }

    /// <summary>Holds the position; <see cref="UnPause"/> or <see cref="Play"/> go on from it.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            Play();
        }
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _position = 0;
        _fraction = 0;
    }

    /// <summary>
    /// Frames analysed by a spectrum query (at least; more when twice the band count is larger): long enough
    /// that the lowest of 128 bands, 0 to 172 Hz at 44.1 kHz, holds several FFT bins and its level changes
    /// smoothly from frame to frame, short enough that it follows a kick within a frame.
    /// </summary>
    public const int SpectrumWindowFrames = 2048;

    /// <summary>
    /// Fills <paramref name="samples"/> with the spectrum of the clip's channel (0 left or mono, 1 right; a
    /// channel the clip lacks reads its last one) over the <see cref="SpectrumWindowFrames"/> frames (or twice
    /// the band count, when that is more) centred on the play position, windowed with
    /// <paramref name="window"/>. The array's length (a power of two from 64 to 8192) is the band count; band k
    /// spans k to k + 1 times rate / (2 × bands) Hz, so the bands cover 0 to half the sample rate, and reads the
    /// sum of the FFT bins inside it. Scale: a sine of amplitude A reads about A times the window's lobe sum in
    /// its band (Hamming about 1.85 to 2.0; see <see cref="SpectrumAnalyzer"/>), so music's loudest low band
    /// reads about 0.5 to 3. Volume and mute do not change it; when the player is not playing every band is 0.
    /// Before the start of a clip (or past its end when not looping) the samples count as silence; a looping
    /// clip wraps.
    /// </summary>
    /// <remarks>
    /// Centred rather than ending at the position: a window fades its ends out, so the newest samples of a
    /// window that ended at the position would hardly count, and a kick would show half a window late. Centred,
    /// the level of a frame is that of the music at the frame's own time, and a kick reaches half its level in
    /// the frame it starts in. The half window ahead is part of the clip already; the speakers lag the position
    /// by about as much.
    /// </remarks>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length is < 64 or > 8192 || !SpectrumAnalyzer.IsPowerOfTwo(samples.Length))
        {
            throw new ArgumentException("the band count must be a power of two from 64 to 8192", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        var clip = _clip;
        if (!IsPlaying || clip == null || clip.Frames == 0)
        {
            Array.Clear(samples);
            return;
        }

        var n = Math.Max(SpectrumWindowFrames, samples.Length * 2);
        if (_spectrumInput.Length != n)
        {
            _spectrumInput = new float[n];
        }

        var channels = clip.Channels;
        var c = Math.Min(channel, channels - 1);
        var total = clip.Frames;
        var start = _position - (n / 2);
        for (var i = 0; i < n; i++)
        {
            var f = start + i;
            if (Loop)
            {
                f = ((f % total) + total) % total;
            }

            _spectrumInput[i] = f >= 0 && f < total ? clip.Samples[(f * channels) + c] : 0f;
        }

        _spectrum ??= new SpectrumAnalyzer();
        _spectrum.Analyze(_spectrumInput, samples, window);
    }

    internal override void EngineAnimate(float deltaTime) => Advance(Engine.Time.UnscaledDeltaTime, Engine.Time.FrameCount);

    protected internal override void OnDisable() => ForgetSpeakers();

    protected internal override void OnDestroy() => ForgetSpeakers();

    /// <summary>Plays one frame of <paramref name="seconds"/>: moves the position and keeps the samples it crossed.</summary>
    internal void Advance(float seconds, long frame)
    {
        _blockFrame = frame;
        _blockLength = 0;
        var clip = _clip;
        if (IsPlaying && clip != null)
        {
            _blockChannels = clip.Channels;
            _blockRate = clip.SampleRate;
            PlayFrames(clip, FramesFor(seconds, clip.SampleRate));
        }

        if (SceneObject?.Engine is { } engine && AudioMixer.Find(engine) is { } mixer)
        {
            mixer.Report(this, _clip, _position, IsPlaying, Loop, Mute, _volume);
        }

        if (_blockLength > 0)
        {
            SamplesPlayed?.Invoke(this, _block.AsSpan(0, _blockLength), _blockChannels, _blockRate);
        }
    }

    private long FramesFor(float seconds, int rate)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        var exact = ((double)seconds * rate) + _fraction;
        var whole = Math.Round(exact);
        if (Math.Abs(exact - whole) < 1e-3)
        {
            exact = whole;
        }

        var frames = (long)Math.Floor(exact);
        _fraction = exact - frames;
        return frames;
    }

    private void PlayFrames(AudioClip clip, long frames)
    {
        var total = clip.Frames;
        var channels = clip.Channels;
        if (total == 0)
        {
            Stop();
            return;
        }

        if (!Loop)
        {
            frames = Math.Min(frames, total - _position);
        }

        var needed = checked((int)(frames * channels));
        if (_block.Length < needed)
        {
            _block = new float[needed];
        }

        var remaining = frames;
        while (remaining > 0)
        {
            if (_position >= total)
            {
                _position = 0;
            }

            var take = Math.Min(remaining, total - _position);
            Array.Copy(clip.Samples, _position * channels, _block, _blockLength, take * channels);
            _blockLength += (int)(take * channels);
            _position += take;
            remaining -= take;
        }

        if (_position >= total)
        {
            if (Loop)
            {
                _position = 0;
            }
            else
            {
                Stop();
            }
        }
    }

    private void ForgetSpeakers()
    {
        if (SceneObject?.Engine is { } engine)
        {
            AudioMixer.Find(engine)?.Remove(this);
        }
    }
}
