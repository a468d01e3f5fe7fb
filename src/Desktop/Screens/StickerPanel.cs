using System.Numerics;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user asked of the stickers this frame.</summary>
public enum StickerAction
{
    None,
    Add,
    Restyle,
    EditText,
    Delete,
}

/// <summary>What the sticker panel shows: the stickers' texts and the one the core reported as selected.</summary>
public sealed record StickerPanelState(IReadOnlyList<string> Texts, int? Selected, bool HasStyles, bool Busy);

/// <summary>
/// The host's sticker controller under the movie panel: how many stickers there are and which one is
/// selected (as the core reports it), a button that opens the style picker to add a sticker, and the
/// restyle, edit and delete buttons for the selected sticker. The preview's own sticker buttons do the same.
/// </summary>
public static class StickerPanel
{
    public const string AddLabel = "Add sticker";
    public const string RestyleLabel = "Restyle";
    public const string EditLabel = "Edit text";
    public const string DeleteLabel = "Delete";

    /// <summary>The panel's height; the movie panel above it keeps at least <see cref="MovieMinHeight"/>.</summary>
    public const float Height = 176;
    public const float MovieMinHeight = 430;

    /// <summary>The movie panel's part of the left column: all of it when the stickers do not fit below.</summary>
    public static Rectangle MovieArea(Rectangle left) =>
        Fits(left) ? new Rectangle(left.X, left.Y, left.Width, left.Height - Height - WindowLayout.Margin) : left;

    /// <summary>The sticker panel's place at the foot of the left column, or none in a window too short for it.</summary>
    public static Rectangle? Area(Rectangle left) =>
        Fits(left) ? new Rectangle(left.X, left.Y + left.Height - Height, left.Width, Height) : null;

    private static bool Fits(Rectangle left) => left.Height - Height - WindowLayout.Margin >= MovieMinHeight;

    public static StickerAction Draw(UiKit ui, Rectangle panel, StickerPanelState state)
    {
        Raylib.DrawRectangleRounded(panel, 0.1f, 8, UiKit.Panel);
        var x = panel.X + 18;
        var width = panel.Width - 36;
        ui.Label("Stickers", new Vector2(x, panel.Y + 14), 28, UiKit.Ink);
        var selected = state.Selected is { } s && s < state.Texts.Count ? s : (int?)null;
        var status = state.Texts.Count == 0 ? "None yet"
            : selected is { } i ? $"{i + 1} of {state.Texts.Count}: \"{state.Texts[i]}\""
            : $"{state.Texts.Count}, none selected";
        ui.Label(ui.Fit(status, 18, width), new Vector2(x, panel.Y + 48), 18, selected == null ? UiKit.Muted : UiKit.Ink);

        var action = StickerAction.None;
        var half = (width - 10) / 2;
        if (ui.Button(AddLabel, new Rectangle(x, panel.Y + 76, width, 40), enabled: state.HasStyles && !state.Busy))
        {
            action = StickerAction.Add;
        }

        var one = selected != null && !state.Busy;
        if (ui.Button(RestyleLabel, new Rectangle(x, panel.Y + 124, half, 40), primary: false, enabled: one && state.HasStyles))
        {
            action = StickerAction.Restyle;
        }

        if (ui.Button(EditLabel, new Rectangle(x + half + 10, panel.Y + 124, half, 40), primary: false, enabled: one))
        {
            action = StickerAction.EditText;
        }

        // The delete sits in the sticker's own frame in the preview too; here it is a small text link.
        var delete = new Rectangle(panel.X + panel.Width - 18 - 90, panel.Y + 14, 90, 30);
        if (ui.Button(DeleteLabel, delete, primary: false, enabled: one))
        {
            action = StickerAction.Delete;
        }

        return action;
    }
}

/// <summary>
/// The sticker style picker: one row per installed style package; a click adds a sticker in that style,
/// or restyles the selected one when it was opened for that.
/// </summary>
public sealed class StickerStylePicker(IReadOnlyList<StickerStyle> styles)
{
    public const string Layer = "sticker styles";
    public const string CancelLabel = "Cancel";

    public IReadOnlyList<StickerStyle> Styles => styles;

    public bool IsOpen { get; private set; }

    /// <summary>The picker restyles the selected sticker instead of adding one.</summary>
    public bool Restyling { get; private set; }

    public void Show(bool restyle)
    {
        IsOpen = true;
        Restyling = restyle;
    }

    public void Close() => IsOpen = false;

    /// <summary>Draws the picker; the chosen style when one is clicked (the picker closes).</summary>
    public StickerStyle? Draw(UiKit ui, int w, int h)
    {
        const float row = 58;
        var box = Dialog.Frame(w, h, 460, Math.Min(h - 40, 170 + (styles.Count * row)), dim: 160);
        ui.LabelCentered(Restyling ? "A new style for the sticker" : "Choose a sticker style", new Rectangle(box.X, box.Y + 20, box.Width, 46), 30, UiKit.Ink);
        var y = box.Y + 80;
        StickerStyle? chosen = null;
        foreach (var style in styles)
        {
            if (ui.Button(style.Name, new Rectangle(box.X + 40, y, box.Width - 80, row - 12), primary: false))
            {
                chosen = style;
            }

            y += row;
        }

        if (ui.Button(CancelLabel, new Rectangle(box.X + box.Width - 220, box.Y + box.Height - 74, 180, 52), primary: false))
        {
            Close();
        }

        if (chosen != null)
        {
            Close();
        }

        return chosen;
    }
}
