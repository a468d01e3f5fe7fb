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
        new FixedStepDriver(engine).Run(10);
        if (!play)
        {
            player.Pause();
        }

        var spectrum = new float[bands];
        player.GetSpectrumData(spectrum, channel, window);
        return spectrum;
    }

    private static int Peak(float[] bands) => Array.IndexOf(bands, bands.Max());

    [Theory]
    [InlineData(1000, 44100, 128, 6)]
    [InlineData(5000, 44100, 128, 29)]
    [InlineData(3000, 48000, 256, 32)]
    [InlineData(2000, 22050, 512, 93)]
    public void A_pure_tone_peaks_in_the_band_of_its_frequency(double hz, int rate, int bands, int expectedBand)
    {
        var spectrum = SpectrumOf(new AudioClip("tone", Tone(rate, 1, hz), rate, 1), bands);

        Assert.Equal(expectedBand, Peak(spectrum));
    }

    [Theory]
    [InlineData(FftWindow.Rectangular)]
    [InlineData(FftWindow.Triangle)]
    [InlineData(FftWindow.Hamming)]
    [InlineData(FftWindow.Hann)]
    [InlineData(FftWindow.Blackman)]
    [InlineData(FftWindow.BlackmanHarris)]
    public void A_full_scale_sine_centred_on_a_band_reads_one_there_with_every_window(FftWindow window)
    {
        // 48000 / 2 / 256 = 93.75 Hz per band: 3000 Hz is band 32 exactly.
        var spectrum = SpectrumOf(new AudioClip("tone", Tone(48000, 1, 3000), 48000, 1), 256, window: window);

        Assert.Equal(32, Peak(spectrum));
        Assert.InRange(spectrum[32], 0.97f, 1.03f);
    }

    [Fact]
    public void Hamming_leaks_far_less_than_no_window_for_a_tone_between_bands()
    {
        var clip = new AudioClip("tone", Tone(44100, 1, 1000), 44100, 1);
        var plain = SpectrumOf(clip, 128, window: FftWindow.Rectangular);
        var hamming = SpectrumOf(clip, 128, window: FftWindow.Hamming);

        var farPlain = plain.Skip(20).Max();
        var farHamming = hamming.Skip(20).Max();
        Assert.True(farHamming < farPlain / 5, $"far leakage {farHamming} (Hamming) vs {farPlain} (none)");
    }

    [Fact]
    public void Each_channel_has_its_own_spectrum_and_nothing_shows_while_not_playing()
    {
        // Left 1000 Hz, right 5000 Hz.
        var clip = new AudioClip("stereo", Tone(44100, 1, 1000, 5000), 44100, 2);

        Assert.Equal(6, Peak(SpectrumOf(clip, 128, channel: 0)));
        Assert.Equal(29, Peak(SpectrumOf(clip, 128, channel: 1)));
        Assert.All(SpectrumOf(clip, 128, play: false), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(32)]
    [InlineData(16384)]
    public void A_band_count_that_is_not_a_power_of_two_in_range_is_refused(int bands)
    {
        var player = new AudioPlayer();
        Assert.Throws<ArgumentException>(() => player.GetSpectrumData(new float[bands], 0, FftWindow.Hamming));
    }
}
