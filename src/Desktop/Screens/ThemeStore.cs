/*
 * Draws the installed themes as a scrolling grid of cards and hands back the one clicked. Draw
 * runs once per frame while the store shows: it works out the layout anew, applies the wheel, then
 * draws and hit-tests card by card. Thumbnail loads a picture the first time its card is drawn and
 * keeps the texture until Dispose, so both need the raylib window to exist. This class only ever
 * clears IsOpen; setting it is up to the caller.
 */
using System.Numerics;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The theme store over the installed themes folder: a card per theme with its thumbnail.</summary>
public sealed class ThemeStore : IDisposable
{
    public const string CloseLabel = "Close";

    private readonly Dictionary<string, Texture2D> _thumbnails = [];
    /// <summary>
    /// Pixels the grid is moved up; Draw clamps it again each frame, so a resized window cannot
    /// leave it past the end.
    /// </summary>
    private float _scroll;

    public ThemeStore(IReadOnlyList<InstalledTheme> themes) => Themes = themes;

    public IReadOnlyList<InstalledTheme> Themes { get; }

    public bool IsOpen { get; set; }

    public static string KindName(string kind) => kind switch
    {
        "1" or "2" => "Card",
        "4" or "5" => "Slideshow",
        "6" or "7" => "Beat",
        "8" or "9" => "Grid",
        "10" or "11" => "Transition",
        "12" => "Video effect",
        _ => "Theme",
    };

    /// <summary>Draws the store; returns the chosen theme, if any.</summary>
    public InstalledTheme? Draw(UiKit ui, int w, int h, string? currentId)
    {
        var box = Dialog.Frame(w, h, 1400, 1000);
        ui.Label("Choose a theme", new Vector2(box.X + 24, box.Y + 18), 30, UiKit.Ink);
        // Closing does not return early: the rest is still drawn this frame, and the button has
        // used up the click, so no card gets it too.
        if (ui.Button(CloseLabel, new Rectangle(box.X + box.Width - 150, box.Y + 18, 130, 44), primary: false))
        {
            IsOpen = false;
        }

        if (Themes.Count == 0)
        {
            ui.LabelCentered("No themes are installed.", new Rectangle(box.X, box.Y + 200, box.Width, 40), 26, UiKit.Muted);
            return null;
        }

        InstalledTheme? chosen = null;
        const float cardW = 200, gap = 24;
        var grid = new Rectangle(box.X + 24, box.Y + 84, box.Width - 48, box.Height - 84 - 24);
        var cardH = Math.Min(300, grid.Height);
        // The last column needs no gap after it, hence the added gap: a grid 1352 wide gives 1376
        // / 224, so 6 columns.
        var columns = Math.Max(1, (int)((grid.Width + gap) / (cardW + gap)));
        // Rounds up, so 13 themes in 6 columns take 18 / 6 = 3 rows.
        var rows = (Themes.Count + columns - 1) / columns;
        _scroll = Math.Clamp(_scroll - (ui.TakeWheel(grid) * 60), 0, Math.Max(0, (rows * (cardH + gap)) - gap - grid.Height));
        Raylib.BeginScissorMode((int)grid.X, (int)grid.Y, (int)grid.Width, (int)grid.Height);
        for (var i = 0; i < Themes.Count; i++)
        {
            var theme = Themes[i];
            var (x, y) = (grid.X + (i % columns * (cardW + gap)), grid.Y + (i / columns * (cardH + gap)) - _scroll);
            var card = new Rectangle(x, y, cardW, cardH);
            // The scissor clips drawing only, so the pointer must also be inside the grid, or the
            // hidden part of a card would react.
            var hover = ui.Hovers(card) && ui.Hovers(grid);
            Raylib.DrawRectangleRounded(card, 0.06f, 8, hover ? new Color(70, 58, 100, 255) : new Color(52, 42, 78, 255));
            if (theme.Id == currentId)
            {
                Raylib.DrawRectangleRoundedLinesEx(card, 0.06f, 8, 3, UiKit.Accent);
            }

            var area = new Rectangle(x + 10, y + 10, cardW - 20, cardH - 90);
            if (Thumbnail(theme) is { } t)
            {
                // The smaller ratio keeps the whole picture visible: 360 × 180 in an area of 180 ×
                // 210 scales by 0.5 to 180 × 90, centred.
                var scale = Math.Min(area.Width / t.Width, area.Height / t.Height);
                var dw = t.Width * scale;
                var dh = t.Height * scale;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(area.X + ((area.Width - dw) / 2), area.Y + ((area.Height - dh) / 2), dw, dh), Vector2.Zero, 0, Color.White);
            }

            ui.Label(ui.Fit(theme.Name, 22, cardW - 24), new Vector2(x + 12, y + cardH - 72), 22, UiKit.Ink);
            ui.Label(theme.Id == currentId ? KindName(theme.Kind) + " · in use" : KindName(theme.Kind), new Vector2(x + 12, y + cardH - 42), 18, UiKit.Muted);
            if ((hover && ui.TakeClick(card)) || ui.TakeScriptedClick(theme.Name))
            {
                chosen = theme;
            }
        }

        Raylib.EndScissorMode();
        if (chosen != null)
        {
            IsOpen = false;
        }

        return chosen;
    }

    public void Dispose()
    {
        foreach (var t in _thumbnails.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _thumbnails.Clear();
    }

    private Texture2D? Thumbnail(InstalledTheme theme)
    {
        if (theme.ThumbnailPath == null)
        {
            return null;
        }

        if (!_thumbnails.TryGetValue(theme.ThumbnailPath, out var texture))
        {
            texture = Raylib.LoadTexture(theme.ThumbnailPath);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            // A failed load is kept as well, so a bad file is not read again every frame; its Id
            // of 0 makes the card go without a picture.
            _thumbnails[theme.ThumbnailPath] = texture;
        }

        return texture.Id == 0 ? null : texture;
    }
}
