using System.Numerics;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>The theme store over the installed themes folder: a card per theme with its thumbnail.</summary>
public sealed class ThemeStore : IDisposable
{
    public const string CloseLabel = "Close";

    private readonly Dictionary<string, Texture2D> _thumbnails = [];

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
    public InstalledTheme? Draw(UiKit ui, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 170));
        var box = new Rectangle(80, 60, w - 160, h - 120);
        Raylib.DrawRectangleRounded(box, 0.03f, 8, UiKit.Panel);
        ui.Label("Themes", new Vector2(box.X + 24, box.Y + 18), 32, UiKit.Ink);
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
        const float cardW = 200, cardH = 300, gap = 24;
        var x = box.X + 24;
        var y = box.Y + 90;
        foreach (var theme in Themes)
        {
            var card = new Rectangle(x, y, cardW, cardH);
            var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), card);
            Raylib.DrawRectangleRounded(card, 0.06f, 8, hover ? new Color(70, 58, 100, 255) : new Color(52, 42, 78, 255));
            var thumb = Thumbnail(theme);
            var area = new Rectangle(x + 10, y + 10, cardW - 20, cardH - 90);
            if (thumb is { } t)
            {
                var scale = Math.Min(area.Width / t.Width, area.Height / t.Height);
                var dw = t.Width * scale;
                var dh = t.Height * scale;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(area.X + ((area.Width - dw) / 2), area.Y + ((area.Height - dh) / 2), dw, dh), Vector2.Zero, 0, Color.White);
            }

            ui.Label(theme.Name, new Vector2(x + 12, y + cardH - 72), 22, UiKit.Ink);
            ui.Label(KindName(theme.Kind), new Vector2(x + 12, y + cardH - 42), 18, UiKit.Muted);
            if ((hover && Raylib.IsMouseButtonReleased(MouseButton.Left)) || ui.Clicked == theme.Name)
            {
                chosen = theme;
            }

            x += cardW + gap;
            if (x + cardW > box.X + box.Width)
            {
                x = box.X + 24;
                y += cardH + gap;
            }
        }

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
            _thumbnails[theme.ThumbnailPath] = texture;
        }

        return texture.Id == 0 ? null : texture;
    }
}
