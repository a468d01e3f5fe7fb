/*
 * Turns a song recipe into a finished stereo mix in memory. Render allocates a left and a right
 * buffer for the whole track; the voices (Pad, Bass, Kick, Hat, Clap, Lead) add their samples into
 * them from a start time in seconds and stop at the buffer's end. One seeded Random runs through
 * the drums and then the melody, so the order and number of draws shape the result. Melody, Pump
 * and Master have to follow the bars in that order: the ducking must reach the lead and its echo,
 * and it can subtract the kick only before Master bends the mix.
 */
namespace Glimmerly.ThemeKit.Music;

/// <summary>
/// Renders a <see cref="SongStyle"/> to interleaved stereo float PCM: soft detuned pads, a plucked bass,
/// a kick on every beat, hats on the off-beats, claps, and a pentatonic melody with an echo, faded in and
/// out. Oscillators read band-limited wavetables, so the sound is clean and rendering is quick.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    private const int TableSize = 4096;

    // Chord of each bar as semitones from the key: I, V, vi, IV, voiced close around the key note.
    private static readonly int[][] Chords = [[0, 4, 7, 12], [-1, 2, 7, 11], [-3, 0, 4, 9], [-3, 0, 5, 9]];
    /// <summary>
    /// Bass roots in the same order as Chords. Both tables are indexed by b % 4, so a new
    /// progression has to change both, and the chord test in Degree too.
    /// </summary>
    private static readonly int[] ChordRoots = [0, 7, 9, 5];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>
    /// The series stops at 24 partials to stay under half the sample rate: a pad note at 523 Hz
    /// reaches about 12.6 kHz.
    /// </summary>
    private static readonly float[] Saw = Table(n => 1f / n, 24);
    private static readonly float[] Soft = Table(n => n == 1 ? 1f : n == 2 ? 0.25f : n == 3 ? 0.08f : 0f, 3);
    /// <summary>
    /// Odd harmonics at 1/n² with alternating sign: +1, -1/9, +1/25 and so on up to n = 15.
    /// </summary>
    private static readonly float[] Triangle = Table(n => n % 2 == 1 ? 1f / (n * n) * (((n - 1) / 2) % 2 == 0 ? 1 : -1) : 0f, 15);

    /// <summary>The track as interleaved left/right samples at <see cref="SampleRate"/>.</summary>
    public static float[] Render(SongStyle style)
    {
        // For 16 bars at 100 beats a minute: 16 × 2.4 s + 1.5 s = 39.9 s, about 1.76 million
        // frames.
        var frames = (int)(style.Seconds * SampleRate);
        var left = new float[frames];
        var right = new float[frames];
        // Hats and claps draw from this before the melody does, so changing Bars or Claps also
        // changes the tune that a seed gives.
        var random = new Random(style.Seed);
        var beat = style.BeatSeconds;
        var bar = style.BarSeconds;
        var kicks = new List<double>();

        for (var b = 0; b < style.Bars; b++)
        {
            var chord = b % 4;
            var t0 = b * bar;
            var last = b == style.Bars - 1;

            // Pads ring a little past the bar and fade in slowly, so chords melt into each other.
            for (var i = 0; i < Chords[chord].Length; i++)
            {
                var note = style.KeyMidi + Chords[chord][i];
                var pan = i % 2 == 0 ? -0.35f : 0.35f;
                // The last chord rings 1.4 s past its bar, just inside the 1.5 s tail that Seconds
                // adds.
                Pad(left, right, t0, bar + (last ? 1.4 : 0.35), Hz(note), style.PadBrightness, pan, 0.11f);
            }

            // Bars 0 and 1 have pads and hats but no drums or bass; the last bar drops the drums
            // and keeps the bass under the final chord.
            var drums = b >= 2 && !last;
            // Two octaves below the key, with roots more than six semitones up dropped one octave
            // further to keep the line low. In key 60 the four chords give 36, 31, 33 and 41.
            var bass = style.KeyMidi - 24 + ChordRoots[chord] - (ChordRoots[chord] > 6 ? 12 : 0);
            if (b >= 2)
            {
                // Root on the beat, the octave on the off-beats of two and four.
                double[] at = [0, 1.5, 2, 3.5];
                int[] octave = [0, 12, 0, 12];
                for (var i = 0; i < at.Length; i++)
                {
                    Bass(left, right, t0 + (at[i] * beat), beat * (i % 2 == 0 ? 1.3 : 0.45), Hz(bass + octave[i]), 0.3f);
                }
            }

            for (var q = 0; q < 4; q++)
            {
                var tb = t0 + (q * beat);
                if (drums)
                {
                    Kick(left, right, tb, 0.62f);
                    // Pump needs the same start times, in seconds, to find each kick again in the
                    // mix.
                    kicks.Add(tb);
                    if (style.Claps && q % 2 == 1)
                    {
                        Clap(left, right, tb, 0.22f, random);
                    }
                }

                if (!last)
                {
                    Hat(left, right, tb + (beat / 2), 0.16f, 0.035, random);
                    // From bar 4, where the melody also enters, quieter hats fill the sixteenths
                    // between beat and off-beat.
                    if (b >= 4)
                    {
                        Hat(left, right, tb + (beat / 4), 0.05f, 0.02, random);
                        Hat(left, right, tb + (beat * 3 / 4), 0.05f, 0.02, random);
                    }
                }
            }
        }

        Melody(left, right, style, random);
        Pump(left, right, kicks);
        return Master(left, right);
    }

    /// <summary>
    /// Equal temperament from MIDI note 69 at 440 Hz: twelve semitones double the pitch, so 81
    /// gives 880 Hz.
    /// </summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Pad(float[] left, float[] right, double start, double length, double hz, float brightness, float pan, float level)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var cutoff = 500 + (brightness * 2200);
        // Converts a cutoff in hertz to the step of a one-pole filter. Brightness 0.5 means 1600
        // Hz and a step of about 0.2; a higher brightness lets the filter follow the saw faster.
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate));
        float y1 = 0, y2 = 0;
        double p1 = 0.13, p2 = 0.61, p3 = 0.37;
        // Steps are in table entries per sample. Two saws sit 7 cents above and below the note so
        // they beat slowly against each other, and the third oscillator sounds an octave lower.
        var d1 = hz * Math.Pow(2, 7 / 1200.0) * TableSize / SampleRate;
        var d2 = hz * Math.Pow(2, -7 / 1200.0) * TableSize / SampleRate;
        var d3 = hz * 0.5 * TableSize / SampleRate;
        var (gl, gr) = Pan(pan);
        for (var i = 0; i < n && s0 + i < left.Length; i++)
        {
            var t = (double)i / SampleRate;
            // Rises over 0.45 s and falls to zero over the last 0.5 s. The next bar's pad starts
            // 0.35 s before this one ends, so the two fades overlap.
            var env = Math.Min(1, t / 0.45) * Math.Min(1, (length - t) / 0.5);
            var x = Read(Saw, p1) + Read(Saw, p2) + (0.6f * Read(Soft, p3));
            p1 += d1;
            p2 += d2;
            p3 += d3;

            // Two one-pole low-passes in a row round the saw into a pad.
            y1 += a * (x - y1);
            y2 += a * (y1 - y2);
            var v = (float)(y2 * env) * level;
            left[s0 + i] += v * gl;
            right[s0 + i] += v * gr;
        }
    }

    private static void Bass(float[] left, float[] right, double start, double length, double hz, float level)
    {
        var s0 = (int)(start * SampleRate);
        // The extra 0.08 s leaves room for the release after the note's length; with its 25 ms
        // time constant the level is down to about 4% by then.
        var n = (int)((length + 0.08) * SampleRate);
        var d = hz * TableSize / SampleRate;
        double p = 0;
        for (var i = 0; i < n && s0 + i < left.Length; i++)
        {
            var t = (double)i / SampleRate;
            var env = Math.Min(1, t / 0.006) * (0.55 + (0.45 * Math.Exp(-t / 0.12))) * (t < length ? 1 : Math.Exp(-(t - length) / 0.025));
            var v = Read(Soft, p) * (float)env * level;
            p += d;
            left[s0 + i] += v;
            right[s0 + i] += v;
        }
    }

    private static void Kick(float[] left, float[] right, double start, float level)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(0.45 * SampleRate);
        double phase = 0;
        for (var i = 0; i < n && s0 + i < left.Length; i++)
        {
            var t = (double)i / SampleRate;
            var f = 48 + (110 * Math.Exp(-t / 0.035));
            // The pitch drops from 158 towards 48 Hz, so the phase is summed step by step.
            // Computing it as frequency times time would bend the sweep.
            phase += 2 * Math.PI * f / SampleRate;
            var env = Math.Exp(-t / 0.2) * Math.Min(1, t / 0.002);
            var click = t < 0.004 ? 0.3 * (1 - (t / 0.004)) : 0;
            var v = (float)((Math.Sin(phase) * env) + click) * level;
            left[s0 + i] += v;
            right[s0 + i] += v;
        }
    }

    private static void Hat(float[] left, float[] right, double start, float level, double decay, Random random)
    {
        var s0 = (int)(start * SampleRate);
        // Six time constants, after which the noise is down to about 0.25% and can stop without a
        // click. Each sample takes one draw from the shared Random.
        var n = (int)(decay * 6 * SampleRate);
        float x1 = 0, x2 = 0;
        for (var i = 0; i < n && s0 + i < left.Length; i++)
        {
            var t = (double)i / SampleRate;
            var x = (float)((random.NextDouble() * 2) - 1);

            // Differences of noise keep only its top: a crisp, thin hat.
            var h = x - (2 * x1) + x2;
            x2 = x1;
            x1 = x;
            var v = h * (float)Math.Exp(-t / decay) * level * 0.5f;
            left[s0 + i] += v * 0.8f;
            right[s0 + i] += v;
        }
    }

    private static void Clap(float[] left, float[] right, double start, float level, Random random)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(0.25 * SampleRate);
        float lp = 0, prev = 0;
        for (var i = 0; i < n && s0 + i < left.Length; i++)
        {
            var t = (double)i / SampleRate;

            // Three quick bursts and a short tail, band-limited noise.
            var burst = t < 0.03 ? Math.Exp(-(t % 0.01) / 0.003) : Math.Exp(-(t - 0.03) / 0.07);
            var x = (float)((random.NextDouble() * 2) - 1);
            lp += 0.35f * (x - lp);
            // The difference of neighbouring low-passed samples removes the lows, which together
            // with the smoothing above leaves a middle band.
            var band = lp - prev;
            prev = lp;
            var v = band * (float)burst * level * 2.2f;
            left[s0 + i] += v;
            right[s0 + i] += v * 0.9f;
        }
    }

    private static void Melody(float[] left, float[] right, SongStyle style, Random random)
    {
        // A four-bar phrase of eighths and quarters, played twice per eight bars with a new ending.
        var phrase = Phrase(random, 4);
        var answer = Phrase(random, 4);
        var echoL = new float[left.Length];
        var echoR = new float[right.Length];
        var beat = style.BeatSeconds;
        var bar = style.BarSeconds;
        // Starts at bar 4 and goes in blocks of four bars, alternating the two phrases: bars 4 to
        // 7 take phrase, 8 to 11 answer, 12 to 15 phrase again.
        for (var block = 4; block < style.Bars - 1; block += 4)
        {
            var notes = ((block - 4) / 4) % 2 == 0 ? phrase : answer;
            foreach (var (at, length, degree) in notes)
            {
                var b = block + (int)(at / 4);
                // A block may run past the end, so its notes are cut at the last bar. In an 18-bar
                // song the block at 16 plays just its first bar.
                if (b >= style.Bars - 1)
                {
                    continue;
                }

                // Blocks start on multiples of four, so b % 4 is the same chord index that Render
                // uses for the bar.
                var note = style.KeyMidi + 12 + Degree(degree, b % 4);
                Lead(echoL, echoR, left, right, (block * bar) + (at * beat), length * beat * 0.95, Hz(note), style);
            }
        }

        // A dotted-eighth echo, bouncing between the sides.
        var delay = (int)(beat * 0.75 * SampleRate);
        for (var i = delay; i < left.Length; i++)
        {
            // Going forwards matters: the sample read from one delay earlier already holds its own
            // echoes, so each repeat feeds the next at 0.4 of its level and on the opposite side.
            echoL[i] += echoR[i - delay] * 0.4f;
            echoR[i] += echoL[i - delay] * 0.4f;
        }

        for (var i = delay; i < left.Length; i++)
        {
            left[i] += echoR[i - delay] * 0.55f;
            right[i] += echoL[i - delay] * 0.55f;
        }
    }

    /// <summary>Notes of a phrase: start in beats from the phrase's start, length in beats, scale degree.</summary>
    private static List<(double At, double Length, int Degree)> Phrase(Random random, int bars)
    {
        var notes = new List<(double, double, int)>();
        var degree = 4;
        for (var b = 0; b < bars; b++)
        {
            var t = 0.0;
            while (t < 4)
            {
                // Every draw here advances the shared sequence, even when the length is replaced
                // below, so adding, removing or reordering draws changes the tune of existing
                // seeds.
                var length = random.Next(3) == 0 ? 1.0 : 0.5;
                if (b == bars - 1 && t >= 2)
                {
                    // From the third beat of the last bar one step fills what is left, so a phrase
                    // closes on a long note or a rest: t = 2.5 gives 1.5 beats.
                    length = 4 - t;
                }

                // About one step in six is silent, but not a bar's first. The draw stands before
                // the test of t, so it also happens on the first step.
                var rest = random.Next(6) == 0 && t > 0;
                if (!rest)
                {
                    // The tune walks at most two degrees at a time within 0 to 8, which keeps
                    // Degree's index from going negative.
                    degree = Math.Clamp(degree + random.Next(-2, 3), 0, 8);
                    notes.Add(((b * 4) + t, length, degree));
                }

                t += length;
            }
        }

        return notes;
    }

    /// <summary>A degree of the pentatonic scale; on the chord's root the note leans to the chord.</summary>
    private static int Degree(int degree, int chord)
    {
        // Five degrees make an octave: degree 8 is octave 1, entry 3, so 7 + 12 = 19 semitones.
        // Over the vi or IV chord degree 6 would be 14 and becomes 12.
        var octave = degree / Pentatonic.Length;
        var note = Pentatonic[degree % Pentatonic.Length] + (12 * octave);

        // Over the vi and IV chords the key note sits better than the second.
        return chord is 2 or 3 && note % 12 == 2 ? note - 2 : note;
    }

    private static void Lead(float[] echoL, float[] echoR, float[] left, float[] right, double start, double length, double hz, SongStyle style)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)((length + 0.3) * SampleRate);
        var table = style.BellLead ? Soft : Triangle;
        var d = hz * TableSize / SampleRate;
        double p = 0, bell = 0;
        for (var i = 0; i < n && s0 + i < left.Length; i++)
        {
            var t = (double)i / SampleRate;
            // Vibrato of 0.4% at 5.2 Hz, held back for 0.15 s so short notes start straight. It
            // scales the phase step and not the phase, so the wave stays continuous.
            var vibrato = t > 0.15 ? 1 + (0.004 * Math.Sin(2 * Math.PI * 5.2 * t)) : 1;
            // The bell dies away from its start, more slowly for longer notes; the flute holds
            // near 0.7 for the length and then releases.
            var env = style.BellLead
                ? Math.Min(1, t / 0.004) * Math.Exp(-t / (0.25 + (length * 0.3)))
                : Math.Min(1, t / 0.02) * (0.7 + (0.3 * Math.Exp(-t / 0.1))) * (t < length ? 1 : Math.Exp(-(t - length) / 0.06));
            var x = Read(table, p);
            if (style.BellLead)
            {
                // A quiet partial a twelfth above gives the bell its shine.
                x += 0.3f * Read(Soft, bell) * (float)Math.Exp(-t / 0.12);
                // Slightly more than three times the note, so the partial drifts against the third
                // harmonic already in Soft.
                bell += d * 3.01;
            }

            p += d * vibrato;
            var v = x * (float)env * style.LeadLevel * 0.22f;
            left[s0 + i] += v;
            right[s0 + i] += v;
            // The echo buffers get unequal shares, so the repeats differ in strength as they swap
            // sides.
            echoL[s0 + i] += v * 0.5f;
            echoR[s0 + i] += v * 0.3f;
        }
    }

    /// <summary>Everything but the kick ducks a little under each kick, so the beat breathes.</summary>
    private static void Pump(float[] left, float[] right, List<double> kicks)
    {
        var kick = (int)(0.45 * SampleRate);
        var kickL = new float[kick];
        // Kick uses no random numbers, so it can be rendered again to match those in the mix. The
        // level 0.62 and the 0.45 s length have to stay equal to the ones in Render and Kick.
        Kick(kickL, new float[kick], 0, 0.62f);
        foreach (var k in kicks)
        {
            // Rounds as Kick does, so the copy lines up to the sample.
            var s0 = (int)(k * SampleRate);
            for (var i = 0; i < (int)(0.3 * SampleRate) && s0 + i < left.Length; i++)
            {
                var t = (double)i / SampleRate;
                // The rest of the mix falls to 0.65 at the hit and is back to about 0.99 when the
                // 0.3 s window ends.
                var duck = (float)(1 - (0.35 * Math.Exp(-t / 0.09)));
                var own = i < kick ? kickL[i] : 0;

                // The kick itself is taken out, ducked with the rest, and put back whole.
                left[s0 + i] = ((left[s0 + i] - own) * duck) + own;
                right[s0 + i] = ((right[s0 + i] - own) * duck) + own;
            }
        }
    }

    private static float[] Master(float[] left, float[] right)
    {
        var n = left.Length;
        var fadeIn = (int)(1.0 * SampleRate);
        var fadeOut = (int)(3.0 * SampleRate);
        // A tiny floor, so a silent mix does not divide by zero below.
        var peak = 1e-6f;
        var output = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            // One second in and three seconds out; the two ramps multiply, so they can overlap in
            // a short track.
            var g = Math.Min(1f, (float)i / fadeIn) * Math.Min(1f, (float)(n - i) / fadeOut);
            var l = MathF.Tanh(left[i] * 1.1f) * g;
            var r = MathF.Tanh(right[i] * 1.1f) * g;
            output[2 * i] = l;
            output[(2 * i) + 1] = r;
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }

        // The peak is known only after the whole first pass, so scaling takes a second one; the
        // loudest sample ends at 0.89.
        var scale = 0.89f / peak;
        for (var i = 0; i < output.Length; i++)
        {
            output[i] *= scale;
        }

        return output;
    }

    /// <summary>
    /// Equal-power panning: the squares of the two gains add up to the same sum at any pan. Centre
    /// gives about 1 and 1, and -0.35 gives about 1.16 left and 0.80 right.
    /// </summary>
    private static (float Left, float Right) Pan(float pan) => (MathF.Sqrt((1 - pan) / 2) * 1.41f, MathF.Sqrt((1 + pan) / 2) * 1.41f);

    private static float Read(float[] table, double phase)
    {
        // The phase counts table entries and keeps growing; the mask wraps it, which works because
        // TableSize is a power of two. Phase 4096.25 reads entry 0 with a fraction of 0.25.
        var i = (int)phase & (TableSize - 1);
        var f = (float)(phase - Math.Floor(phase));
        var a = table[i];
        var b = table[(i + 1) & (TableSize - 1)];
        return a + ((b - a) * f);
    }

    /// <summary>
    /// Sums count sine harmonics over one cycle and scales the largest value to 1, so the tables
    /// are equally loud at their peak. At least one harmonic must be non-zero, or the division by
    /// peak fails.
    /// </summary>
    private static float[] Table(Func<int, float> harmonic, int count)
    {
        var table = new float[TableSize];
        var peak = 0f;
        for (var i = 0; i < TableSize; i++)
        {
            var x = 0.0;
            for (var n = 1; n <= count; n++)
            {
                x += harmonic(n) * Math.Sin(2 * Math.PI * n * i / TableSize);
            }

            table[i] = (float)x;
            peak = Math.Max(peak, Math.Abs(table[i]));
        }

        for (var i = 0; i < TableSize; i++)
        {
            table[i] /= peak;
        }

        return table;
    }
}
