/*
 * Turns the command line of glimmerly render into a RenderOptions object, starting from defaults
 * and throwing ArgumentException on input it can't accept. Parse walks the arguments once, left to
 * right; small local readers take an option's value and move the shared index past it, so the loop
 * next sees an option again. Single values are overwritten when an option is repeated, while
 * photos, texts and stickers pile up in lists. A sticker is an immutable StickerOption, and the
 * options that refine it replace the last list entry with a changed copy. Rules that span several
 * options are checked after the loop, so those options may come in either order.
 */
using System.Globalization;

namespace Glimmerly.Cli.Commands;

/// <summary>The options of glimmerly render.</summary>
public sealed class RenderOptions
{
    /// <summary>
    /// The defaults and ranges quoted here are plain text, repeated from the property initialisers,
    /// ShapeCode and the --duration check. Changing one of those means editing this text by hand as
    /// well.
    /// </summary>
    public const string Usage = """
        Usage: glimmerly render [options]
          Renders photos in a theme with music into an MP4. Without options it renders the bundled demo.

        Options:
          --photos PATH...      photo files, or a folder of photos (default: the demo photos)
          --theme NAME|FILE     an installed theme's name or folder, or a theme's descriptor.json
                                (default: the first installed theme)
          --themes DIR          the installed themes folder (default: the sample themes)
          --music FILE          music file (default: the theme's song)
          --start SECONDS       start of the music window (with --music; default 0)
          --end SECONDS         end of the music window (with --music; default: the track's end)
          --shape NAME|CODE     portrait, square, landscape, insta (or an output size code 0..7); default portrait
          --mode video|image    image: save the still picture of a grid or template theme (PNG) instead of a movie
          --day TEXT            the theme's day text (for example 14)
          --month TEXT          the theme's month text (for example June)
          --text TEXT           the theme's next text line (repeat for each line, in the theme's order);
                                lines not given keep the theme's own
          --mirror              mirror the photo of a template theme
          --sticker TEXT        add a text sticker (repeat for more); the two options after it apply to it:
            --sticker-style NAME  its style: a sticker style's name (see the themes folder's _stickers)
                                or a style package file (default: plain)
            --sticker-at X,Y    where its centre goes, in pixels of the output frame from the top-left
                                corner (default: the frame's centre)
          --mode video|image    image: save the still picture of a grid theme (PNG) instead of a movie
          --transition NAME     a built-in transition slideshow (see glimmerly themes); with --theme of
                                another built-in transition theme it switches to this one
          --particle NAME|none  the particle overlay above a built-in transition theme (default: the
                                first overlay for the first transition theme)
          --duration SECONDS    seconds each photo shows in a transition slideshow (0.5 to 10; default 2.5)
          --motion              the camera motion of a built-in transition theme (default: steady)
          --no-watermark        leave the watermark out
          --api-level N         device API level (default 24; below 24 the music is added afterwards)
          --out FILE|DIR        the output file (.mp4) or folder (default: ./out/)
          --language NAME       the language of the core's own screen texts: English, Hindi, Urdu, Arabic,
                                Portuguese, German or Japanese (or en, hi, ur, ar, pt, de, ja)
          --ffmpeg FILE         the ffmpeg program (default: GLIMMERLY_FFMPEG, else ffmpeg on PATH)
          -q, --quiet           no progress output
          -h, --help            show this help

        Exit codes: 0 success (the file's path is printed), 1 failure, 2 bad usage,
        130 or 143 when Ctrl-C or SIGTERM stopped it (nothing is left behind).
        """;

    public List<string> Photos { get; } = [];

    public string? Theme { get; private set; }

    public string? ThemesDirectory { get; private set; }

    public string? Music { get; private set; }

    /// <summary>
    /// Null means the option was not given, which differs from an explicit 0: "--start 0" without
    /// --music is still rejected by Parse.
    /// </summary>
    public float? Start { get; private set; }

    public float? End { get; private set; }

    /// <summary>
    /// An output size code from 0 to 7, as ShapeCode returns it; the initial 1 is the code for
    /// portrait.
    /// </summary>
    public int SizeCode { get; private set; } = 1;

    public bool Watermark { get; private set; } = true;

    /// <summary>Save the theme's still picture instead of a movie.</summary>
    public bool ImageMode { get; private set; }

    public string? Day { get; private set; }

    public string? Month { get; private set; }

    /// <summary>The theme's text lines, in order.</summary>
    public List<string> Texts { get; } = [];

    public bool Mirror { get; private set; }

    /// <summary>Any of the theme's texts is given.</summary>
    /// <summary>The text stickers, in the order given.</summary>
    public List<StickerOption> Stickers { get; } = [];

    /// <summary>
    /// Tests for null, not for emptiness, so an empty --day "" counts as a change: Text accepts an
    /// empty argument and stores it.
    /// </summary>
    public bool ChangesTexts => Day != null || Month != null || Texts.Count > 0;

    public string? Transition { get; private set; }

    /// <summary>The overlay's name, or "none".</summary>
    public string? Particle { get; private set; }

    /// <summary>
    /// Null when --duration was not given; otherwise already checked against the minimum and
    /// maximum of MainMenuScene.
    /// </summary>
    public float? PhotoSeconds { get; private set; }

    public bool Motion { get; private set; }

    public int ApiLevel { get; private set; } = 24;

    public string Out { get; private set; } = "out";

    public string? Ffmpeg { get; private set; }

    /// <summary>The exact name of the language of the core's own texts; unset keeps English.</summary>
    public string? Language { get; private set; }

    public bool Quiet { get; private set; }

    /// <summary>
    /// Parse only records the request and prints nothing, so the caller has to look at this before
    /// it starts a render.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// Either returns a complete object or throws ArgumentException with a message fit to show the
    /// user; a half-filled object never gets out. Paths and theme names are stored as typed, with
    /// no check here that they exist.
    /// </summary>
    public static RenderOptions Parse(string[] args)
    {
        var o = new RenderOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Takes the next argument and advances i, so the loop doesn't read the value as an
            // option. A following "--" word counts as a missing value: "--theme --mirror" fails
            // with "--theme needs a value". A single dash is let through, which "--sticker-at
            // -10,20" relies on.
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{arg} needs a value");

            // A text may start with a dash ("- Anna -"); only the next argument is taken, whatever it reads.
            string Text() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a text");

            // Gives the sticker that the option now being read applies to, so the order of
            // arguments matters: a style or position goes to the nearest --sticker before it.
            StickerOption LastSticker() => o.Stickers.Count > 0 ? o.Stickers[^1] : throw new ArgumentException($"{arg} must follow a --sticker");

            // Reads a time through Value, so a negative such as "-5" gets this far and is refused
            // by the v >= 0 test.
            float Seconds()
            {
                var text = Value();
                // The invariant culture keeps "2.5" meaning two and a half on machines that write
                // decimals with a comma. IsFinite is needed because TryParse also accepts words
                // such as "Infinity".
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0
                    ? v
                    : throw new ArgumentException($"{arg} needs a number of seconds, not '{text}'");
            }

            switch (arg)
            {
                case "-h" or "--help":
                    // Parsing goes on after this, so a bad argument later in the line still
                    // throws.
                    o.Help = true;
                    break;
                case "--photos":
                    o.Photos.Add(Value());
                    // The first path is mandatory and comes from Value; the rest are taken until
                    // an argument starts with any dash. In "--photos a.jpg b.jpg -q" the loop adds
                    // b.jpg and leaves -q for the switch. A further --photos adds to the same
                    // list.
                    while (i + 1 < args.Length && !args[i + 1].StartsWith('-'))
                    {
                        o.Photos.Add(args[++i]);
                    }

                    break;
                case "--theme":
                    o.Theme = Value();
                    break;
                case "--themes":
                    o.ThemesDirectory = Value();
                    break;
                case "--music":
                    o.Music = Value();
                    break;
                case "--start":
                    o.Start = Seconds();
                    break;
                case "--end":
                    o.End = Seconds();
                    break;
                case "--shape":
                    o.SizeCode = ShapeCode(Value());
                    break;
                case "--mode":
                    // Matches the exact lower-case words, unlike --shape, which ignores case for
                    // its names.
                    o.ImageMode = Value() switch
                    {
                        "image" => true,
                        "video" => false,
                        var other => throw new ArgumentException($"--mode must be video or image, not '{other}'"),
                    };
                    break;
                case "--day":
                    o.Day = Text();
                    break;
                case "--month":
                    o.Month = Text();
                    break;
                case "--text":
                    o.Texts.Add(Text());
                    break;
                case "--sticker":
                    o.Stickers.Add(new StickerOption(Text()));
                    break;
                case "--sticker-style":
                    var style = Value();
                    // With returns a copy, so it must be written back to the list. LastSticker
                    // runs before the list is written, so a missing --sticker gives its message
                    // and not an index error.
                    o.Stickers[^1] = LastSticker().With(style: style);
                    break;
                case "--sticker-at":
                    var at = Value();
                    var xy = at.Split(',');
                    // Needs exactly two finite numbers: "360,640" gives (360, 640), while "360" or
                    // "1,2,3" is refused. Negative and fractional values pass, and nothing here
                    // compares them with the frame size. The coordinates are judged before
                    // LastSticker looks for a sticker.
                    o.Stickers[^1] = xy.Length == 2
                        && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                        && float.IsFinite(x) && float.IsFinite(y)
                        ? LastSticker().With(at: (x, y))
                        : throw new ArgumentException($"--sticker-at needs X,Y in pixels, not '{at}'");
                    break;
                case "--mirror":
                    o.Mirror = true;
                    break;
                case "--transition":
                    o.Transition = Value();
                    break;
                case "--particle":
                    o.Particle = Value();
                    break;
                case "--duration":
                    var perPhoto = Seconds();
                    // Both limits are inclusive and come from the scene's constants, which also
                    // fill the error message.
                    o.PhotoSeconds = perPhoto is >= GlimmerlyTunes.Scenes.MainMenuScene.MinPhotoSeconds and <= GlimmerlyTunes.Scenes.MainMenuScene.MaxPhotoSeconds
                        ? perPhoto
                        : throw new ArgumentException($"--duration must be {GlimmerlyTunes.Scenes.MainMenuScene.MinPhotoSeconds} to {GlimmerlyTunes.Scenes.MainMenuScene.MaxPhotoSeconds} seconds, not {perPhoto}");
                    break;
                case "--motion":
                    o.Motion = true;
                    break;
                case "--no-watermark":
                    o.Watermark = false;
                    break;
                case "--api-level":
                    var level = Value();
                    // Zero and negative numbers are refused with the same message as text that is
                    // no number.
                    o.ApiLevel = int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException($"--api-level needs a whole number, not '{level}'");
                    break;
                case "--out":
                    o.Out = Value();
                    break;
                case "--language":
                    // Resolve's result is stored, not the typed word; null from it means the
                    // language is unknown and becomes an error listing the accepted names.
                    o.Language = Glimmerly.Hosting.Languages.Resolve(Value())
                        ?? throw new ArgumentException($"--language must be one of {string.Join(", ", Glimmerly.Hosting.Languages.Names)}");
                    break;
                case "--ffmpeg":
                    o.Ffmpeg = Value();
                    break;
                case "-q" or "--quiet":
                    o.Quiet = true;
                    break;
                default:
                    // Stray words land here too, such as a photo path given without --photos.
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }

        // Checked after the loop because --music may come after --start or --end.
        if ((o.Start != null || o.End != null) && o.Music == null)
        {
            throw new ArgumentException("--start and --end need --music");
        }

        // Applies only when both ends are given. Equal times are refused as well, since the window
        // would be empty.
        if (o.Start is { } s && o.End is { } e && e <= s)
        {
            throw new ArgumentException("--end must be after --start");
        }

        return o;
    }

    /// <summary>
    /// Names are matched in any letter case, then whole numbers from 0 to 7 pass through unchanged:
    /// "Square" gives 0, "5" gives 5, and "8" falls to the error.
    /// </summary>
    private static int ShapeCode(string value) => value.ToLowerInvariant() switch
    {
        "portrait" => 1,
        "square" => 0,
        "landscape" => 2,
        "insta" or "insta-portrait" or "instaportrait" => 6,
        _ when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code is >= 0 and <= 7 => code,
        _ => throw new ArgumentException($"--shape must be portrait, square, landscape, insta or a code 0..7, not '{value}'"),
    };
}

/// <summary>One --sticker: its text, its style's name or file, and where its centre goes (pixels from the frame's top-left).</summary>
public sealed record StickerOption(string Text, string Style = "plain", (float X, float Y)? At = null)
{
    /// <summary>
    /// A null argument keeps the present value, so setting the style leaves an earlier position
    /// alone and the reverse. For the same reason this method can't set At back to null.
    /// </summary>
    public StickerOption With(string? style = null, (float X, float Y)? at = null) =>
        this with { Style = style ?? Style, At = at ?? At };
}
