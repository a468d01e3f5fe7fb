using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The user's answer to a watermark question.</summary>
public enum WatermarkAnswer
{
    Keep,
    Remove,

    /// <summary>Neither: the save does not go ahead and the editor plays on.</summary>
    Cancel,
}

/// <summary>The host's watermark questions: on a tap of the watermark, and before a save with it on.</summary>
public static class WatermarkDialog
{
    public const string RemoveLabel = "Remove it";
    public const string KeepLabel = "Keep it";
    public const string CancelLabel = "Cancel";

    /// <summary>Draws the question; returns the user's answer, if any.</summary>
    public static WatermarkAnswer? Draw(UiKit ui, WatermarkQuestion question, int w, int h)
    {
        var onSave = question == WatermarkQuestion.OnSave;
        var box = Dialog.Frame(w, h, 600, onSave ? 330 : 280, dim: 150);
        var title = onSave ? "Save without the watermark?" : "Remove the watermark?";
        ui.LabelCentered(title, new Rectangle(box.X, box.Y + 24, box.Width, 50), 32, UiKit.Ink);
        ui.Wrapped(
            onSave ? "The mark in the corner of your movie. Keep it, remove it, or go back to the editor without saving." : "The mark in the corner of your movie.",
            new Rectangle(box.X + 32, box.Y + 86, box.Width - 64, 80),
            22,
            UiKit.Muted,
            centered: true);
        var buttons = box.Y + box.Height - 94;
        if (onSave && ui.Button(CancelLabel, new Rectangle(box.X + 32, buttons, 160, 64), primary: false))
        {
            return WatermarkAnswer.Cancel;
        }

        var keep = onSave ? new Rectangle(box.X + 208, buttons, 170, 64) : new Rectangle(box.X + 40, buttons, 220, 64);
        if (ui.Button(KeepLabel, keep, primary: false))
        {
            return WatermarkAnswer.Keep;
        }

        var remove = onSave ? new Rectangle(box.X + box.Width - 202, buttons, 170, 64) : new Rectangle(box.X + box.Width - 260, buttons, 220, 64);
        return ui.Button(RemoveLabel, remove) ? WatermarkAnswer.Remove : null;
    }
}
