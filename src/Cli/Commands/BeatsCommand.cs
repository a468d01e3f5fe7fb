/*
 * Parses the options of the beats command, scans a music file for beats and prints either the beat
 * times with a summary or the level frame by frame. Run checks the arguments first, then the file,
 * and only then calls BeatListening.Scan, whose frames feed both kinds of output. Results go to
 * stdout and errors to stderr; wrong arguments return BadUsage, while a missing or undecodable
 * file returns Failure.
 */
using System.Globalization;
using Glimmerly.Hosting;
using Scenery.Audio;

namespace Glimmerly.Cli.Commands;

/// <summary>glimmerly beats FILE [--threshold X] [--gain G] [--time-step S] [--csv]: the beats a beat theme would hear in a song.</summary>
public static class BeatsCommand
{
    /// <summary>
    /// The defaults are formatted at run time, so this cannot be a const; the invariant culture
    /// prints them with the decimal point that the parser below expects.
    /// </summary>
    public static readonly string Usage = $"""
        Usage: glimmerly beats FILE [--threshold X] [--gain G] [--time-step S] [--csv]
          Plays the music as an export does (30 frames a second) and prints what a beat theme hears:
          one line per beat with its time in seconds, then the mean time between beats.
          --threshold X   the level a beat crosses (default {BeatListening.DefaultThreshold.ToString(CultureInfo.InvariantCulture)}, a beat member's default)
          --gain G        the gain on the lowest band (default {BeatListening.DefaultGain.ToString(CultureInfo.InvariantCulture)}, the scenes' gain)
          --time-step S   seconds after a beat in which no other fires (default {BeatListening.DefaultTimeStep.ToString(CultureInfo.InvariantCulture)}, a beat member's default)
          --csv           one line per frame instead: time,level
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? file = null;
        var threshold = BeatListening.DefaultThreshold;
        var gain = BeatListening.DefaultGain;
        var timeStep = BeatListening.DefaultTimeStep;
        var csv = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    stdout.WriteLine(Usage);
                    return CommandLine.Success;
                case "--csv":
                    csv = true;
                    break;
                // An option given last, with no value after it, fails the guard and ends in the
                // default case as an unexpected argument.
                case "--threshold" or "--gain" or "--time-step" when i + 1 < args.Length:
                    // TryParse accepts "NaN" and "Infinity" as floats, hence the separate test for
                    // a finite value. Negative numbers pass, since the value is taken without
                    // looking at its leading dash.
                    if (!float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                    {
                        stderr.WriteLine($"glimmerly beats: {args[i]} takes a number, not '{args[i + 1]}'");
                        return CommandLine.BadUsage;
                    }

                    switch (args[i])
                    {
                        case "--threshold":
                            threshold = value;
                            break;
                        case "--gain":
                            gain = value;
                            break;
                        default:
                            timeStep = value;
                            break;
                    }

                    // Steps over the value just used, which would otherwise be taken for the file
                    // name or reported as unexpected.
                    i++;
                    break;
                // The first argument without a dash is the file; a second one falls through to the
                // error below. A file whose name begins with a dash can be given as "./-name".
                case var a when !a.StartsWith('-') && file == null:
                    file = a;
                    break;
                default:
                    stderr.WriteLine($"glimmerly beats: unexpected '{args[i]}'\n{Usage}");
                    return CommandLine.BadUsage;
            }
        }

        if (file == null)
        {
            stderr.WriteLine($"glimmerly beats: name a music file\n{Usage}");
            return CommandLine.BadUsage;
        }

        if (!File.Exists(file))
        {
            stderr.WriteLine($"glimmerly beats: {file} does not exist");
            return CommandLine.Failure;
        }

        IReadOnlyList<AudioSynchronizer.BeatFrame> frames;
        try
        {
            frames = BeatListening.Scan(file, threshold, gain, timeStep);
        }
        catch (Exception e) when (e is AudioDecodeException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"glimmerly beats: {file} could not be read as music: {e.Message}");
            return CommandLine.Failure;
        }

        var c = CultureInfo.InvariantCulture;
        if (csv)
        {
            stdout.WriteLine("time,level");
            foreach (var f in frames)
            {
                // Time has three fixed decimals, while the level drops trailing zeros: 0.5 stays
                // 0.5 and a third prints as 0.333.
                stdout.WriteLine(string.Create(c, $"{f.Time:0.000},{f.Level:0.###}"));
            }

            return CommandLine.Success;
        }

        var beats = AudioSynchronizer.BeatScan.Beats(frames);
        foreach (var t in beats)
        {
            stdout.WriteLine(string.Create(c, $"{t:0.000}"));
        }

        var mean = AudioSynchronizer.BeatScan.MeanInterval(beats);
        // The mean is null when there are too few beats to have an interval; the second text then
        // gives the loudest level as a guide for choosing a threshold. DefaultIfEmpty is there
        // because Max throws on an empty sequence. Both outcomes return Success, since the scan
        // itself worked.
        stdout.WriteLine(mean is { } m
            ? string.Create(c, $"{beats.Count} beats (the level crossing the threshold up or down), mean interval {m:0.000} s")
            : string.Create(c, $"{beats.Count} beats: too few for an interval; try a lower --threshold or a higher --gain (the loudest level was {frames.Select(f => f.Level).DefaultIfEmpty(0).Max():0.##})"));
        return CommandLine.Success;
    }
}
