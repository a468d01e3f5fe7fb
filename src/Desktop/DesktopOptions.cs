/*
 * Turns the command line into one options object and the text of --script into a flat list of
 * timed input steps. Parse walks the arguments once from left to right, with small local helpers
 * that share its index, and throws ArgumentException at the first argument it can't accept. For
 * --script it hands the text to ParseScript, which checks each step and passes it through Expand,
 * so gestures reach the Script list already broken into presses, moves and releases. Nothing is
 * run here: the result is plain data with private setters, though the Photos and Script lists
 * themselves stay mutable.
 */
using System.Globalization;

namespace Glimmerly.Desktop;

/// <summary>The desktop app's command line: settings overrides and the automation switches.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The switch in Parse doesn't read this text, so a new option has to be added in both places.
    /// The script also accepts rdown, rup and rdrag, which are not listed here.
    /// </summary>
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
          --size WxH            the window's size at start (default 1280x900, at least 1000x700)
          --photos FILE...      open with these photos (files or folders) in the movie
          --theme NAME          open with this installed theme (its name or id)
          --music FILE          open with this track as the movie's music, all of it
          --frames N            run N frames, then exit, printing how fast they were drawn
          --screenshot FILE     with --frames: save the window as PNG before exiting
          --script STEPS        automation steps "FRAME ACTION [ARG]; ...": ACTION is
                                  key escape          the Escape key
                                  click LABEL         a host button (or card, tile, row) by its text
                                  tap X Y             the mouse pressed at a window point, released a frame later
                                  down X Y / move X Y / up X Y    the mouse, step by step
                                  drag X1 Y1 X2 Y2    press, move over 8 frames, release
                                  tapcore X Y         a tap at a point of the core's own screen (its pixels)
                                  wheel N             the mouse wheel, N notches (negative: down)
                                  drop PATH           a file or folder dropped on the window
                                  shot FILE           a screenshot
                                  type TEXT           text typed (into the text editor's field, or the core's)
                                  backspace           one character removed in the text editor's field
                                  field N             the text editor's field N (from 0) takes the typing
          -h, --help            show this help
        """;

    /// <summary>
    /// Null means the option was not given, as for the other nullable values here. Parse does not
    /// fill in the defaults that the help text names, so a reader of these properties has to handle
    /// null.
    /// </summary>
    public string? VideoDirectory { get; private set; }

    public string? PictureDirectory { get; private set; }

    public int? ApiLevel { get; private set; }

    public string? ThemesDirectory { get; private set; }

    public string? PhotoFolder { get; private set; }

    public string? MusicFolder { get; private set; }

    public string? SettingsFile { get; private set; }

    public string? Ffmpeg { get; private set; }

    /// <summary>
    /// Zero is accepted as a value and differs from null, which means no frame count was given.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// The one value that carries its default here, so it can't show whether --size was given.
    /// </summary>
    public (int Width, int Height) Size { get; private set; } = (1280, 900);

    public string? Screenshot { get; private set; }

    /// <summary>The photos the window opens with; empty for none.</summary>
    public List<string> Photos { get; } = [];

    public string? Theme { get; private set; }

    public string? Music { get; private set; }

    /// <summary>A movie was named on the command line (photos, a theme or music).</summary>
    public bool HasStartupMovie => Photos.Count > 0 || Theme != null || Music != null;

    /// <summary>
    /// Steps after expansion, in the order they were written and not sorted by frame. A drag at
    /// frame 5 followed by a key at frame 6 leaves frames 5 to 14 in the list before the 6.
    /// </summary>
    public List<AutomationStep> Script { get; } = [];

    public bool Help { get; private set; }

    /// <summary>
    /// A repeated option overwrites its earlier value, but --photos and --script add to their
    /// lists. --help only sets a flag and parsing goes on, so a bad argument after it still throws.
    /// </summary>
    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the argument after the current option and moves the shared index onto it, so
            // the loop's own i++ then lands on the next option. The next argument is taken
            // whatever it looks like: "--theme --music" makes "--music" the theme name.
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
                // The name is saved first because Value moves the index; afterwards args[i] would
                // be the number's text and the error would name the wrong thing.
                var name = args[i];
                var text = Value();
                // Negative numbers and numbers too large for an int fail the same way as text that
                // is no number. The invariant culture keeps the result independent of the
                // machine's language settings.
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
                case "--size":
                    o.Size = ParseSize(Value());
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--photos":
                    // Every argument up to the next option is a photo, as a file manager passes them.
                    var first = o.Photos.Count;
                    // Looks one ahead without consuming, so the option that ends the list is left
                    // for the main loop. Only a double dash ends it: "-h" after --photos is looked
                    // up as a path.
                    while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        o.Photos.Add(Existing(args[++i], "photo"));
                    }

                    // Compared with the count before this option and not with zero, so a second
                    // --photos without paths is refused even when the first one added some.
                    if (o.Photos.Count == first)
                    {
                        throw new ArgumentException("--photos needs at least one photo file or folder");
                    }

                    break;
                case "--theme":
                    o.Theme = Value();
                    break;
                case "--music":
                    o.Music = Existing(Value(), "music file");
                    // Existing lets folders through because --photos accepts them, so a folder has
                    // to be ruled out separately for music.
                    if (Directory.Exists(o.Music))
                    {
                        throw new ArgumentException($"--music needs a file, and {o.Music} is a folder");
                    }

                    break;
                case "--script":
                    // ParseScript is lazy; AddRange enumerates it to the end here, which makes
                    // script errors surface during Parse and not later while the steps are being
                    // played.
                    o.Script.AddRange(AutomationStep.ParseScript(Value()));
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        // Checked after the loop so that the two options may come in either order.
        if (o.Screenshot != null && o.Frames == null)
        {
            throw new ArgumentException("--screenshot needs --frames");
        }

        return o;
    }

    /// <summary>
    /// Returns the path unchanged, so a relative path stays relative to the current directory.
    /// </summary>
    private static string Existing(string path, string what) =>
        File.Exists(path) || Directory.Exists(path) ? path : throw new ArgumentException($"the {what} {path} does not exist");

    private static (int Width, int Height) ParseSize(string text)
    {
        // Exactly two parts are needed, so "1280x900x2" fails, as does "1280". Both numbers must
        // be above zero, and that is the only range checked here: "10x10" gives (10, 10).
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
        {
            return (w, h);
        }

        throw new ArgumentException($"--size needs WIDTHxHEIGHT, such as 1280x900, not '{text}'");
    }
}

/// <summary>One scripted action at a frame number: a key, a click on a host control, the mouse, a drop, or a screenshot.</summary>
public sealed record AutomationStep(int Frame, string Action, string Argument)
{
    /// <summary>
    /// The names a script may use, in lower case because ParseScript lowers the word before looking
    /// it up. The coredown and coreup steps that tapcore expands to are left out, so a script can't
    /// write them directly.
    /// </summary>
    private static readonly string[] Actions = ["key", "click", "shot", "down", "move", "up", "tap", "drag", "tapcore", "wheel", "rdown", "rup", "rdrag", "drop", "type", "backspace", "field"];

    /// <summary>The step's numbers (a point, two points, notches), checked when the script is read.</summary>
    public float[] Numbers() => Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(n => float.Parse(n, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// An iterator: nothing is checked until the result is enumerated, and steps before a bad one
    /// have already been handed out when it throws. Since steps are cut at each semicolon, an
    /// argument can't contain one.
    /// </summary>
    public static IEnumerable<AutomationStep> ParseScript(string script)
    {
        foreach (var part in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // At most three pieces, so the argument keeps its inner spaces: "10 click Save movie"
            // gives frame 10, action click and argument "Save movie".
            var words = part.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            {
                throw new ArgumentException($"script step '{part}' is not 'FRAME ACTION [ARG]'");
            }

            var action = words[1].ToLowerInvariant();
            if (!Actions.Contains(action))
            {
                throw new ArgumentException($"script step '{part}': unknown action '{words[1]}'");
            }

            var step = new AutomationStep(frame, action, words.Length > 2 ? words[2] : string.Empty);
            foreach (var expanded in Expand(step, part))
            {
                yield return expanded;
            }
        }
    }

    /// <summary>Taps and drags become the presses, moves and releases they are made of.</summary>
    private static IEnumerable<AutomationStep> Expand(AutomationStep step, string part)
    {
        // How many numbers the action's argument must hold. Zero stands for actions whose argument
        // is passed on as text without being checked, including field, whose number is not parsed
        // here.
        var wanted = step.Action switch
        {
            "down" or "move" or "up" or "tap" or "tapcore" or "rdown" or "rup" => 2,
            "drag" or "rdrag" => 4,
            "wheel" => 1,
            _ => 0,
        };
        if (wanted == 0)
        {
            yield return step;
            yield break;
        }

        float[] n;
        try
        {
            n = step.Numbers();
        }
        catch (FormatException)
        {
            // An empty array never matches a wanted count of 1 or more, so "5 tap a b" ends in the
            // same error as a wrong number of values.
            n = [];
        }

        if (n.Length != wanted)
        {
            throw new ArgumentException($"script step '{part}': {step.Action} needs {wanted} number{(wanted == 1 ? "" : "s")}");
        }

        string Point(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x} {y}");
        switch (step.Action)
        {
            case "tap":
                // Both halves keep the original argument text and so the same point. The release
                // falls one frame later, so press and release are separate steps: a tap at frame
                // 10 gives down at 10 and up at 11.
                yield return step with { Action = "down" };
                yield return step with { Frame = step.Frame + 1, Action = "up" };
                break;
            case "tapcore":
                yield return step with { Action = "coredown" };
                yield return step with { Frame = step.Frame + 1, Action = "coreup" };
                break;
            case "drag" or "rdrag":
                var right = step.Action == "rdrag";
                yield return new AutomationStep(step.Frame, right ? "rdown" : "down", Point(n[0], n[1]));
                for (var i = 1; i <= 8; i++)
                {
                    // Eighths of the way, one per frame, with the last move exactly on the end
                    // point. "10 drag 0 0 80 40" presses at frame 10, moves to "10 5" at 11 and to
                    // "80 40" at 18, and releases there at 19. Both buttons share the same move
                    // action.
                    var t = i / 8f;
                    yield return new AutomationStep(step.Frame + i, "move", Point(n[0] + ((n[2] - n[0]) * t), n[1] + ((n[3] - n[1]) * t)));
                }

                yield return new AutomationStep(step.Frame + 9, right ? "rup" : "up", Point(n[2], n[3]));
                break;
            default:
                yield return step;
                break;
        }
    }
}
