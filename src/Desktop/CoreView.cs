using Raylib_cs;
using Scenery.Rendering;
using Scenery.Runtime;

namespace Glimmerly.Desktop;

/// <summary>
/// Shows the core's screen in the window, in the phone-shaped area in the middle. The screen is drawn at the
/// size it is shown: the engine records each frame and draws it on worker threads at the area's pixel size,
/// and the newest finished frame goes into a texture drawn one to one, so that nothing is drawn at the
/// screen's full size and scaled down again, and a slow frame never holds up the window.
/// </summary>
public sealed class CoreView : IDisposable
{
    private readonly Engine _engine;
    private Raylib_cs.Texture2D _texture;
    /// <summary>How long the frame uploaded last took to draw on its worker, in seconds; none when none came this frame.</summary>
    public double? LastRasterSeconds { get; private set; }

    public CoreView(Engine engine) => _engine = engine;

    /// <summary>Where the core's screen is drawn in the window, in window pixels.</summary>
    public Rectangle Area { get; private set; }

    public int SurfaceWidth => _texture.Width;

    public int SurfaceHeight => _texture.Height;

    /// <summary>Fits the core's screen into the space it is given, centred, keeping its shape.</summary>
    public void Layout(Rectangle space)
    {
        var screen = _engine.Screen;
        var scale = Math.Min((space.Height - 20) / screen.Height, (space.Width - 20) / screen.Width);

        // Whole pixels, so that the frame drawn at this size lands on the window's pixels one to one.
        var w = MathF.Round(screen.Width * scale);
        var h = MathF.Round(screen.Height * scale);
        Area = new Rectangle(MathF.Round(space.X + ((space.Width - w) / 2)), MathF.Round(space.Y + ((space.Height - h) / 2)), w, h);
        if (w >= 1 && h >= 1)
        {
            ScreenSurface.For(_engine).ShownSize = ((int)w, (int)h);
        }
    }

    /// <summary>Maps a point of the core's screen to the window, for automation that taps the core's own controls.</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screenPoint)
    {
        var screen = _engine.Screen;
        return new System.Numerics.Vector2(
            Area.X + (screenPoint.X / screen.Width * Area.Width),
            Area.Y + (screenPoint.Y / screen.Height * Area.Height));
    }

    /// <summary>Copies the newest frame of the core drawn at the shown size into the window's texture.</summary>
    public void Upload()
    {
        var surface = ScreenSurface.For(_engine);
        LastRasterSeconds = null;
        if (surface.TakeShownFrame() is { } shown)
        {
            UploadShown(shown);
            surface.Recycle(shown);
        }
    }

    private void UploadShown(ShownFrame frame)
    {
        EnsureTexture(frame.Width, frame.Height);
        unsafe
        {
            fixed (byte* p = frame.Pixels)
            {
                Raylib.UpdateTexture(_texture, p);
            }
        }

        LastRasterSeconds = frame.RasterSeconds;
    }

    private void EnsureTexture(int width, int height)
    {
        if (_texture.Id != 0 && _texture.Width == width && _texture.Height == height)
        {
            return;
        }

        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
        }

        var blank = Raylib.GenImageColor(width, height, Color.Black);
        _texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Draw()
    {
        var shadow = new Rectangle(Area.X - 10, Area.Y - 10, Area.Width + 20, Area.Height + 20);
        Raylib.DrawRectangleRounded(shadow, 0.04f, 8, new Color(8, 6, 14, 255));
        if (_texture.Id != 0)
        {
            Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, _texture.Height), Area, System.Numerics.Vector2.Zero, 0, Color.White);
        }
    }

    /// <summary>Maps a window position to the core's screen pixels; null outside the screen.</summary>
    public System.Numerics.Vector2? ToScreen(System.Numerics.Vector2 window)
    {
        if (!Raylib.CheckCollisionPointRec(window, Area))
        {
            return null;
        }

        var screen = _engine.Screen;
        return new System.Numerics.Vector2(
            (window.X - Area.X) / Area.Width * screen.Width,
            (window.Y - Area.Y) / Area.Height * screen.Height);
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
        }
    }
}
