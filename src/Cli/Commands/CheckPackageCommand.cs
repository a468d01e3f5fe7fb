/*
 * Validates the packages named on the command line one after another, so that a missing or broken
 * one does not keep the rest from being checked. Run sends "ok" lines to stdout and problems to
 * stderr, and folds the outcomes into one flag that decides the exit code.
 */
using GlimmerlyTunes;
using Scenery.Packages;

namespace Glimmerly.Cli.Commands;

/// <summary>glimmerly check-package FILE...: opens each package fully and reports what is wrong with it.</summary>
public static class CheckPackageCommand
{
    public const string Usage = "Usage: glimmerly check-package FILE [FILE...]\n  Validates theme and sticker packages; exit 0 when all are valid, 1 otherwise.";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // A help flag anywhere wins before a file is opened. An empty command line prints the same
        // text, but to stderr and as bad usage.
        if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
        {
            (args.Length == 0 ? stderr : stdout).WriteLine(Usage);
            return args.Length == 0 ? CommandLine.BadUsage : CommandLine.Success;
        }

        var failed = false;
        foreach (var path in args)
        {
            if (!File.Exists(path))
            {
                stderr.WriteLine($"{path}: no such file");
                failed = true;
                continue;
            }

            var problems = PackageValidator.Validate(path, CorePackageTypes.Registry);
            if (problems.Count == 0)
            {
                stdout.WriteLine($"{path}: ok");
                continue;
            }

            // Once set, the flag stays set: a valid package later in the list does not turn the
            // exit code back to success.
            failed = true;
            stderr.WriteLine($"{path}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
            foreach (var problem in problems)
            {
                stderr.WriteLine("  " + problem);
            }
        }

        return failed ? CommandLine.Failure : CommandLine.Success;
    }
}
