using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The host's watermark questions; each answer goes back to the core as its message.</summary>
public static class WatermarkDialog
{
    public const string RemoveLabel = "Remove it";
    public const string KeepLabel = "Keep it";

    /// <summary>Draws the question; returns (operation, argument) for the user's answer, if any.</summary>
    public static (string Operation, string Argument)? Draw(UiKit ui, WatermarkQuestion question, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 150));
        var box = new Rectangle((w - 560) / 2f, (h - 280) / 2f, 560, 280);
        Raylib.DrawRectangleRounded(box, 0.12f, 8, UiKit.Panel);
        var title = question == WatermarkQuestion.OnSave ? "Save without the watermark?" : "Remove the watermark?";
        ui.LabelCentered(title, new Rectangle(box.X, box.Y + 24, box.Width, 50), 32, UiKit.Ink);
        ui.LabelCentered("The mark in the corner of your movie.", new Rectangle(box.X, box.Y + 86, box.Width, 40), 22, UiKit.Muted);
        if (ui.Button(KeepLabel, new Rectangle(box.X + 40, box.Y + 180, 220, 64), primary: false))
        {
            return question == WatermarkQuestion.OnSave ? ("SaveVideoWithWatermark", string.Empty) : ("CheckWatermarkStatus", "False");
        }

        if (ui.Button(RemoveLabel, new Rectangle(box.X + box.Width - 260, box.Y + 180, 220, 64)))
        {
            return question == WatermarkQuestion.OnSave ? ("SaveVideoWithOutWatermark", "True") : ("CheckWatermarkStatus", "True");
        }

        return null;
    }
}
