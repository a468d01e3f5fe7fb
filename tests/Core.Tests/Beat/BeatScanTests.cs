using AudioSynchronizer;
using Scenery.Audio;

namespace Core.Tests.Beat;

public sealed class BeatScanTests
{
    /// <summary>
    /// A song of kicks at the tempo over a held bass line, a chord and off-beat hats: the kicks are where the
    /// beats must land; the bass, as loud in the lowest band as in music, must not make beats of its own.
    /// </summary>
    private static (AudioClip Clip, double[] Kicks) Song(int bpm, double seconds = 8, double firstKick = 0.5)
    {
        const int rate = 44100;
        var period = 60.0 / bpm;
        var samples = new float[(int)(seconds * rate)];
        var random = new Random(bpm);
        var kicks = new List<double>();
        for (var k = firstKick; k < seconds - 0.5; k += period)
        {
            kicks.Add(k);
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / rate;
            var bar = (int)(t / (period * 4));
            var bass = 0.22 * Math.Sin(2 * Math.PI * (bar % 2 == 0 ? 55 : 73.4) * t);
            var chord = 0.06 * (Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 277.2 * t) + Math.Sin(2 * Math.PI * 329.6 * t));
            var sinceHat = (t - firstKick + (period / 2)) % period;
            var hat = sinceHat >= 0 && sinceHat < 0.05 ? 0.05 * ((random.NextDouble() * 2) - 1) * Math.Exp(-sinceHat / 0.015) : 0;
            samples[i] = (float)(bass + chord + hat);
        }

        foreach (var k in kicks)
        {
            var start = (int)Math.Round(k * rate);
            double phase = 0;
            for (var i = 0; i < 0.4 * rate && start + i < samples.Length; i++)
            {
                var t = (double)i / rate;
                phase += 2 * Math.PI * (50 + (90 * Math.Exp(-t / 0.03))) / rate;
                samples[start + i] += (float)(0.6 * Math.Sin(phase) * Math.Exp(-t / 0.15));
            }
        }

        return (new AudioClip($"{bpm} bpm", samples, rate, 1), [.. kicks]);
    }

    [Theory]
    [InlineData(95)]
    [InlineData(128)]
    [InlineData(170)]
    public void Beats_rise_on_every_kick_within_a_frame_and_nowhere_else(int bpm)
    {
        var (clip, kicks) = Song(bpm);

        // The kick's tail and the bass beat against each other, so the level wobbles across the threshold
        // for a few frames after a kick; a time step of 0.15 s keeps that to the one beat.
        var frames = BeatScan.Listen(clip, threshold: 11, gain: Spectrolizer.SceneGain, timeStep: 0.15f);

        // A beat also fires when the level falls back below the threshold, later than the time step.
        var rises = frames.Where((f, i) => f.Beat && i > 0 && frames[i - 1].Level <= 11).Select(f => f.Time).ToList();
        Assert.Equal(kicks.Length, rises.Count);
        for (var i = 0; i < kicks.Length; i++)
        {
            Assert.InRange(rises[i] - kicks[i], -BeatRig.Step, BeatRig.Step);
        }

        Assert.All(BeatScan.Beats(frames), b => Assert.Contains(kicks, k => b - k >= -BeatRig.Step && b - k < 0.3));
    }

    [Fact]
    public void The_scan_plays_the_song_to_its_end_on_the_fixed_step_and_leaves_the_published_level_as_it_was()
    {
        var (clip, _) = Song(120, seconds: 3);
        Spectrolizer.spectrumValue = 4.5f;

        var frames = BeatScan.Listen(clip, threshold: 10, gain: Spectrolizer.SceneGain);

        Assert.Equal(4.5f, Spectrolizer.spectrumValue);
        Assert.InRange(frames.Count, 90, 92);
        Assert.Equal(Enumerable.Range(0, frames.Count).Select(i => Math.Round(i / 30.0, 3)), frames.Select(f => Math.Round(f.Time, 3)));
        Assert.Equal(0.5, BeatScan.MeanInterval([0.5, 1.0, 1.5]));
        Assert.Null(BeatScan.MeanInterval([0.5]));
    }
}
