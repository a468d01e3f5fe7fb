using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The start screen the host returns to after leaving the editor.</summary>
public static class LauncherScreen
{
    public const string NewMovieLabel = "Start a new movie";

    /// <summary>Draws the screen; true when the user starts a new movie.</summary>
    public static bool Draw(UiKit ui, int windowWidth, int windowHeight)
    {
        Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, new Color(58, 24, 86, 255), UiKit.Backdrop);
        ui.LabelCentered("Glimmerly Tunes", new Rectangle(0, windowHeight * 0.22f, windowWidth, 90), 72, UiKit.Ink);
        ui.LabelCentered("Photos, a theme and a song become a music video.", new Rectangle(0, (windowHeight * 0.22f) + 100, windowWidth, 40), 28, UiKit.Muted);
        return ui.Button(NewMovieLabel, new Rectangle((windowWidth - 360) / 2f, windowHeight * 0.55f, 360, 80));
    }
}
