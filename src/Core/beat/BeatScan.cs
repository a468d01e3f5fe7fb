using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace AudioSynchronizer;

/// <summary>One frame of a scan: its time (the play position at that frame), the level heard, and whether a beat fired.</summary>
public readonly record struct BeatFrame(double Time, float Level, bool Beat);

/// <summary>
/// Hears a piece of music as a beat theme does in an export: played from its start on the fixed step, the
/// level published each frame by a <see cref="Spectrolizer"/> with the given gain, and one detector with the
/// given threshold and time step. Theme authors tune those two with it.
/// </summary>
public static class BeatScan
{
    /// <summary>The detector's default time step between beats, in seconds.</summary>
    public const float DefaultTimeStep = 0.005f;

    public static IReadOnlyList<BeatFrame> Listen(AudioClip clip, float threshold, float gain, float timeStep = DefaultTimeStep)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var saved = Spectrolizer.spectrumValue;
        Spectrolizer.spectrumValue = 0;
        try
        {
            using var engine = new Engine();
            var music = new SceneObject("Music");
            var player = music.AddComponent<AudioPlayer>();
            var spectrum = music.AddComponent<Spectrolizer>();
            spectrum.speed = gain;
            spectrum.Standalone = true;

            var ear = music.AddComponent<Listener>();
            ear.Beats = threshold;
            ear.timeStep = timeStep;
            player.Clip = clip;
            engine.AddToScene(music);
            player.Play();

            var frames = new List<BeatFrame>();
            var driver = new FixedStepDriver(engine);
            var total = (long)Math.Ceiling(clip.Length / GameTime.FixedStep);
            for (long i = 0; i <= total && (i == 0 || player.IsPlaying); i++)
            {
                // The level of this frame was published at the end of the last one.
                var position = player.Time;
                var level = Spectrolizer.spectrumValue;
                ear.Fired = false;
                driver.Step();
                frames.Add(new BeatFrame(position, level, ear.Fired));
            }

            return frames;
        }
        finally
        {
            Spectrolizer.spectrumValue = saved;
        }
    }

    /// <summary>The times of the beats of a scan.</summary>
    public static IReadOnlyList<double> Beats(IEnumerable<BeatFrame> frames) => [.. frames.Where(f => f.Beat).Select(f => f.Time)];

    /// <summary>The mean time between consecutive beats, or null with fewer than two.</summary>
    public static double? MeanInterval(IReadOnlyList<double> beats) =>
        beats.Count < 2 ? null : (beats[^1] - beats[0]) / (beats.Count - 1);

    private sealed class Listener : SoundSyncer
    {
        public bool Fired;

        public override void OnBeat()
        {
            base.OnBeat();
            Fired = true;
            m_isBeat = false;
        }
    }
}
