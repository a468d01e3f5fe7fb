/*
 * Checks how AudioMixer sums, resamples and positions the sound of the players in an engine, and
 * how it deals with output devices. FakeOutput stands in for the sound card and never pulls audio,
 * so the tests call Read themselves and get repeatable results. They tick the engine after
 * changing players and before reading the mix. AddPlayer and Constant supply sounds whose mixed
 * value can be worked out by hand.
 */
using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Scenery.Tests.Audio;

/// <summary>A sound device that only remembers how it was opened; the test pulls the mix itself.</summary>
internal sealed class FakeOutput(bool hasDevice = true) : IAudioOutput
{
    public List<(int Rate, int Channels)> Opened = [];
    public int Closed;

    /// <summary>
    /// The attempt is recorded even when the answer is false, so Opened counts tries and not
    /// successes.
    /// </summary>
    public bool Open(int sampleRate, int channels, AudioMixer mixer)
    {
        Opened.Add((sampleRate, channels));
        return hasDevice;
    }

    public void Close() => Closed++;
}

public sealed class AudioMixerTests
{
    private static AudioPlayer AddPlayer(Engine engine, AudioClip clip, float volume = 1f, bool mute = false)
    {
        var player = new SceneObject("p").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Volume = volume;
        player.Mute = mute;
        // The object joins the scene before Play is called, so the player belongs to an engine
        // when it starts.
        engine.AddToScene(player.SceneObject);
        player.Play();
        return player;
    }

    private static AudioClip Constant(float value, int rate, int channels, int frames = 44100) =>
        new("c", Enumerable.Repeat(value, frames * channels).ToArray(), rate, channels);

    [Fact]
    public void Playing_unmuted_players_are_summed_with_their_volume()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.For(engine);
        mixer.Attach(new FakeOutput());
        AddPlayer(engine, Constant(0.25f, 44100, 2));
        AddPlayer(engine, Constant(0.5f, 22050, 1), volume: 0.5f);
        AddPlayer(engine, Constant(0.9f, 44100, 2), mute: true);
        var paused = AddPlayer(engine, Constant(0.9f, 44100, 2));
        paused.Pause();
        engine.Tick(1 / 30f);

        var mix = new float[200];
        // Read returns frames, not floats: 200 floats for two speakers are 100 frames.
        Assert.Equal(100, mixer.Read(mix));

        // The expected level is 0.25 + 0.5 × 0.5 = 0.5. The muted or the paused player would each
        // add 0.9 if it were heard.
        Assert.All(mix, s => Assert.Equal(0.5f, s, 1e-6f));
    }

    [Fact]
    public void A_clip_at_another_rate_is_interpolated_to_the_output_rate_and_mono_feeds_every_speaker()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.For(engine);
        mixer.Attach(new FakeOutput());
        var ramp = Enumerable.Range(0, 22050).Select(i => i / 22050f).ToArray();
        var player = AddPlayer(engine, new AudioClip("ramp", ramp, 22050, 1));
        player.Pause(); // stay at the start while the mix is read
        player.Play();
        engine.Tick(0);

        var mix = new float[2 * 8];
        mixer.Read(mix);

        for (var k = 0; k < 8; k++)
        {
            // Output runs at twice the clip's rate, so output frame k lies at clip frame k / 2.
            // For k = 3 that is 1.5, halfway between samples 1 and 2 of the ramp.
            Assert.Equal(k / 2f / 22050f, mix[2 * k], 1e-7f);
            Assert.Equal(mix[2 * k], mix[(2 * k) + 1]);
        }
    }

    [Fact]
    public void The_output_follows_a_seek_of_the_player()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.For(engine);
        mixer.Attach(new FakeOutput());
        var ramp = Enumerable.Range(0, 44100 * 2).Select(i => i / 88200f).ToArray();
        var player = AddPlayer(engine, new AudioClip("ramp", ramp, 44100, 1));
        engine.Tick(0);
        mixer.Read(new float[2 * 100]);

        player.Time = 1f;
        engine.Tick(0);
        var mix = new float[2];
        mixer.Read(mix);

        // One second into the ramp is frame 44100, worth 44100 / 88200 = 0.5. Had the mixer read
        // on from its earlier position, the value would be near 0.001.
        Assert.Equal(0.5f, mix[0], 1e-6f);
    }

    [Fact]
    public void Without_a_sound_device_the_engine_is_silent_and_says_so_once_and_settings_reopen_a_device()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.For(engine);
        Assert.Equal((44100, 2), (mixer.OutputSampleRate, mixer.SpeakerChannels));

        Assert.False(mixer.Attach(new FakeOutput(hasDevice: false)));
        AddPlayer(engine, Constant(0.5f, 44100, 2));
        engine.Tick(1 / 30f);
        var mix = new float[20];
        mixer.Read(mix);
        Assert.All(mix, s => Assert.Equal(0f, s));
        Assert.Single(engine.Log.Entries, e => e.Message.Contains("No sound device", StringComparison.Ordinal));

        var device = new FakeOutput();
        Assert.True(mixer.Attach(device));
        mixer.OutputSampleRate = 48000;
        mixer.SpeakerChannels = 1;
        // Attaching opens the device once, and each changed setting opens it again with the other
        // setting kept. Both reopenings close the device first, hence two closes for three
        // openings.
        Assert.Equal([(44100, 2), (48000, 2), (48000, 1)], device.Opened);
        Assert.Equal(2, device.Closed);
    }
}
