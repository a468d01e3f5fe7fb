using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The progress indicator and the toasts, drawn over everything.</summary>
public static class Overlays
{
    public static void Progress(UiKit ui, int windowWidth, int windowHeight, double time)
    {
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new Color(0, 0, 0, 110));
        var center = new Vector2(windowWidth / 2f, windowHeight / 2f);
        var start = (float)(time * 360 % 360);
        Raylib.DrawRing(center, 26, 36, start, start + 270, 32, UiKit.Accent);
        ui.LabelCentered("Working...", new Rectangle(0, center.Y + 50, windowWidth, 40), 24, UiKit.Ink);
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
