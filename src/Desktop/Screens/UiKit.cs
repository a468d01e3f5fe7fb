using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>Drawing helpers for the host's own screens: the font, labels and buttons.</summary>
public sealed class UiKit : IDisposable
{
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly bool _ownsFont;

    public UiKit()
    {
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            Font = Raylib.LoadFontEx(path, 64, null!, 0);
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

    public Font Font { get; }

    /// <summary>The button under the pointer when the mouse was released this frame, by label.</summary>
    public string? Clicked { get; private set; }

    /// <summary>A click injected by automation, delivered by label on the next frame.</summary>
    public string? PendingClick { get; set; }

    public void BeginFrame()
    {
        Clicked = PendingClick;
        PendingClick = null;
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, 1);

    public void Label(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, position, size, 1, color);

    public void LabelCentered(string text, Rectangle area, float size, Color color)
    {
        var m = Measure(text, size);
        Label(text, new Vector2(area.X + ((area.Width - m.X) / 2), area.Y + ((area.Height - m.Y) / 2)), size, color);
    }

    /// <summary>Draws a button and reports whether it was clicked this frame.</summary>
    public bool Button(string label, Rectangle area, bool primary = true)
    {
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), area);
        var fill = primary ? (hover ? AccentDark : Accent) : (hover ? new Color(70, 58, 100, 255) : new Color(55, 45, 82, 255));
        Raylib.DrawRectangleRounded(area, 0.35f, 8, fill);
        LabelCentered(label, area, 26, Ink);
        var clicked = (hover && Raylib.IsMouseButtonReleased(MouseButton.Left)) || Clicked == label;
        if (clicked)
        {
            Clicked = null;
        }

        return clicked;
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
