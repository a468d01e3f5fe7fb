/*
 * Command line of the theme kit: build writes the whole sample set through SampleSet, and preview
 * renders frames of one built theme through Preview. Arguments are checked before any work starts.
 * The exit code is 0 for success, 1 when the work itself fails with an expected error, and 2 for a
 * wrong call.
 */
using Glimmerly.ThemeKit;

// glimmerly-themekit build [--out DIR]: builds the sample themes, songs and demo photos.
const string usage = "usage: glimmerly-themekit build [--out DIR]\n" +
    "  Builds the sample themes, the default track (themes/_shared/Perception.mp3) and the demo photos\n" +
    "  (demo/photos beside the themes folder). DIR defaults to the repository's themes/ folder.\n" +
    "       glimmerly-themekit preview THEME_DIR [--photos N] [--at S,S,...] [--size WxH] [--out DIR]\n" +
    "  Renders frames of a built theme with the first N demo photos (default 5) at the given seconds.";

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    // Asking for help succeeds; giving no command prints the same text but counts as a wrong call.
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}

if (args[0] == "preview")
{
    return PreviewCommand(args);
}

if (args[0] != "build")
{
    Console.Error.WriteLine($"unknown command '{args[0]}'\n{usage}");
    return 2;
}

string? output = null;
for (var i = 1; i < args.Length; i++)
{
    // The value is taken with ++i so the loop skips it. An --out with nothing after it falls
    // through to the unknown option message.
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        output = args[++i];
    }
    else if (args[i] is "-h" or "--help")
    {
        Console.WriteLine(usage);
        return 0;
    }
    else
    {
        Console.Error.WriteLine($"unknown option '{args[i]}'\n{usage}");
        return 2;
    }
}

// Without --out the folder is searched from the current directory upwards, which gives null
// outside the repository.
output ??= SampleSet.RepositoryThemes(Environment.CurrentDirectory);
if (output == null)
{
    Console.Error.WriteLine("no GlimmerlyTunes.slnx found from the current folder upwards; name the themes folder with --out DIR");
    return 2;
}

try
{
    SampleSet.Build(Path.GetFullPath(output), Console.WriteLine);
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or Scenery.Audio.AudioDecodeException)
{
    Console.Error.WriteLine($"glimmerly-themekit: {e.Message}");
    return 1;
}

static int PreviewCommand(string[] args)
{
    if (args.Length < 2 || !Directory.Exists(args[1]))
    {
        Console.Error.WriteLine("preview needs a built theme folder");
        return 2;
    }

    var theme = Path.GetFullPath(args[1]);
    // Defaults that the options below replace one by one.
    var (count, size, output) = (5, (W: 720, H: 1280), Path.Combine(Path.GetTempPath(), "themekit-preview"));
    var times = new List<float> { 1, 5, 12 };
    // Options come in pairs of name and value, so the index moves by two.
    for (var i = 2; i + 1 < args.Length; i += 2)
    {
        var value = args[i + 1];
        switch (args[i])
        {
            // The conditions sit in the case guards, so a known option with a bad value, such as
            // --photos -1, ends in the default branch as a bad option.
            case "--photos" when int.TryParse(value, out var n) && n >= 0:
                count = n;
                break;
            case "--at":
                // The comma separates times and the invariant culture reads the point as decimal:
                // "1,5.5" is 1 s and 5.5 s.
                times = [.. value.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture))];
                break;
            case "--size" when value.Split('x') is [var w, var h] && int.TryParse(w, out var wi) && int.TryParse(h, out var hi) && wi > 0 && hi > 0:
                size = (wi, hi);
                break;
            case "--out":
                output = value;
                break;
            default:
                Console.Error.WriteLine($"bad option {args[i]} {value}");
                return 2;
        }
    }

    // The theme's parent is the themes folder: /repo/themes/golden-hour leads to
    // /repo/demo/photos.
    var photosDir = SampleSet.PhotosFor(Path.GetDirectoryName(theme)!);
    // Ordinal order makes the first N photos the same on each machine. A missing folder gives an
    // empty list, and the theme is rendered without photos.
    var photos = Directory.Exists(photosDir) ? Directory.GetFiles(photosDir, "*.jpg").Order(StringComparer.Ordinal).Take(count).ToList() : [];
    try
    {
        foreach (var path in Preview.Render(theme, photos, times, size.W, size.H, output))
        {
            Console.WriteLine(path);
        }

        return 0;
    }
    catch (Exception e) when (e is InvalidDataException or IOException or Scenery.Packages.PackageException or FormatException)
    {
        Console.Error.WriteLine($"glimmerly-themekit: {e.Message}");
        return 1;
    }
}
