using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The two-button leave dialog: stay in the editor or go back to the start screen.</summary>
public static class LeaveDialog
{
    public const string StayLabel = "Stay";
    public const string LeaveLabel = "Leave";

    /// <summary>Draws the dialog; true to stay, false to leave, none while the user has not answered.</summary>
    public static bool? Draw(UiKit ui, int windowWidth, int windowHeight)
    {
        var box = Dialog.Frame(windowWidth, windowHeight, 520, 280, dim: 150);
        ui.LabelCentered("Leave the editor?", new Rectangle(box.X, box.Y + 24, box.Width, 50), 34, UiKit.Ink);
        ui.Wrapped("Your movie is not saved yet. Leaving starts a new, empty movie.", new Rectangle(box.X + 32, box.Y + 84, box.Width - 64, 70), 22, UiKit.Muted, centered: true);
        if (ui.Button(StayLabel, new Rectangle(box.X + 40, box.Y + box.Height - 94, 200, 64), primary: false))
        {
            return true;
        }

        return ui.Button(LeaveLabel, new Rectangle(box.X + box.Width - 240, box.Y + box.Height - 94, 200, 64)) ? false : null;
    }
}
