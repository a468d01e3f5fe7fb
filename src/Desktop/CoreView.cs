using Raylib_cs;
using Scenery.Rendering;
using Scenery.Runtime;

namespace Glimmerly.Desktop;

/// <summary>
/// Shows the core's screen in the window: after each frame the screen surface's pixels go into a texture
/// that is drawn, scaled to fit, in the phone-shaped area in the middle of the window.
/// </summary>
public sealed class CoreView : IDisposable
{
    private readonly Engine _engine;
    private Raylib_cs.Texture2D _texture;
    private byte[] _pixels = [];
    private long _uploadedFrame = -1;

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
        var w = screen.Width * scale;
        var h = screen.Height * scale;
        Area = new Rectangle(space.X + ((space.Width - w) / 2), space.Y + ((space.Height - h) / 2), w, h);
    }

    /// <summary>Maps a point of the core's screen to the window, for automation that taps the core's own controls.</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screenPoint)
    {
        var screen = _engine.Screen;
        return new System.Numerics.Vector2(
            Area.X + (screenPoint.X / screen.Width * Area.Width),
            Area.Y + (screenPoint.Y / screen.Height * Area.Height));
    }

    /// <summary>Copies the latest rendered frame of the core into the window's texture.</summary>
    public void Upload()
    {
        var surface = ScreenSurface.For(_engine);
        var target = surface.Texture;
        if (target == null || target.IsDisposed || surface.FrameRendered == _uploadedFrame)
        {
            return;
        }

        if (_texture.Id == 0 || _texture.Width != target.Width || _texture.Height != target.Height)
        {
            if (_texture.Id != 0)
            {
                Raylib.UnloadTexture(_texture);
            }

            var blank = Raylib.GenImageColor(target.Width, target.Height, Color.Black);
            _texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _pixels = new byte[target.Width * target.Height * 4];
        }

        target.ReadPixels(_pixels);
        unsafe
        {
            fixed (byte* p = _pixels)
            {
                Raylib.UpdateTexture(_texture, p);
            }
        }

        _uploadedFrame = surface.FrameRendered;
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
