using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// Where the editor's parts go in a window of a given size: the title bar, the movie panel on the left, the
/// shape panel on the right, the photo strip along the bottom, and the preview in the space between them.
/// The panels keep a width within bounds and the preview takes what is left, so it grows with the window
/// and nothing covers it, down to the smallest window the app allows.
/// </summary>
public readonly record struct WindowLayout(Rectangle Title, Rectangle Left, Rectangle Right, Rectangle Strip, Rectangle Preview)
{
    public const int MinWidth = 1000;
    public const int MinHeight = 700;
    public const float Margin = 16;
    public const float TitleHeight = 52;

    public static WindowLayout For(int width, int height)
    {
        var (w, h) = (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
        var title = new Rectangle(0, 0, w, TitleHeight);
        var stripHeight = Math.Clamp(h * 0.17f, 132, 176);
        var strip = new Rectangle(Margin, h - Margin - stripHeight, w - (2 * Margin), stripHeight);
        var top = TitleHeight + Margin;
        var panelHeight = strip.Y - Margin - top;
        var leftWidth = Math.Clamp(w * 0.2f, 240, 320);
        var rightWidth = Math.Clamp(w * 0.17f, 210, 280);
        var left = new Rectangle(Margin, top, leftWidth, panelHeight);
        var right = new Rectangle(w - Margin - rightWidth, top, rightWidth, Math.Min(panelHeight, 300));
        var previewX = left.X + left.Width + Margin;
        var preview = new Rectangle(previewX, top, right.X - Margin - previewX, panelHeight);
        return new WindowLayout(title, left, right, strip, preview);
    }
}
