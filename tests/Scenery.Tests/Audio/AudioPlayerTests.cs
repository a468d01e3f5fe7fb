/*
 * Checks which clip frames an AudioPlayer plays in each engine step, and how play, pause, stop,
 * loop and seek move its position. Live puts a player in a fresh engine with a fixed-step driver,
 * and Numbered makes a clip in which a sample's value identifies its frame. After a step the tests
 * compare LastFrameSamples with the stretch of the clip that Frames cuts out. At the driver's
 * default step, a 44100 Hz clip advances by 1470 frames.
 */
using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Scenery.Tests.Audio;

public sealed class AudioPlayerTests
{
    /// <summary>A clip whose every sample tells its frame and channel: left f, right -f (scaled).</summary>
    private static AudioClip Numbered(int frames, int rate = 44100, int channels = 2)
    {
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                // Counting from f + 1 keeps frame 0 from being silent, so a missing first frame
                // cannot pass for a played one. Frame 0 holds 0.000001 on the left and -0.000001
                // on the right.
                samples[(f * channels) + c] = (c == 0 ? 1 : -1) * (f + 1) / 1_000_000f;
            }
        }

        return new AudioClip("numbered", samples, rate, channels);
    }

    /// <summary>The interleaved samples of frames [from, from + count), wrapping at the clip's end.</summary>
    private static float[] Frames(AudioClip clip, long from, long count)
    {
        var list = new List<float>();
        for (var i = 0L; i < count; i++)
        {
            var f = (from + i) % clip.Frames;
            list.AddRange(clip.Samples.AsSpan((int)(f * clip.Channels), clip.Channels).ToArray());
        }

        return [.. list];
    }

    /// <summary>
    /// The player is returned with its clip set but not playing, and the caller must dispose the
    /// engine.
    /// </summary>
    private static (Engine Engine, FixedStepDriver Driver, AudioPlayer Player) Live(AudioClip clip)
    {
        var engine = new Engine();
        var player = new SceneObject("music").AddComponent<AudioPlayer>();
        player.Clip = clip;
        engine.AddToScene(player.SceneObject);
        return (engine, new FixedStepDriver(engine), player);
    }

    [Theory]
    [InlineData(44100, 30)]
    [InlineData(48000, 30)]
    [InlineData(22050, 30)]
    [InlineData(11025, 30)]
    [InlineData(32000, 30)]
    [InlineData(44100, 25)]
    [InlineData(48000, 60)]
    public void On_the_fixed_step_the_position_advances_by_exactly_the_frame_time(int rate, int fps)
    {
        // The clip lasts 3 s and the test plays 2 s, so the end is never reached. It is mono, so a
        // count of samples is also a count of frames.
        var (engine, _, player) = Live(Numbered(rate * 3, rate, 1));
        using var e = engine;
        var driver = new FixedStepDriver(engine, 1f / fps);
        engine.Time.TimeScale = 0; // a frozen preview does not stop the music
        player.Play();

        var lengths = new List<int>();
        for (var i = 0; i < 2 * fps; i++)
        {
            driver.Step();
            lengths.Add(player.LastFrameSamples.Length);
        }

        // The total must be exact even where a step is no whole number of frames. At 11025 Hz and
        // 30 steps a second a step is 367.5 frames, so steps of 367 and 368 have to balance out to
        // 22050 after two seconds.
        Assert.Equal(rate * 2L, player.TimeSamples);
        Assert.Equal(2f, player.Time);
        var perStep = (double)rate / fps;
        Assert.All(lengths, n => Assert.InRange(n, Math.Floor(perStep), Math.Ceiling(perStep)));
    }

    [Fact]
    public void Looping_the_frames_played_run_on_from_the_start_past_the_end()
    {
        var clip = Numbered(4000);
        var (engine, driver, player) = Live(clip);
        using var _ = engine;
        player.Loop = true;
        player.Play();

        var heard = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            driver.Step();
            heard.AddRange(player.LastFrameSamples.ToArray());
        }

        // Seven steps play 10290 frames, which passes the end of the 4000-frame clip twice and
        // stops at frame 2290. The third step spans the first wrap: 1060 frames from the tail,
        // then 410 from the start.
        Assert.Equal(Frames(clip, 0, 7 * 1470), heard);
        Assert.Equal(7 * 1470 % 4000, player.TimeSamples);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Without_loop_the_frames_played_stop_at_the_end_and_the_player_stops_rewound()
    {
        var clip = Numbered(4000);
        var (engine, driver, player) = Live(clip);
        using var _ = engine;
        player.Play();

        var heard = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            driver.Step();
            heard.AddRange(player.LastFrameSamples.ToArray());
        }

        // The steps give 1470, 1470 and 1060 frames. The last one is cut short at the clip's end
        // and not padded with silence, or this comparison would fail.
        Assert.Equal(clip.Samples, heard);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.TimeSamples);
        driver.Step();
        Assert.True(player.LastFrameSamples.IsEmpty);
    }

    [Fact]
    public void Play_at_a_set_time_starts_the_next_frame_there_and_a_seek_while_playing_moves_it()
    {
        var clip = Numbered(44100 * 3);
        var (engine, driver, player) = Live(clip);
        using var _ = engine;
        player.Play();
        driver.Run(5);

        player.Stop();
        // The time is set after Stop, because Stop rewinds the position. Play must then start from
        // 0.5 s, frame 22050, and not from zero.
        player.Time = 0.5f;
        player.Play();
        driver.Step();
        Assert.Equal(Frames(clip, 22050, 1470), player.LastFrameSamples.ToArray());

        player.TimeSamples = 100_000;
        driver.Step();
        Assert.Equal(Frames(clip, 100_000, 1470), player.LastFrameSamples.ToArray());
    }

    [Fact]
    public void Pause_holds_the_position_and_plays_nothing_until_unpaused()
    {
        var clip = Numbered(44100);
        var (engine, driver, player) = Live(clip);
        using var _ = engine;
        player.Play();
        driver.Run(2);
        player.Pause();
        driver.Run(3);

        Assert.True(player.LastFrameSamples.IsEmpty);
        // Two steps of 1470 frames were played before the pause; the three paused steps must not
        // add to them.
        Assert.Equal(2940, player.TimeSamples);
        Assert.True(player.IsPaused);

        player.UnPause();
        driver.Step();
        Assert.Equal(Frames(clip, 2940, 1470), player.LastFrameSamples.ToArray());
    }

    [Fact]
    public void Stop_during_the_frame_after_the_advance_keeps_that_frames_samples_and_the_event_sees_the_same()
    {
        var clip = Numbered(44100);
        var (engine, driver, player) = Live(clip);
        using var _ = engine;
        var events = new List<(float[] Samples, int Channels, int Rate)>();
        // The samples are copied inside the handler, so the recorded event does not depend on the
        // player's buffer afterwards.
        player.SamplesPlayed += (p, samples, channels, rate) => events.Add((samples.ToArray(), channels, rate));
        player.Play();

        driver.Step();
        var seen = player.LastFrameSamples.ToArray();
        player.Stop();

        // Stop ends playback but leaves the samples already played in this frame readable. They
        // are cleared by the next step, which also raises no event.
        Assert.Equal(seen, player.LastFrameSamples.ToArray());
        var single = Assert.Single(events);
        Assert.Equal((2, 44100), (single.Channels, single.Rate));
        Assert.Equal(Frames(clip, 0, 1470), single.Samples);
        driver.Step();
        Assert.True(player.LastFrameSamples.IsEmpty);
        Assert.Single(events);
    }

    [Fact]
    public void Play_from_an_update_later_in_the_frame_counts_for_that_frame()
    {
        var clip = Numbered(44100);
        var (engine, _, player) = Live(clip);
        using var e = engine;
        var director = new SceneObject("director").AddComponent<Director>();
        director.Player = player;
        engine.AddToScene(director.SceneObject);
        // This tick lets both objects run once before the music is asked for, so the next tick
        // tests only the order within a frame.
        engine.Tick(1 / 30f);

        director.PlayNow = true;
        engine.Tick(1 / 30f);

        // Play is called after the player's own object has updated, yet the full 1470 frames are
        // expected. The position must therefore advance after the updates, not within them.
        Assert.Equal(Frames(clip, 0, 1470), player.LastFrameSamples.ToArray());
    }

    /// <summary>Starts the music from its own update, which runs after the player's object.</summary>
    private sealed class Director : Component
    {
        public AudioPlayer? Player;
        public bool PlayNow;

        protected internal override void Update()
        {
            if (PlayNow)
            {
                Player!.Play();
            }
        }
    }
}
