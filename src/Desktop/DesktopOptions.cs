using System.Globalization;

namespace Glimmerly.Desktop;

/// <summary>The desktop app's command line: settings overrides and the automation switches.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        glimmerly-desktop - the Glimmerly Tunes window

        Options:
          --videos DIR          folder for recorded videos
          --pictures DIR        folder for still pictures
          --api-level N         device API level reported to the core (default 24)
          --settings FILE       settings file (default ~/.config/glimmerly-tunes/desktop.json)
          --themes DIR          the installed themes folder (default: the sample themes)
          --photo-folder DIR    where the photo picker opens (default ~/Pictures)
          --music-folder DIR    where the music picker opens (default ~/Music)
          --ffmpeg FILE         the ffmpeg program (default: GLIMMERLY_FFMPEG, else ffmpeg on PATH)
          --frames N            run N frames, then exit (for automation)
          --screenshot FILE     with --frames: save the window as PNG before exiting
          --script STEPS        automation steps "FRAME ACTION [ARG]; ...": ACTION is key escape,
                                click LABEL (a host button), or shot FILE
          -h, --help            show this help
        """;

    public string? VideoDirectory { get; private set; }

    public string? PictureDirectory { get; private set; }

    public int? ApiLevel { get; private set; }

    public string? ThemesDirectory { get; private set; }

    public string? PhotoFolder { get; private set; }

    public string? MusicFolder { get; private set; }

    public string? SettingsFile { get; private set; }

    public string? Ffmpeg { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public List<AutomationStep> Script { get; } = [];

    public bool Help { get; private set; }

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Length)
                {
                    throw new ArgumentException($"{args[i]} needs a value");
                }

                return args[++i];
            }

            int Number()
            {
                var name = args[i];
                var text = Value();
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n
                    : throw new ArgumentException($"{name} needs a whole number, not '{text}'");
            }

            switch (args[i])
            {
                case "-h" or "--help":
                    o.Help = true;
                    break;
                case "--videos":
                    o.VideoDirectory = Value();
                    break;
                case "--pictures":
                    o.PictureDirectory = Value();
                    break;
                case "--api-level":
                    o.ApiLevel = Number();
                    break;
                case "--themes":
                    o.ThemesDirectory = Value();
                    break;
                case "--photo-folder":
                    o.PhotoFolder = Value();
                    break;
                case "--music-folder":
                    o.MusicFolder = Value();
                    break;
                case "--ffmpeg":
                    o.Ffmpeg = Value();
                    break;
                case "--settings":
                    o.SettingsFile = Value();
                    break;
                case "--frames":
                    o.Frames = Number();
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--script":
                    o.Script.AddRange(AutomationStep.ParseScript(Value()));
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        if (o.Screenshot != null && o.Frames == null)
        {
            throw new ArgumentException("--screenshot needs --frames");
        }

        return o;
    }
}

/// <summary>One scripted action at a frame number: a key, a click on a host button, or a screenshot.</summary>
public sealed record AutomationStep(int Frame, string Action, string Argument)
{
    public static IEnumerable<AutomationStep> ParseScript(string script)
    {
        foreach (var part in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            {
                throw new ArgumentException($"script step '{part}' is not 'FRAME ACTION [ARG]'");
            }

            var action = words[1].ToLowerInvariant();
            if (action is not ("key" or "click" or "shot"))
            {
                throw new ArgumentException($"script step '{part}': unknown action '{words[1]}'");
            }

            yield return new AutomationStep(frame, action, words.Length > 2 ? words[2] : string.Empty);
        }
    }
}
