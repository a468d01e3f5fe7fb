using Glimmerly.ThemeKit;

// glimmerly-themekit build [--out DIR]: builds the sample themes, songs and demo photos.
const string usage = "usage: glimmerly-themekit build [--out DIR]\n" +
    "  Builds the sample themes, the default track (themes/_shared/Perception.mp3) and the demo photos\n" +
    "  (demo/photos beside the themes folder). DIR defaults to the repository's themes/ folder.";

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}

if (args[0] != "build")
{
    Console.Error.WriteLine($"unknown command '{args[0]}'\n{usage}");
    return 2;
}

string? output = null;
for (var i = 1; i < args.Length; i++)
{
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
