/*
 * Picks the subcommand from the first argument and passes the remaining ones on, with the two
 * writers, to that command's own Run. Whatever the command returns is returned unchanged as the
 * exit code, so commands use the constants declared here. Help, version and unknown words are
 * answered directly.
 */
namespace Glimmerly.Cli;

/// <summary>The glimmerly command: parses the command word and hands over to it.</summary>
public static class CommandLine
{
    /// <summary>
    /// These values are also spelled out in the usage text below, so the two must change together.
    /// </summary>
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadUsage = 2;

    public const string Usage = """
        glimmerly - make music videos from photos, a theme and a song

        Usage:
          glimmerly <command> [options]

        Commands:
          render           Make an MP4 from photos, a theme and music (without options: the demo).
          love             The love calculator: two photos and two names, an MP4 or a still.
          themes           List the installed themes.
          beats            Print the beats a beat theme hears in a music file.
          check-package    Validate theme or sticker packages.
          version          Print the version.
          help             Show this help.

        Options:
          -h, --help       Show help.

        Exit codes: 0 success, 1 failure, 2 bad usage; a render stopped by Ctrl-C or SIGTERM
        removes what it wrote and exits 130 or 143.
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Only the first word is looked at here; in "beats --help" the flag goes to the command.
        // Running with no arguments prints the same help but returns 2 rather than 0, so a script
        // that forgot the command sees an error.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            stdout.WriteLine(Usage);
            return args.Length == 0 ? BadUsage : Success;
        }

        switch (args[0])
        {
            case "render":
                return Commands.RenderCommand.Run(args[1..], stdout, stderr);
            case "love":
                return Commands.LoveCommand.Run(args[1..], stdout, stderr);
            case "themes":
                return Commands.ThemesCommand.Run(args[1..], stdout, stderr);
            case "beats":
                return Commands.BeatsCommand.Run(args[1..], stdout, stderr);
            case "check-package":
                return Commands.CheckPackageCommand.Run(args[1..], stdout, stderr);
            case "version" or "--version":
                stdout.WriteLine("glimmerly " + typeof(CommandLine).Assembly.GetName().Version);
                return Success;
            default:
                // Goes to stderr so that output piped from stdout stays free of messages.
                stderr.WriteLine($"glimmerly: unknown command '{args[0]}'. Run 'glimmerly --help' for the commands.");
                return BadUsage;
        }
    }
}
