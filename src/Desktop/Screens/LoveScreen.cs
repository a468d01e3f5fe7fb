using System.Numerics;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user asked for in the love calculator's panel this frame.</summary>
public enum LoveAction
{
    None,
    PickYours,
    PickBeloved,
    Calculate,
    ChangeInput,
    SaveAsPicture,
    SaveAsVideo,
    ChooseTheme,
}

/// <summary>What the love panel shows, as the core holds it now.</summary>
public sealed record LoveState(bool InputOpen, bool HasYourPhoto, bool HasBelovedPhoto, string YourName, string BelovedName, float? Percentage, float Counter);

/// <summary>
/// The love calculator's side panel, in place of the movie panel while the calculator is the movie: the
/// steps of the input (two photos from the gallery, two names typed into the editor screen's fields), the
/// design of the result, and once the result plays, saving it as a picture or a video.
/// </summary>
public sealed class LoveScreen(IReadOnlyList<LoveDesign> designs, string? themesDirectory)
{
    public const string Title = "Love calculator";
    public const string PickYoursLabel = "Pick your photo";
    public const string PickBelovedLabel = "Pick beloved's photo";
    public const string CalculateLabel = "Calculate love";
    public const string ChangeLabel = "Change the input";
    public const string SavePictureLabel = "Save as picture";
    public const string SaveVideoLabel = "Save as video";
    public const string ChooseThemeLabel = "Make a movie";

    /// <summary>The designs the result can take, as built in the themes folder.</summary>
    public IReadOnlyList<LoveDesign> Designs { get; } = designs;

    /// <summary>The chosen design; the first (the default) until the user picks another.</summary>
    public LoveDesign? Design { get; private set; } = designs.Count > 0 ? designs[0] : null;

    /// <summary>The design's package and song, when the user picked another design this frame.</summary>
    public (string Package, string Song)? DesignChanged { get; private set; }

    public LoveAction Draw(UiKit ui, Rectangle panel, LoveState state, bool busy)
    {
        DesignChanged = null;
        var action = LoveAction.None;
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, UiKit.Panel);
        var x = panel.X + 18;
        var width = panel.Width - 36;
        ui.Label(Title, new Vector2(x, panel.Y + 14), 26, UiKit.Ink);
        var y = panel.Y + 58;

        if (state.Percentage is { } percent && !state.InputOpen)
        {
            ui.Label("Your result", new Vector2(x, y), 17, UiKit.Muted);
            // The counter as it runs on the screen: the number is the result's surprise.
            var shown = Math.Min(percent, state.Counter);
            ui.Label(((int)shown).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %", new Vector2(x, y + 20), 40, UiKit.Accent);
            ui.Label(ui.Fit($"{state.YourName} and {state.BelovedName}", 18, width), new Vector2(x, y + 68), 18, UiKit.Ink);
            y += 100;
            if (ui.Button(SavePictureLabel, new Rectangle(x, y, width, 44), enabled: !busy))
            {
                action = LoveAction.SaveAsPicture;
            }

            if (ui.Button(SaveVideoLabel, new Rectangle(x, y + 54, width, 44), enabled: !busy))
            {
                action = LoveAction.SaveAsVideo;
            }

            if (ui.Button(ChangeLabel, new Rectangle(x, y + 108, width, 40), primary: false, enabled: !busy))
            {
                action = LoveAction.ChangeInput;
            }

            y += 162;
        }
        else
        {
            y = Step(ui, "1", "Your photo", state.HasYourPhoto, x, y, width);
            if (ui.Button(PickYoursLabel, new Rectangle(x, y, width, 40), primary: !state.HasYourPhoto, enabled: !busy))
            {
                action = LoveAction.PickYours;
            }

            y = Step(ui, "2", "Beloved's photo", state.HasBelovedPhoto, x, y + 50, width);
            if (ui.Button(PickBelovedLabel, new Rectangle(x, y, width, 40), primary: state.HasYourPhoto && !state.HasBelovedPhoto, enabled: !busy))
            {
                action = LoveAction.PickBeloved;
            }

            var named = state.YourName.Length > 0 && state.BelovedName.Length > 0;
            y = Step(ui, "3", named ? ui.Fit($"{state.YourName} and {state.BelovedName}", 18, width - 60) : "Type both names", named, x, y + 50, width);
            ui.Wrapped("on the screen", new Rectangle(x + 26, y - 4, width - 26, 24), 15, UiKit.Muted);
            var ready = state.HasYourPhoto && state.HasBelovedPhoto && named;
            if (ui.Button(CalculateLabel, new Rectangle(x, y + 26, width, 44), primary: ready, enabled: !busy))
            {
                action = LoveAction.Calculate;
            }

            y += 84;
        }

        // The designs one under the other where there is room, else side by side in a smaller type.
        var bottom = panel.Y + panel.Height - 54;
        if (Designs.Count > 1 && y + 60 < bottom)
        {
            ui.Label("Design of the result", new Vector2(x, y), 17, UiKit.Muted);
            var stacked = y + 24 + (Designs.Count * 44) < bottom;
            var each = stacked ? width : (width - ((Designs.Count - 1) * 8)) / Designs.Count;
            for (var i = 0; i < Designs.Count; i++)
            {
                var design = Designs[i];
                var area = stacked ? new Rectangle(x, y + 24 + (i * 44), width, 38) : new Rectangle(x + (i * (each + 8)), y + 24, each, 30);
                if (ui.Button(design.Name, area, primary: design == Design, enabled: !busy) && design != Design && themesDirectory != null)
                {
                    Design = design;
                    DesignChanged = (design.Package(themesDirectory), design.Song(themesDirectory));
                }
            }
        }

        if (ui.Button(ChooseThemeLabel, new Rectangle(x, panel.Y + panel.Height - 54, width, 40), primary: false, enabled: !busy))
        {
            action = LoveAction.ChooseTheme;
        }

        return action;
    }

    /// <summary>One step of the input: its number, what it asks for, and a tick once it is done.</summary>
    private static float Step(UiKit ui, string number, string text, bool done, float x, float y, float width)
    {
        ui.Label(number + ".", new Vector2(x, y), 18, UiKit.Muted);
        ui.Label(text, new Vector2(x + 26, y), 18, UiKit.Ink);
        if (done)
        {
            ui.Label("✓", new Vector2(x + width - 18, y), 20, UiKit.Accent);
        }

        return y + 28;
    }
}
