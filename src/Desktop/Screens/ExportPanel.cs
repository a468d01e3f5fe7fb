using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// The movie panel while the export runs: what is being made, how far it is, and Cancel. The rest of the
/// editor's controls stay out of reach until the export ends.
/// </summary>
public static class ExportPanel
{
    public const string CancelLabel = "Cancel export";

    /// <summary>Draws the panel; true when the user cancels.</summary>
    public static bool Draw(UiKit ui, Rectangle panel, int percent, string what, bool cancelling, bool canCancel)
    {
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, UiKit.Panel);
        var x = panel.X + 18;
        var width = panel.Width - 36;
        ui.Label("Making your movie", new Vector2(x, panel.Y + 14), 26, UiKit.Ink);
        var used = ui.Wrapped(what, new Rectangle(x, panel.Y + 56, width, 80), 18, UiKit.Muted);
        var bar = new Rectangle(x, panel.Y + 70 + used, width, 12);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(58, 45, 92, 255));
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * Math.Clamp(percent, 0, 100) / 100f, bar.Height), 1f, 8, UiKit.Accent);
        ui.Label($"{Math.Clamp(percent, 0, 100)} %", new Vector2(x, bar.Y + 22), 22, UiKit.Ink);
        if (cancelling)
        {
            ui.Label("Cancelling…", new Vector2(x, bar.Y + 64), 20, UiKit.Muted);
            return false;
        }

        if (!canCancel)
        {
            return false;
        }

        return ui.Button(CancelLabel, new Rectangle(x, bar.Y + 64, width, 48), primary: false);
    }
}
