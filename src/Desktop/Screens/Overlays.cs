using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The progress indicator and the toasts, drawn over everything.</summary>
public static class Overlays
{
    /// <summary>A spinner in the corner of the core's screen; the rest of the window stays usable.</summary>
    public static void Progress(UiKit ui, Rectangle area, double time)
    {
        var center = new Vector2(area.X + area.Width - 40, area.Y + 40);
        var start = (float)(time * 360 % 360);
        Raylib.DrawCircleV(center, 26, new Color(15, 12, 25, 200));
        Raylib.DrawRing(center, 14, 20, start, start + 270, 32, UiKit.Accent);
    }

    public static void Toasts(UiKit ui, IReadOnlyList<string> toasts, int windowWidth, int windowHeight)
    {
        var y = windowHeight - 70f;
        foreach (var text in toasts.Reverse())
        {
            var size = ui.Measure(text, 22);
            var box = new Rectangle((windowWidth - size.X - 40) / 2, y, size.X + 40, 44);
            Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(15, 12, 25, 230));
            ui.LabelCentered(text, box, 22, UiKit.Ink);
            y -= 54;
        }
    }
}
