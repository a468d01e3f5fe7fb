using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>
/// The window's settings: the interface language (the editor screen's own texts and the texts themes
/// register for translation follow it at once), and where the movies and pictures are saved.
/// </summary>
public sealed class SettingsScreen
{
    public const string OpenLabel = "Settings";
    public const string DoneLabel = "Done";

    public bool IsOpen { get; set; }

    /// <summary>Draws the settings over the window; the language the user picked this frame, if any.</summary>
    public string? Draw(UiKit ui, int w, int h, string language, string videos, string pictures)
    {
        var box = Dialog.Frame(w, h, 640, 560, dim: 150);
        var x = box.X + 32;
        var width = box.Width - 64;
        ui.Label("Settings", new System.Numerics.Vector2(x, box.Y + 24), 34, UiKit.Ink);
        ui.Label("Language", new System.Numerics.Vector2(x, box.Y + 86), 22, UiKit.Ink);
        ui.Wrapped("The texts of the editor screen, and of themes that show their own words, in this language.", new Rectangle(x, box.Y + 116, width, 50), 17, UiKit.Muted);

        string? picked = null;
        var names = Languages.Names;
        var column = (width - 16) / 2;
        for (var i = 0; i < names.Count; i++)
        {
            var area = new Rectangle(x + ((i % 2) * (column + 16)), box.Y + 170 + ((i / 2) * 50), column, 42);
            if (ui.Button(names[i], area, primary: names[i] == language) && names[i] != language)
            {
                picked = names[i];
            }
        }

        var y = box.Y + 170 + (((names.Count + 1) / 2) * 50) + 12;
        ui.Label("Movies are saved in", new System.Numerics.Vector2(x, y), 17, UiKit.Muted);
        ui.Label(ui.Fit(videos, 18, width), new System.Numerics.Vector2(x, y + 20), 18, UiKit.Ink);
        ui.Label("Pictures are saved in", new System.Numerics.Vector2(x, y + 50), 17, UiKit.Muted);
        ui.Label(ui.Fit(pictures, 18, width), new System.Numerics.Vector2(x, y + 70), 18, UiKit.Ink);

        if (ui.Button(DoneLabel, new Rectangle(box.X + box.Width - 192, box.Y + box.Height - 80, 160, 56)))
        {
            IsOpen = false;
        }

        return picked;
    }
}
