/*
 * Makes a love calculator result from the command line by driving a headless session through the
 * steps a user would take. Run parses the options into LoveOptions and turns exceptions into
 * messages and exit codes; Make checks the input files, prepares the output and a temporary work
 * folder, and opens the session; Drive feeds in photos and names, waits for the percentage and
 * saves. The order in Drive matters, because each step waits for the state that the one before it
 * brings about. Only the two result lines go to stdout, so a script can read them while progress
 * and errors go to stderr.
 */
using System.Globalization;
using Glimmerly.Hosting;
using GlimmerlyTunes;

namespace Glimmerly.Cli.Commands;

/// <summary>
/// glimmerly love: two photos and two names become the love calculator's animated result, recorded to an MP4
/// or saved as a 720 × 1280 still, through the same host messages the window sends. Prints the percentage.
/// </summary>
public static class LoveCommand
{
    public const string Usage = """
        glimmerly love - the love calculator: two photos and two names, an animated result

        Usage:
          glimmerly love --photos YOURS BELOVED --names "NAME1" "NAME2" [options]

        Options:
          --photos A B        Your photo and the beloved's photo.
          --names N1 N2       Your name and the beloved's name.
          --image             Save the result as a 720 x 1280 still picture (.png) instead of an MP4.
          --out PATH          A folder, or the .mp4 (.png with --image) file to write (default: out).
          --theme NAME        The design of the result: "Love Meter" (default) or "Sweetheart".
          --themes DIR        The themes folder that holds the love result themes.
          --language NAME     The language of the core's own texts (English, Hindi, Urdu, Arabic,
                              Portuguese, German, Japanese).
          --ffmpeg PATH       The ffmpeg to use.
          -q, --quiet         No progress lines.
          -h, --help          Show this help.

        Prints the percentage on the first line and the path of the file on the second.
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        LoveOptions options;
        try
        {
            options = LoveOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("glimmerly love: " + e.Message);
            stderr.WriteLine(Usage);
            return CommandLine.BadUsage;
        }

        if (options.Help)
        {
            stdout.WriteLine(Usage);
            return CommandLine.Success;
        }

        try
        {
            // Quiet hands Make a null writer, which drops the progress lines but leaves errors and
            // the two result lines as they are.
            var (percent, path) = Make(options, options.Quiet ? null : stderr);
            stdout.WriteLine(percent.ToString(CultureInfo.InvariantCulture) + "%");
            stdout.WriteLine(path);
            return CommandLine.Success;
        }
        catch (RenderException e)
        {
            stderr.WriteLine("glimmerly love: " + e.Message);
            return CommandLine.Failure;
        }
    }

    private static (int Percent, string Path) Make(LoveOptions o, TextWriter? progress)
    {
        var themesDir = ThemeCatalog.FindThemesDirectory(o.ThemesDirectory)
            ?? throw new RenderException("no themes folder found: build the sample themes with ./run.sh or scripts/build-themes.sh, or pass --themes DIR");
        var package = o.Design.Package(themesDir);
        if (!File.Exists(package))
        {
            throw new RenderException($"the love result theme {o.Design.Name} is missing ({package}): build the sample themes with scripts/build-themes.sh");
        }

        // The photos are checked before ResolveOutput, which may create the output folder, so a
        // mistyped photo path leaves no new folder behind.
        foreach (var photo in o.Photos)
        {
            if (!File.Exists(photo))
            {
                throw new RenderException($"the photo {photo} does not exist");
            }
        }

        var output = RenderInputs.ResolveOutput(o.Out, still: o.Image);
        // The work folder holds this run's own preferences file. The session is declared inside
        // the try block, so it is disposed before the finally block deletes the folder.
        var work = Directory.CreateTempSubdirectory("glimmerly-love").FullName;
        try
        {
            var settings = new CoreSettings
            {
                FfmpegPath = o.Ffmpeg,
                LoveThemePackagePath = package,
                LoveMusicPath = o.Design.Song(themesDir),
                DefaultTrackPath = Path.Combine(themesDir, "_shared", "Perception.mp3"),
            };
            using var s = new HeadlessSession(output.Directory, output.Directory, preferencesFile: Path.Combine(work, "preferences.json"), settings: settings);
            try
            {
                return Drive(s, o, output, progress);
            }
            catch (RenderException)
            {
                // The folder goes only if this run created it and it is still empty; a folder that
                // was there before stays.
                output.RemoveIfUnused();
                throw;
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static (int Percent, string Path) Drive(HeadlessSession s, LoveOptions o, OutputTarget output, TextWriter? progress)
    {
        var session = s.Session;
        var outcome = s.Outcomes;
        if (o.Language != null)
        {
            session.ChangeLanguage(o.Language);
        }

        // The calculator has to be open before it can take photos, and the photos have to be
        // loaded before the names are set and the result is calculated.
        session.EnterLoveCalculator();
        s.RunUntil(() => session.IsLoveInputOpen, 30);
        session.GiveLovePhotos([.. o.Photos]);
        if (!s.WaitFor(() => session.HasLovePhotos, TimeSpan.FromSeconds(30)))
        {
            throw new RenderException("the photos could not be loaded: " + string.Join(", ", o.Photos.Select(Path.GetFileName)));
        }

        // The condition is never true, so the second argument alone limits this run. It lets the
        // session move on before the names arrive.
        s.RunUntil(() => false, 1);
        session.SetLoveNames(o.Names[0], o.Names[1]);
        if (!session.CalculateLove(out var reason))
        {
            throw new RenderException(reason);
        }

        // Both must hold: the result theme has settled and the percentage is known. When time runs
        // out, a recorded theme failure is a better reason than the general message, so it comes
        // first.
        if (!s.WaitFor(() => outcome.ThemeSettled && session.LovePercentage != null, TimeSpan.FromSeconds(60)))
        {
            throw new RenderException(outcome.ThemeFailure ?? "the love result did not show in time");
        }

        // The wait above ends well only once LovePercentage is set, so it cannot be null here. The
        // cast drops any fraction.
        var percent = (int)session.LovePercentage!.Value;
        progress?.WriteLine($"glimmerly love: {o.Names[0]} and {o.Names[1]}: {percent}%");
        s.RunUntil(() => false, 3);
        session.SaveLoveAs(o.Image);
        // Earlier export results are cleared before the save starts, so that the wait below can
        // only be ended by this save.
        outcome.ClearExport();
        session.SaveLove();
        progress?.WriteLine(o.Image ? "glimmerly love: saving the still picture" : "glimmerly love: recording the result");
        if (!s.WaitFor(() => outcome.ExportSettled, TimeSpan.FromMinutes(5)))
        {
            throw new RenderException("the result was not saved in time");
        }

        // Only the failure that belongs to the requested kind is read. If the export settles
        // without that failure and without that kind of file, the next check reports the wrong
        // kind.
        if ((o.Image ? outcome.StillFailure : outcome.RecordingFailure) is { } failure)
        {
            throw new RenderException("the result could not be saved: " + failure);
        }

        var made = (o.Image ? outcome.Still : outcome.Recording) ?? throw new RenderException("the export made the wrong kind of file");
        // With a folder as output, the name given by the core stands. With a named file, the
        // result is moved there, and the move refuses to replace a file that has appeared since
        // ResolveOutput found the name free.
        if (output.File is { } file)
        {
            File.Move(made, file, overwrite: false);
            made = file;
        }

        return (percent, made);
    }
}

/// <summary>The options of glimmerly love.</summary>
public sealed class LoveOptions
{
    public List<string> Photos { get; } = [];

    public List<string> Names { get; } = [];

    public bool Image { get; private set; }

    public string Out { get; private set; } = "out";

    public string? ThemesDirectory { get; private set; }

    /// <summary>The design of the result.</summary>
    public LoveDesign Design { get; private set; } = LoveThemeFiles.LoveMeter;

    public string? Language { get; private set; }

    public string? Ffmpeg { get; private set; }

    public bool Quiet { get; private set; }

    public bool Help { get; private set; }

    /// <summary>
    /// Reads the arguments from left to right and throws ArgumentException for anything it cannot
    /// use, which Run answers with the usage text. A single-value option given twice keeps its last
    /// value.
    /// </summary>
    public static LoveOptions Parse(string[] args)
    {
        var o = new LoveOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves i onto it, so the loop's own step then passes it.
            // For "--out a.mp4" at index 0, it returns index 1 and the loop goes on at 2. An
            // argument that starts with "--" counts as a missing value; one with a single dash is
            // accepted.
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{arg} needs a value");

            // A name may be anything, even empty or starting with a dash: the next argument is taken as it is.
            string Text() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs two values");

            switch (arg)
            {
                case "-h" or "--help":
                    o.Help = true;
                    break;
                case "--photos":
                    // The order is kept: the first photo is the user's, the second the beloved's.
                    // Values are added, not replaced, so a repeated --photos makes four and fails
                    // the count check below.
                    o.Photos.Add(Value());
                    o.Photos.Add(Value());
                    break;
                case "--names":
                    o.Names.Add(Text());
                    o.Names.Add(Text());
                    break;
                case "--image":
                    o.Image = true;
                    break;
                case "--out":
                    o.Out = Value();
                    break;
                case "--themes":
                    o.ThemesDirectory = Value();
                    break;
                case "--theme":
                    var design = Value();
                    o.Design = LoveThemeFiles.Find(design)
                        ?? throw new ArgumentException($"there is no love result design '{design}'; the designs are {string.Join(", ", LoveThemeFiles.Designs.Select(d => d.Name))}");
                    break;
                case "--language":
                    o.Language = Languages.Resolve(Value()) ?? throw new ArgumentException($"--language must be one of {string.Join(", ", Languages.Names)}");
                    break;
                case "--ffmpeg":
                    o.Ffmpeg = Value();
                    break;
                case "-q" or "--quiet":
                    o.Quiet = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }

        // Help is let through without photos or names, so that "--help" alone works. Otherwise
        // there must be exactly two of each, which makes the Names[0] and Names[1] in Drive valid.
        if (!o.Help && (o.Photos.Count != 2 || o.Names.Count != 2))
        {
            throw new ArgumentException("--photos needs your photo and the beloved's, --names your name and the beloved's");
        }

        return o;
    }
}
