using System.Numerics;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user asked for in the side panels this frame.</summary>
public enum PanelAction
{
    None,
    ChooseTheme,
    PickMusic,
    StopMusic,
    PlayMusic,
    EditTexts,
}

/// <summary>What the movie panel shows: the theme's name and the music that plays, as the core last reported them.</summary>
public sealed record PanelState(string? ThemeName, string MusicName, string? MusicPart, bool MusicStopped, bool Busy);

/// <summary>The template's own controls: the photo's mirror.</summary>
public sealed record TemplateState(bool Mirrored);

/// <summary>
/// The host's controls beside the editor screen: the theme and the music on the left, the output shape on
/// the right. Saving is the editor screen's own Save button; the photos are in the strip below.
/// </summary>
public static class EditorPanels
{
    public const string ChooseThemeLabel = "Choose theme";
    public const string MusicLabel = "Choose music";
    public const string StopMusicLabel = "Stop music";
    public const string PlayMusicLabel = "Play music";
    public const string EditTextsLabel = "Edit texts";
    public const string MirrorLabel = "Mirror photo";
    public const string UnmirrorLabel = "Unmirror photo";

    /// <summary>The output shapes and the size code each one sends.</summary>
    public static readonly (string Label, string Code)[] Shapes =
    [
        ("Portrait", "1"),
        ("Square", "0"),
        ("Landscape", "2"),
        ("Insta portrait", "6"),
    ];

    public static PanelAction DrawMovie(UiKit ui, Rectangle panel, PanelState state)
    {
        var action = PanelAction.None;
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, UiKit.Panel);
        var x = panel.X + 18;
        var width = panel.Width - 36;
        ui.Label("Your movie", new Vector2(x, panel.Y + 14), 28, UiKit.Ink);

        var y = panel.Y + 62;
        ui.Label("Theme", new Vector2(x, y), 17, UiKit.Muted);
        ui.Label(ui.Fit(state.ThemeName ?? "None chosen yet", 22, width), new Vector2(x, y + 22), 22, state.ThemeName == null ? UiKit.Muted : UiKit.Ink);
        if (ui.Button(ChooseThemeLabel, new Rectangle(x, y + 54, width, 46), enabled: !state.Busy))
        {
            action = PanelAction.ChooseTheme;
        }

        y += 120;
        ui.Label(state.MusicPart is { } part ? "Music, " + part : "Music", new Vector2(x, y), 17, UiKit.Muted);
        ui.Label(ui.Fit(state.MusicName, 22, width), new Vector2(x, y + 22), 22, UiKit.Ink);
        if (ui.Button(MusicLabel, new Rectangle(x, y + 54, width, 46), primary: false, enabled: !state.Busy))
        {
            action = PanelAction.PickMusic;
        }

        // The core's pause stops the sound only and its resume starts the music again: the button says so.
        var toggle = state.MusicStopped ? PlayMusicLabel : StopMusicLabel;
        if (ui.Button(toggle, new Rectangle(x, y + 110, width, 40), primary: false, enabled: !state.Busy && state.ThemeName != null))
        {
            action = state.MusicStopped ? PanelAction.PlayMusic : PanelAction.StopMusic;
        }

        y += 172;
        ui.Label("Texts", new Vector2(x, y), 17, UiKit.Muted);
        if (ui.Button(EditTextsLabel, new Rectangle(x, y + 24, width, 44), primary: false, enabled: !state.Busy && state.ThemeName != null))
        {
            action = PanelAction.EditTexts;
        }

        y += 86;
        var hint = "Drop photos or a folder on the window to add them. Save with the button under the preview.";
        if (y + 60 < panel.Y + panel.Height)
        {
            ui.Wrapped(hint, new Rectangle(x, y, width, panel.Y + panel.Height - y), 16, UiKit.Muted);
        }

        return action;
    }

    /// <summary>
    /// A template's own panel under the shapes (only while a template is shown): the photo's mirror button;
    /// true when it is clicked.
    /// </summary>
    public static bool DrawTemplate(UiKit ui, Rectangle below, float bottom, TemplateState? template, bool busy)
    {
        var panel = new Rectangle(below.X, below.Y + below.Height + 16, below.Width, 118);
        if (template == null || panel.Y + panel.Height > bottom)
        {
            return false;
        }

        Raylib.DrawRectangleRounded(panel, 0.1f, 8, UiKit.Panel);
        ui.Label("Photo", new Vector2(panel.X + 18, panel.Y + 14), 28, UiKit.Ink);
        var area = new Rectangle(panel.X + 18, panel.Y + 58, panel.Width - 36, 46);
        return ui.Button(template.Mirrored ? UnmirrorLabel : MirrorLabel, area, primary: template.Mirrored, enabled: !busy);
    }

    /// <summary>The shape buttons; the chosen shape's code when one is clicked.</summary>
    public static string? DrawShapes(UiKit ui, Rectangle panel, string shapeCode, bool busy)
    {
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, UiKit.Panel);
        ui.Label("Shape", new Vector2(panel.X + 18, panel.Y + 14), 28, UiKit.Ink);
        var y = panel.Y + 62;
        var step = Math.Min(56, (panel.Height - 76) / Shapes.Length);
        string? chosen = null;
        foreach (var (label, code) in Shapes)
        {
            if (ui.Button(label, new Rectangle(panel.X + 18, y, panel.Width - 36, step - 10), primary: shapeCode == code, enabled: !busy))
            {
                chosen = code;
            }

            y += step;
        }

        return chosen;
    }
}
