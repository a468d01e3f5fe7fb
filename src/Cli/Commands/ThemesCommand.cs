/*
 * Lists the themes of one folder on stdout, a tab-separated line for each, and reports the outcome
 * as an exit code. Run reads the arguments, lets ThemeCatalog find and load the folder, and sends
 * warnings and errors to stderr so that piped output holds only themes.
 */
using Glimmerly.Hosting;

namespace Glimmerly.Cli.Commands;

/// <summary>glimmerly themes [--themes DIR]: lists the installed themes.</summary>
public static class ThemesCommand
{
    public const string Usage = "Usage: glimmerly themes [--themes DIR]\n  Lists the installed themes: name, kind and package.";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    stdout.WriteLine(Usage);
                    return CommandLine.Success;
                // A trailing --themes with no folder fails this guard and is reported as
                // unexpected by the default case.
                case "--themes" when i + 1 < args.Length:
                    dir = args[++i];
                    break;
                default:
                    stderr.WriteLine($"glimmerly themes: unexpected '{args[i]}'\n{Usage}");
                    return CommandLine.BadUsage;
            }
        }

        // Without --themes, dir is null and the choice of folder is left to FindThemesDirectory.
        var folder = ThemeCatalog.FindThemesDirectory(dir);
        if (folder == null)
        {
            stderr.WriteLine("glimmerly themes: no themes folder found; build the sample themes with ./run.sh, or pass --themes DIR");
            return CommandLine.Failure;
        }

        var themes = ThemeCatalog.Load(folder, warning => stderr.WriteLine("warning: " + warning));
        foreach (var theme in themes)
        {
            stdout.WriteLine($"{theme.Name}\t{ThemeKinds.Describe(theme.Kind)} (kind {theme.Kind})\t{theme.PackagePath}");
        }

        // An empty folder is noted on stderr but still counts as success.
        if (themes.Count == 0)
        {
            stderr.WriteLine($"no themes in {folder}");
        }

        return CommandLine.Success;
    }
}
