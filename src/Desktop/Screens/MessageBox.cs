using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>A message the user must read before going on (a save that cannot be made): a title, the text wrapped, OK.</summary>
public sealed record MessageBox(string Title, string Text)
{
    public const string OkLabel = "OK";

    /// <summary>Draws the message; true when the user closes it.</summary>
    public bool Draw(UiKit ui, int w, int h)
    {
        const float width = 600;
        var lines = ui.WrapLines(Text, 22, width - 64).Count;
        var box = Dialog.Frame(w, h, width, 190 + (lines * UiKit.LineHeight(22)), dim: 150);
        ui.LabelCentered(Title, new Rectangle(box.X, box.Y + 22, box.Width, 50), 30, UiKit.Ink);
        ui.Wrapped(Text, new Rectangle(box.X + 32, box.Y + 84, box.Width - 64, box.Height - 170), 22, UiKit.Muted, centered: true);
        return ui.Button(OkLabel, new Rectangle(box.X + ((box.Width - 180) / 2), box.Y + box.Height - 80, 180, 56));
    }
}
