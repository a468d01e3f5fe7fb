using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The two-button leave dialog: stay in the editor or go back to the start screen.</summary>
public static class LeaveDialog
{
    public const string StayLabel = "Stay";
    public const string LeaveLabel = "Leave";

    /// <summary>Draws the dialog; returns the message the core expects for the user's choice, if any.</summary>
    public static string? Draw(UiKit ui, int windowWidth, int windowHeight)
    {
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new Color(0, 0, 0, 150));
        var box = new Rectangle((windowWidth - 520) / 2f, (windowHeight - 260) / 2f, 520, 260);
        Raylib.DrawRectangleRounded(box, 0.12f, 8, UiKit.Panel);
        ui.LabelCentered("Leave the editor?", new Rectangle(box.X, box.Y + 24, box.Width, 50), 34, UiKit.Ink);
        ui.LabelCentered("Your movie is not saved yet.", new Rectangle(box.X, box.Y + 80, box.Width, 40), 24, UiKit.Muted);
        if (ui.Button(StayLabel, new Rectangle(box.X + 40, box.Y + 160, 200, 64), primary: false))
        {
            return "Stayhere";
        }

        if (ui.Button(LeaveLabel, new Rectangle(box.X + box.Width - 240, box.Y + 160, 200, 64)))
        {
            return "GoBack";
        }

        return null;
    }
}
