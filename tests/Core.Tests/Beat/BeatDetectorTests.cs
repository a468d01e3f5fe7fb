/*
 * Pins when a beat fires and when the level it is judged by gets published. The crossing tests
 * script the level by hand through BeatRig and note the frames in which a BeatCounter's count
 * grows. The others run the whole editor on a synthetic tone and read Spectrolizer.spectrumValue.
 * That value is static, so it outlives a test, and EditorPlaying sets it to zero before playing
 * anything.
 */
using AudioSynchronizer;
using GlimmerlyTunes;
using Scenery.Audio;

namespace Core.Tests.Beat;

public sealed class BeatDetectorTests
{
    /// <summary>Frames of the level script in which a detector with threshold 10 fires.</summary>
    private static int[] BeatsOf(float[] levels, float timeStep = 0.005f)
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var detector = obj.AddComponent<BeatCounter>();
        detector.timeStep = timeStep;
        rig.Live(obj, detector);
        var beats = new List<int>();
        for (var i = 0; i < levels.Length; i++)
        {
            // The count is compared around a single frame, so a beat is credited to the frame
            // whose level caused it.
            var before = detector.Count;
            rig.Frame(levels[i]);
            if (detector.Count > before)
            {
                beats.Add(i);
            }
        }

        return [.. beats];
    }

    /// <summary>
    /// In the last row a frame lasts 1/30 s and the time step is 0.05 s. The rise in frame 2 fires,
    /// the fall in frame 3 comes 0.033 s later and is dropped, the rise in frame 4 comes after
    /// 0.067 s and fires, and the fall in frame 5 is dropped again.
    /// </summary>
    public static TheoryData<string, float[], float, int[]> Crossings => new()
    {
        { "no beat in the first frame, even above the threshold", [20, 20, 20], 0.005f, [] },
        { "rising above the threshold", [0, 5, 20, 20], 0.005f, [2] },
        { "falling below it again", [0, 20, 20, 3], 0.005f, [1, 3] },
        { "reaching the threshold exactly is not above it", [0, 10, 10, 0], 0.005f, [] },
        { "from exactly the threshold to above it rises", [0, 10, 11], 0.005f, [2] },
        { "from above it to exactly the threshold falls", [0, 11, 10], 0.005f, [1, 2] },
        { "up in one frame and down in the next: two beats", [0, 0, 30, 0, 30, 0], 0.005f, [2, 3, 4, 5] },
        { "a crossing within the time step of the last beat is let go", [0, 0, 20, 0, 20, 0, 0], 0.05f, [2, 4] },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_beat_fires_on_each_crossing_of_the_threshold_once_the_time_step_has_passed(string _, float[] levels, float timeStep, int[] expected)
    {
        Assert.Equal(expected, BeatsOf(levels, timeStep));
    }

    /// <summary>The editor with a low tone playing and a theme record of the given kind.</summary>
    private static CoreFixture EditorPlaying(string kind, float gain)
    {
        var core = new CoreFixture();
        Spectrolizer.spectrumValue = 0;
        MovieBundelDow.instance!.mThemeData = new ThemeData_General { VideoOrCard = kind };
        // Four seconds of tone outlast the longest run here, so the level never drops because the
        // clip ended.
        var samples = new float[44100 * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 80 * i / 44100f);
        }

        var player = core.Editor.MovieAudioFromSDCard!;
        player.Clip = new AudioClip("bass", samples, 44100, 1);
        player.SceneObject.GetComponent<Spectrolizer>()!.speed = gain;
        player.Play();
        return core;
    }

    /// <summary>
    /// The zero-gain row uses a kind that is heard with a gain of 10, so the silence there comes
    /// from the gain alone.
    /// </summary>
    [Theory]
    [InlineData("6", 10f, true)]
    [InlineData("7", 10f, true)]
    [InlineData("4", 10f, false)]
    [InlineData("8", 10f, false)]
    [InlineData("6", 0f, false)]
    public void The_level_is_published_only_for_beat_themes_and_only_with_a_gain(string kind, float gain, bool heard)
    {
        using var core = EditorPlaying(kind, gain);
        core.RunFor(0.5f);

        // 80 Hz at amplitude 0.5 reads about 0.5 x 1.9 in the lowest band, times the gain.
        if (heard)
        {
            // With a gain of 10 the accepted range is 8.75 to 11.25.
            Assert.InRange(Spectrolizer.spectrumValue, 0.5f * 1.75f * gain, 0.5f * 2.25f * gain);
        }
        else
        {
            Assert.Equal(0f, Spectrolizer.spectrumValue);
        }
    }

    [Fact]
    public void Paused_music_freezes_the_level_and_playing_again_goes_on_from_it()
    {
        using var core = EditorPlaying("6", 10f);
        var player = core.Editor.MovieAudioFromSDCard!;
        core.RunFor(0.5f);
        var heard = Spectrolizer.spectrumValue;
        player.Pause();
        // Silencing the samples during the pause makes the two cases distinguishable: a level
        // still being measured would drop to 0, a frozen one keeps its value. After UnPause the
        // same silence has to bring it to 0.
        player.Clip!.Samples.AsSpan().Clear();
        core.RunFor(0.5f);
        Assert.Equal(heard, Spectrolizer.spectrumValue);

        player.UnPause();
        core.RunFor(0.2f);
        Assert.Equal(0f, Spectrolizer.spectrumValue);
    }

    [Fact]
    public void Without_a_theme_record_nothing_is_heard()
    {
        using var core = EditorPlaying("6", 10f);
        MovieBundelDow.instance!.mThemeData = null;
        core.RunFor(0.5f);

        Assert.Equal(0f, Spectrolizer.spectrumValue);
    }

    [Fact]
    public void The_export_starts_from_silence_whatever_the_editor_heard_last()
    {
        using var core = EditorPlaying("6", 10f);
        core.RunFor(0.5f);
        // Without a level above zero here, the zero after the scene change would prove nothing.
        Assert.True(Spectrolizer.spectrumValue > 0);

        // The editor's last level depends on how long it played; the recording must not start from it.
        core.Engine.SceneManager.LoadScene(SceneNames.CardSlideScene);
        core.Driver.Run(2);
        Assert.Equal(SceneNames.CardSlideScene, core.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(0f, Spectrolizer.spectrumValue);
    }
}
