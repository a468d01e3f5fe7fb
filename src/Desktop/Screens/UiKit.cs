using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// Drawing helpers for the host's own screens (the font, labels, wrapped text and buttons) and the input
/// rules they share. Each screen draws on a layer; only the layer on top when the frame began takes input,
/// each press and each release is taken by one control at most, and a control answers a release only when
/// the press began on it, on the same layer. So the click that opens a dialog never lands in the dialog.
/// </summary>
public sealed class UiKit : IDisposable
{
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly bool _ownsFont;
    private bool _pressTaken;
    private bool _releaseTaken;
    private bool _wheelTaken;

    public UiKit()
    {
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            _ownsFont = true;
        }
        else
        {
            Font = Raylib.GetFontDefault();
        }
    }

    public static readonly Color Ink = new(240, 236, 250, 255);
    public static readonly Color Muted = new(170, 160, 195, 255);
    public static readonly Color Accent = new(236, 72, 153, 255);
    public static readonly Color AccentDark = new(190, 40, 120, 255);
    public static readonly Color Panel = new(38, 30, 58, 255);
    public static readonly Color Backdrop = new(22, 17, 35, 255);
    public static readonly Color Warning = new(250, 176, 60, 255);
    public static readonly Color Problem = new(239, 68, 68, 255);

    public Font Font { get; }

    /// <summary>The pointer as it is this frame.</summary>
    public PointerFrame Pointer { get; private set; }

    /// <summary>The layer that takes input this frame: the top screen when the frame began.</summary>
    public string ActiveLayer { get; private set; } = Layers.Editor;

    /// <summary>The layer now being drawn; set by the window before it draws each screen.</summary>
    public string Layer { get; set; } = Layers.Editor;

    /// <summary>Where and on which layer the left button last went down.</summary>
    public Vector2 PressStart { get; private set; } = new(-1, -1);

    public string? PressLayer { get; private set; }

    /// <summary>A control that owns the pointer while the button is held (a drag), by the name it chose.</summary>
    public string? Capture { get; set; }

    /// <summary>The button clicked by automation this frame, by label.</summary>
    public string? Clicked { get; private set; }

    /// <summary>A click injected by automation, delivered by label when the next frame begins.</summary>
    public string? PendingClick { get; set; }

    public bool IsLive => Layer == ActiveLayer;

    public void BeginFrame(PointerFrame pointer, string topLayer)
    {
        // A drag's owner keeps the pointer through the frame of the release, and loses it after.
        if (Pointer.Released || (!Pointer.Down && !Pointer.Pressed))
        {
            Capture = null;
        }

        Pointer = pointer;
        ActiveLayer = topLayer;
        Layer = topLayer;
        Clicked = PendingClick;
        PendingClick = null;
        (_pressTaken, _releaseTaken, _wheelTaken) = (false, false, false);
        if (pointer.Pressed)
        {
            PressStart = pointer.Position;
            PressLayer = topLayer;
            Capture = null;
        }
    }

    /// <summary>The pointer is over the area, on the live layer.</summary>
    public bool Hovers(Rectangle area) => IsLive && Raylib.CheckCollisionPointRec(Pointer.Position, area);

    /// <summary>The button went down over the area this frame; the press is taken, no other control sees it.</summary>
    public bool TakePress(Rectangle area)
    {
        if (_pressTaken || !IsLive || !Pointer.Pressed || !Raylib.CheckCollisionPointRec(Pointer.Position, area))
        {
            return false;
        }

        _pressTaken = true;
        return true;
    }

    /// <summary>A click on the area: released over it after a press that began on it, on this layer.</summary>
    public bool TakeClick(Rectangle area)
    {
        if (_releaseTaken || !IsLive || !Pointer.Released || PressLayer != Layer
            || !Raylib.CheckCollisionPointRec(PressStart, area) || !Raylib.CheckCollisionPointRec(Pointer.Position, area))
        {
            return false;
        }

        _releaseTaken = true;
        return true;
    }

    /// <summary>The release went to no control this frame (drags use it to end).</summary>
    public bool TakeRelease()
    {
        if (_releaseTaken || !Pointer.Released)
        {
            return false;
        }

        _releaseTaken = true;
        return true;
    }

    /// <summary>The wheel's turn over the area, once per frame.</summary>
    public float TakeWheel(Rectangle area)
    {
        if (_wheelTaken || Pointer.Wheel == 0 || !Hovers(area))
        {
            return 0;
        }

        _wheelTaken = true;
        return Pointer.Wheel;
    }

    /// <summary>The automation's click by label, for controls that are not buttons (cards, tiles, rows).</summary>
    public bool TakeScriptedClick(string label)
    {
        if (!IsLive || Clicked != label)
        {
            return false;
        }

        Clicked = null;
        return true;
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, 1);

    public void Label(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, position, size, 1, color);

    public void LabelCentered(string text, Rectangle area, float size, Color color)
    {
        var m = Measure(text, size);
        Label(text, new Vector2(area.X + ((area.Width - m.X) / 2), area.Y + ((area.Height - m.Y) / 2)), size, color);
    }

    /// <summary>One line cut to the width with an ellipsis, for names that may be long.</summary>
    public string Fit(string text, float size, float width)
    {
        if (Measure(text, size).X <= width)
        {
            return text;
        }

        var cut = text.Length;
        while (cut > 0 && Measure(text[..cut] + "…", size).X > width)
        {
            cut--;
        }

        return text[..cut] + "…";
    }

    /// <summary>The text broken into lines no wider than the width: at spaces, inside a word only when it alone is wider.</summary>
    public IReadOnlyList<string> WrapLines(string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure(candidate, size).X <= width)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line);
                }

                line = word;
                while (line.Length > 1 && Measure(line, size).X > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Measure(line[..cut], size).X > width)
                    {
                        cut--;
                    }

                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    public static float LineHeight(float size) => size * 1.3f;

    /// <summary>
    /// Draws the text wrapped into the area's width from its top; returns the height it took. Lines that would
    /// run past the area's bottom are left out and the last shown ends with an ellipsis.
    /// </summary>
    public float Wrapped(string text, Rectangle area, float size, Color color, bool centered = false)
    {
        var lines = WrapLines(text, size, area.Width).ToList();
        var fit = Math.Max(1, (int)(area.Height / LineHeight(size)));
        if (lines.Count > fit)
        {
            lines = lines.Take(fit).ToList();
            lines[^1] = Fit(lines[^1] + "…", size, area.Width);
        }

        var y = area.Y;
        foreach (var line in lines)
        {
            var x = centered ? area.X + ((area.Width - Measure(line, size).X) / 2) : area.X;
            Label(line, new Vector2(x, y), size, color);
            y += LineHeight(size);
        }

        return lines.Count * LineHeight(size);
    }

    /// <summary>Draws a button and reports whether it was clicked this frame.</summary>
    public bool Button(string label, Rectangle area, bool primary = true, bool enabled = true)
    {
        var hover = enabled && Hovers(area);
        var fill = !enabled
            ? new Color(48, 40, 68, 255)
            : primary ? (hover ? AccentDark : Accent) : (hover ? new Color(70, 58, 100, 255) : new Color(55, 45, 82, 255));
        Raylib.DrawRectangleRounded(area, 0.35f, 8, fill);
        var size = Math.Min(24, area.Height * 0.48f);
        LabelCentered(Fit(label, size, area.Width - 12), area, size, enabled ? Ink : Muted);
        if (!enabled)
        {
            return false;
        }

        return TakeClick(area) || TakeScriptedClick(label);
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(Font);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A (file names), and the few symbols the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        list.AddRange(Enumerable.Range(32, 95));
        list.AddRange(Enumerable.Range(160, 224));
        list.AddRange("…×·–—•▶↻✓".Select(c => (int)c));
        return [.. list];
    }
}

/// <summary>The window's screens as input layers, from the editor at the bottom to the player on top.</summary>
public static class Layers
{
    public const string Editor = "editor";
    public const string Export = "export";
    public const string PhotoPicker = "photo picker";
    public const string MusicPicker = "music picker";
    public const string MusicWindow = "music window";
    public const string ThemeStore = "theme store";
    public const string Settings = "settings";
    public const string Watermark = "watermark";
    public const string Message = "message";
    public const string TextEditor = "text editor";
    public const string Leave = "leave";
    public const string Launcher = "launcher";
    public const string Player = "player";
}
