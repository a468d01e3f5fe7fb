using Glimmerly;
using GlimmerlyTunes;
using Scenery.Audio;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace AudioSynchronizer;

/// <summary>
/// Publishes the music's beat level once a frame: the lowest band of the spectrum of the audio player on
/// its own object (0 to 1/128 of half the sample rate, about 0 to 172 Hz at 44.1 kHz, where the kick and
/// the bass are), times the gain <see cref="speed"/>. It listens only while the editor's or the recorder's
/// music plays and the current theme is a beat theme; otherwise the level keeps its last value.
/// </summary>
public sealed class Spectrolizer : Component
{
    /// <summary>Bands of the spectrum query; only the lowest is used.</summary>
    public const int Bands = 128;

    /// <summary>
    /// The gain the editor and export scenes give their spectrum components. With it a kick reads 12 to 20
    /// and a held bass line between kicks 3 to 9, so a threshold of 11 (and a time step of about 0.15 s,
    /// which lets the wobble of a kick's tail against the bass go by) hears every kick of music at 90 to
    /// 180 beats a minute, and nothing else.
    /// </summary>
    public const float SceneGain = 12f;

    [ThreadStatic]
    private static float _spectrumValue;

    /// <summary>The spectrum of the last query, made when the component starts.</summary>
    public float[]? m_audioSpectrum;

    /// <summary>Gain on the band's level; the scenes set it so that music crosses the themes' thresholds. 0 keeps the level at 0.</summary>
    [PackageData]
    public float speed;

    /// <summary>
    /// True outside the core's scenes (the beats command): the level is published whenever the own player
    /// plays, whatever the theme.
    /// </summary>
    public bool Standalone;

    /// <summary>
    /// The published level, read by every beat detector. One value per engine thread (each engine runs the
    /// core on a thread of its own); it outlives scene loads and is never reset.
    /// </summary>
    public static float spectrumValue
    {
        get => _spectrumValue;
        set => _spectrumValue = value;
    }

    protected override void Start() => m_audioSpectrum = new float[Bands];

    /// <summary>
    /// Publishes after the frame's audio has advanced, so the level is that of the music at the start of the
    /// next frame, the time that frame shows: every detector hears the music of its own frame, whatever the
    /// order in which the engine updates them, and a recorded frame pulses with the sound recorded with it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!Standalone && (!MusicIsPlaying() || !BeatThemeIsOn()))
        {
            return;
        }

        if (GetComponent<AudioPlayer>() is not { } player || (Standalone && !player.IsPlaying))
        {
            return;
        }

        m_audioSpectrum ??= new float[Bands];
        player.GetSpectrumData(m_audioSpectrum, 0, FftWindow.Hamming);
        if (m_audioSpectrum.Length > 0)
        {
            spectrumValue = m_audioSpectrum[0] * speed;
        }
    }

    /// <summary>The editor's music player or, in the export scene, the recorder's plays.</summary>
    private static bool MusicIsPlaying()
    {
        var editor = VideoMakerData.instance;
        if (editor.Exists() && editor!.MovieAudioFromSDCard is { IsPlaying: true })
        {
            return true;
        }

        var recorder = ReplayCam.instance;
        return recorder.Exists() && recorder!.microphoneSource is { IsPlaying: true };
    }

    /// <summary>
    /// The theme loader's current record is of a beat theme. The loader's reference outlives the editor
    /// scene, so in the export scene this is the record the editor held when the export began.
    /// </summary>
    private static bool BeatThemeIsOn() => MovieBundelDow.instance?.mThemeData?.VideoOrCard is "6" or "7";
}
