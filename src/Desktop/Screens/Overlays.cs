using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The progress indicator and the toasts, drawn over everything.</summary>
public static class Overlays
{
    private const float ToastSize = 21;

    /// <summary>A spinner in the corner of the core's screen; the rest of the window stays usable.</summary>
    public static void Progress(UiKit ui, Rectangle area, double time)
    {
        var center = new Vector2(area.X + area.Width - 40, area.Y + 40);
        var start = (float)(time * 360 % 360);
        Raylib.DrawCircleV(center, 26, new Color(15, 12, 25, 200));
        Raylib.DrawRing(center, 14, 20, start, start + 270, 32, UiKit.Accent);
    }

    /// <summary>
    /// The toasts, newest at the bottom, above the given line (the photo strip in the editor, which shows what
    /// they tell); a long text wraps inside its box, which stays inside the window.
    /// </summary>
    public static void Toasts(UiKit ui, IReadOnlyList<string> toasts, int windowWidth, float bottom)
    {
        var maxText = Math.Min(760, windowWidth - 120);
        foreach (var text in toasts.Reverse())
        {
            var lines = ui.WrapLines(text, ToastSize, maxText);
            var textWidth = lines.Max(l => ui.Measure(l, ToastSize).X);
            var height = (lines.Count * UiKit.LineHeight(ToastSize)) + 18;
            var box = new Rectangle((windowWidth - textWidth - 40) / 2, bottom - height, textWidth + 40, height);
            Raylib.DrawRectangleRounded(box, Math.Min(0.5f, 22 / height), 8, new Color(15, 12, 25, 235));
            Raylib.DrawRectangleRoundedLinesEx(box, Math.Min(0.5f, 22 / height), 8, 1, new Color(90, 76, 130, 255));
            ui.Wrapped(text, new Rectangle(box.X + 20, box.Y + 9, textWidth, height), ToastSize, UiKit.Ink, centered: true);
            bottom = box.Y - 10;
        }
    }
}
