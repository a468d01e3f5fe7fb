/*
 * Checks the levels and frequency bands that AudioPlayer.GetSpectrumData reports for known tones.
 * SpectrumOf plays a clip for ten fixed steps and takes one spectrum, and Peak names its loudest
 * band. Tests that follow the level over time drive a player themselves, by stepping the engine or
 * by setting the player's time. Expected values come from the band width, which is half the sample
 * rate divided by the number of bands, and from the window's coefficients.
 */
using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;
using static Scenery.Tests.Audio.AudioFixtures;

namespace Scenery.Tests.Audio;

public sealed class SpectrumTests
{
    private static float[] SpectrumOf(AudioClip clip, int bands, int channel = 0, FftWindow window = FftWindow.Hamming, bool play = true)
    {
        using var engine = new Engine();
        var player = new SceneObject("music").AddComponent<AudioPlayer>();
        player.Clip = clip;
        engine.AddToScene(player.SceneObject);
        player.Play();
        // Ten steps of 1/30 s put the position at a third of a second, inside the one-second tones
        // used here.
        new FixedStepDriver(engine).Run(10);
        if (!play)
        {
            // Pausing comes after the run, so the clip has a position with sound around it and
            // only the paused state can silence the spectrum.
            player.Pause();
        }

        var spectrum = new float[bands];
        player.GetSpectrumData(spectrum, channel, window);
        return spectrum;
    }

    private static int Peak(float[] bands) => Array.IndexOf(bands, bands.Max());

    [Theory]
    [InlineData(1000, 44100, 128, 5)] // bands of 172.3 Hz: 1000 Hz lies in [861, 1034)
    [InlineData(5000, 44100, 128, 29)]
    [InlineData(3050, 48000, 256, 32)] // bands of 93.75 Hz
    [InlineData(1990, 22050, 512, 92)] // bands of 21.5 Hz: two bins each
    public void A_pure_tone_peaks_in_the_band_that_spans_its_frequency(double hz, int rate, int bands, int expectedBand)
    {
        var spectrum = SpectrumOf(new AudioClip("tone", Tone(rate, 1, hz), rate, 1), bands);

        // For example, 5000 Hz over bands of 172.3 Hz gives 29.02, hence band 29.
        Assert.Equal(expectedBand, Peak(spectrum));
    }

    /// <summary>
    /// Each expected value is the sum of the window's coefficients divided by the first, which is
    /// the window's mean. With Hamming the tone's own bin reads 1 and its two neighbours 0.23 /
    /// 0.54 = 0.43 each, together 1.85. Without a window there is no spread, so the sum is 1.
    /// </summary>
    [Theory]
    [InlineData(FftWindow.Rectangular, 1.0)]
    [InlineData(FftWindow.Hamming, (0.54 + 0.46) / 0.54)]
    [InlineData(FftWindow.Hann, 2.0)]
    [InlineData(FftWindow.Blackman, (0.42 + 0.5 + 0.08) / 0.42)]
    [InlineData(FftWindow.BlackmanHarris, (0.35875 + 0.48829 + 0.14128 + 0.01168) / 0.35875)]
    public void A_full_scale_sine_reads_the_sum_of_its_window_lobe_in_its_band(FftWindow window, double expected)
    {
        // 48000 Hz over 4096 samples is 11.72 Hz a bin; 3093.75 Hz is bin 264, the middle of band 16 (bins 256 to 271),
        // so the whole lobe (the tone in its bin, the window's spread in the neighbours) falls inside the band.
        var spectrum = SpectrumOf(new AudioClip("tone", Tone(48000, 1, 3093.75), 48000, 1), 128, window: window);

        Assert.Equal(16, Peak(spectrum));
        Assert.InRange(spectrum[16], expected * 0.98, expected * 1.02);
    }

    [Theory]
    [InlineData(45)]
    [InlineData(62)]
    [InlineData(88)]
    [InlineData(117)]
    [InlineData(140)]
    public void The_lowest_band_reads_a_bass_tone_alike_wherever_in_the_band_it_lies(double hz)
    {
        // Band 0 spans 0 to 172 Hz at 44.1 kHz; a sine of amplitude 0.5 reads close to 0.5 times Hamming's lobe sum.
        var tone = Tone(44100, 1, hz).Select(v => v * 0.5f).ToArray();
        var spectrum = SpectrumOf(new AudioClip("bass", tone, 44100, 1), 128);

        // Hamming's lobe sum is 1.85, so half amplitude should read about 0.93; the bounds allow
        // 0.875 to 1.125. Band 2 starts at about 345 Hz, well above these tones, and must stay
        // below a twentieth of that.
        Assert.InRange(spectrum[0], 0.5 * 1.75, 0.5 * 2.25);
        Assert.True(spectrum[2] < spectrum[0] / 20, $"band 2 reads {spectrum[2]} against {spectrum[0]}");
    }

    [Fact]
    public void The_lowest_band_is_steady_from_frame_to_frame_on_steady_music()
    {
        // A bass note, a kick-free pad above it and a little noise: nothing in it changes, so neither should the level.
        var random = new Random(3);
        // The fixed seed gives the same noise on every run, so the narrow limit below cannot fail
        // by chance.
        var samples = new float[44100 * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / 44100.0;
            samples[i] = (float)((0.4 * Math.Sin(2 * Math.PI * 73 * t)) + (0.2 * Math.Sin(2 * Math.PI * 440 * t)) + (0.05 * ((random.NextDouble() * 2) - 1)));
        }

        using var engine = new Engine();
        var player = new SceneObject("music").AddComponent<AudioPlayer>();
        player.Clip = new AudioClip("steady", samples, 44100, 1);
        engine.AddToScene(player.SceneObject);
        player.Play();
        var driver = new FixedStepDriver(engine);
        driver.Run(5);
        var levels = new List<float>();
        var spectrum = new float[128];
        for (var f = 0; f < 60; f++)
        {
            driver.Step();
            player.GetSpectrumData(spectrum, 0, FftWindow.Hamming);
            levels.Add(spectrum[0]);
        }

        // The loudest of 60 successive readings, two seconds of playing, may exceed the quietest
        // by less than 5 %.
        Assert.True(levels.Max() / levels.Min() < 1.05, $"band 0 ranged from {levels.Min()} to {levels.Max()}");
    }

    [Fact]
    public void The_lowest_band_hears_the_music_around_the_play_position()
    {
        // Silence, then a second of 80 Hz, then silence again.
        var samples = new float[44100 * 3];
        for (var i = 44100; i < 88200; i++)
        {
            samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 80 * i / 44100.0));
        }

        using var engine = new Engine();
        var player = new SceneObject("music").AddComponent<AudioPlayer>();
        player.Clip = new AudioClip("burst", samples, 44100, 1);
        engine.AddToScene(player.SceneObject);
        player.Play();
        var spectrum = new float[128];
        float LevelAt(double seconds)
        {
            // No step is run between readings: setting the time alone must move the stretch of the
            // clip that is analysed.
            player.Time = (float)seconds;
            player.GetSpectrumData(spectrum, 0, FftWindow.Hamming);
            return spectrum[0];
        }

        // The window is centred on the play position, so it reaches this many seconds to either
        // side. At 1.0 - half - 0.001 it ends a millisecond before the tone starts and must read
        // zero. At 1.0 + half it begins where the tone begins and is filled by it, which should
        // read about 0.5 × 1.85 = 0.93.
        var half = AudioPlayer.SpectrumWindowFrames / 2 / 44100.0;
        Assert.Equal(0, LevelAt(1.0 - half - 0.001), 3);
        Assert.InRange(LevelAt(1.0 - (half * 0.9)), 0.01, 0.35); // the tone lies in the window's faint newest tenth
        Assert.InRange(LevelAt(1.0), 0.5, 1.1); // half the window: a shorter tone spreads over more of the band's bins
        Assert.InRange(LevelAt(1.0 + half), 0.85, 1.1);
        Assert.InRange(LevelAt(1.5), 0.85, 1.1);
        Assert.InRange(LevelAt(2.0), 0.5, 1.1);
        Assert.Equal(0, LevelAt(2.0 + half + 0.001), 3);
    }

    [Fact]
    public void Hamming_leaks_far_less_than_no_window_for_a_tone_between_bands()
    {
        var clip = new AudioClip("tone", Tone(44100, 1, 1000), 44100, 1);
        var plain = SpectrumOf(clip, 128, window: FftWindow.Rectangular);
        var hamming = SpectrumOf(clip, 128, window: FftWindow.Hamming);

        // The tone lies in band 5. Band 20 starts near 3445 Hz, so whatever shows from there up is
        // leakage and not the tone itself.
        var farPlain = plain.Skip(20).Max();
        var farHamming = hamming.Skip(20).Max();
        Assert.True(farHamming < farPlain / 5, $"far leakage {farHamming} (Hamming) vs {farPlain} (none)");
    }

    [Fact]
    public void Each_channel_has_its_own_spectrum_and_nothing_shows_while_not_playing()
    {
        // Left 1000 Hz, right 5000 Hz.
        var clip = new AudioClip("stereo", Tone(44100, 1, 1000, 5000), 44100, 2);

        Assert.Equal(5, Peak(SpectrumOf(clip, 128, channel: 0)));
        Assert.Equal(29, Peak(SpectrumOf(clip, 128, channel: 1)));
        Assert.All(SpectrumOf(clip, 128, play: false), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// 100 lies between two powers of two, while 32 and 16384 are powers of two outside the
    /// accepted range.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(32)]
    [InlineData(16384)]
    public void A_band_count_that_is_not_a_power_of_two_in_range_is_refused(int bands)
    {
        // The player has no clip and belongs to no scene, so the count must be checked before
        // either matters. Assert.Throws wants exactly ArgumentException; a derived type would fail
        // the test.
        var player = new AudioPlayer();
        Assert.Throws<ArgumentException>(() => player.GetSpectrumData(new float[bands], 0, FftWindow.Hamming));
    }
}
