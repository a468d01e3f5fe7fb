using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user asked for in the side panels this frame.</summary>
public enum PanelAction
{
    None,
    PickPhotos,
    ChooseTheme,
    PickMusic,
    Save,
    PauseSound,
    ResumeSound,
}

/// <summary>The host's controls beside the editor screen: photos and theme on the left, output shape on the right.</summary>
public static class EditorPanels
{
    public const string AddPhotosLabel = "Add photos";
    public const string ChooseThemeLabel = "Choose theme";
    public const string MusicLabel = "Choose music";
    public const string SaveLabel = "Save movie";
    public const string PauseLabel = "Pause";
    public const string ResumeLabel = "Resume";

    /// <summary>The output shapes and the size code each one sends.</summary>
    public static readonly (string Label, string Code)[] Shapes =
    [
        ("Portrait", "1"),
        ("Square", "0"),
        ("Landscape", "2"),
        ("Insta portrait", "6"),
    ];

    public static PanelAction Draw(UiKit ui, float top, int photoCount, string? themeName, string? shapeCode, int w, Action<string> sendShape)
    {
        var action = PanelAction.None;
        var left = new Rectangle(24, top + 24, 300, 560);
        Raylib.DrawRectangleRounded(left, 0.06f, 8, UiKit.Panel);
        ui.Label("Your movie", new Vector2(left.X + 20, left.Y + 16), 28, UiKit.Ink);
        ui.Label(photoCount == 0 ? "No photos yet" : $"{photoCount} photo{(photoCount == 1 ? "" : "s")}", new Vector2(left.X + 20, left.Y + 66), 22, UiKit.Muted);
        if (ui.Button(AddPhotosLabel, new Rectangle(left.X + 20, left.Y + 100, 260, 56)))
        {
            action = PanelAction.PickPhotos;
        }

        ui.Label(themeName ?? "No theme yet", new Vector2(left.X + 20, left.Y + 186), 22, UiKit.Muted);
        if (ui.Button(ChooseThemeLabel, new Rectangle(left.X + 20, left.Y + 220, 260, 56)))
        {
            action = PanelAction.ChooseTheme;
        }

        ui.Label("or drop photos here", new Vector2(left.X + 20, left.Y + 292), 18, UiKit.Muted);
        if (ui.Button(MusicLabel, new Rectangle(left.X + 20, left.Y + 330, 260, 56), primary: false))
        {
            action = PanelAction.PickMusic;
        }

        if (ui.Button(PauseLabel, new Rectangle(left.X + 20, left.Y + 400, 125, 48), primary: false))
        {
            action = PanelAction.PauseSound;
        }

        if (ui.Button(ResumeLabel, new Rectangle(left.X + 155, left.Y + 400, 125, 48), primary: false))
        {
            action = PanelAction.ResumeSound;
        }

        if (ui.Button(SaveLabel, new Rectangle(left.X + 20, left.Y + 476, 260, 60)))
        {
            action = PanelAction.Save;
        }

        var right = new Rectangle(w - 324, top + 24, 300, 330);
        Raylib.DrawRectangleRounded(right, 0.06f, 8, UiKit.Panel);
        ui.Label("Shape", new Vector2(right.X + 20, right.Y + 16), 28, UiKit.Ink);
        var y = right.Y + 66;
        foreach (var (label, code) in Shapes)
        {
            if (ui.Button(label, new Rectangle(right.X + 20, y, 260, 52), primary: shapeCode == code))
            {
                sendShape(code);
            }

            y += 64;
        }

        return action;
    }
}
