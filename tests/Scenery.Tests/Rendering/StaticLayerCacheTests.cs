/*
 * Compares a camera's frames, drawn with its kept bottom layers, byte for byte with the same
 * canvas rendered without shortcuts. The constructor stacks a dimmed photo, a translucent tint and
 * a small red mover, and each test ticks the engine while moving or changing one of them, or none.
 * Afresh reads the canvas as it stands, so it must be called after the tick it is compared with
 * and before the next change.
 */
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using static Scenery.Tests.Rendering.Pictures;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>
/// A camera keeps the steady bottom of its frame (a backdrop, a dimmed photo) as one image: frames drawn
/// from it are the frames drawn without it, and it follows every change.
/// </summary>
public sealed class StaticLayerCacheTests : IDisposable
{
    private const int Width = 48;
    private const int Height = 64;

    private readonly Engine _engine = new();
    private readonly RenderTexture _target = new(Width, Height);
    private readonly Texture2D _photo = Photo(40, 30);
    /// <summary>
    /// Its proportions and content differ from the first photo, so a stale backdrop cannot pass for
    /// the new one.
    /// </summary>
    private readonly Texture2D _other = Photo(30, 40);
    private readonly Camera _camera;
    private readonly Canvas _canvas;
    private readonly Image _background;
    private readonly SceneObject _mover;

    public StaticLayerCacheTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.TargetTexture = _target;
        // Afresh clears to this same colour; the two must be changed together.
        _camera.BackgroundColor = Blue;
        _engine.AddToScene(_camera.SceneObject);
        _canvas = NewCanvas();
        _canvas.RenderMode = RenderMode.Camera;
        _canvas.WorldCamera = _camera;
        _background = Picture(Stretched(_canvas.SceneObject, "background"), _photo, new Color(0.4f, 0.4f, 0.4f));
        Solid(Stretched(_canvas.SceneObject, "tint"), new Color(1, 0.5f, 0.2f, 0.3f));
        _mover = Placed(_canvas.SceneObject, "mover", 0, 0, 10, 10);
        Solid(_mover, Red);
        _engine.AddToScene(_canvas.SceneObject);
    }

    public void Dispose()
    {
        // The engine goes first, before the target and photos that its camera draws with.
        _engine.Dispose();
        _target.Dispose();
        _photo.Dispose();
        _other.Dispose();
    }

    [Fact]
    public void The_steady_layers_are_kept_once_they_stay_for_a_frame_and_frames_look_as_drawn_afresh()
    {
        for (var frame = 0; frame < 4; frame++)
        {
            // The mover ends at (21, 15), so its 10 x 10 square stays inside the 48 x 64 target
            // throughout.
            _mover.Transform.AnchoredPosition = new System.Numerics.Vector2(frame * 7, frame * 5);
            _engine.Tick(1 / 30f);

            Assert.Equal(Afresh(), _target.ReadPixels());
        }

        Assert.True(_camera.StaticLayers.HasImage);
        // The two are the photo and the tint; the mover above them changes each frame and stays
        // out.
        Assert.Equal(2, _camera.StaticLayers.CachedCount);
    }

    [Fact]
    public void A_new_photo_behind_everything_shows_at_once()
    {
        _engine.Tick(1 / 30f);
        // Two unchanged ticks are enough for the layers to be kept, which the assertion confirms
        // before the photo is swapped.
        _engine.Tick(1 / 30f);
        Assert.True(_camera.StaticLayers.HasImage);

        _background.Sprite = Sprite.Create(_other);
        // Only one tick follows the swap, so even a single frame drawn from the old image would
        // fail.
        _engine.Tick(1 / 30f);

        Assert.Equal(Afresh(), _target.ReadPixels());
    }

    [Fact]
    public void Layers_that_move_every_frame_are_not_kept()
    {
        for (var frame = 0; frame < 3; frame++)
        {
            // Red goes 0.4, 0.5, 0.6. The photo is the lowest layer, so while it changes there is
            // no steady bottom to keep, although the tint above it never changes.
            _background.Color = new Color(0.4f + (frame * 0.1f), 0.4f, 0.4f);
            _engine.Tick(1 / 30f);

            Assert.Equal(Afresh(), _target.ReadPixels());
        }

        Assert.False(_camera.StaticLayers.HasImage);
    }

    [Fact]
    public void A_look_at_the_camera_changes_nothing_it_keeps_and_a_disabled_camera_keeps_nothing()
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        _camera.Draw(surface.Canvas);
        // Drawing twice matches the number of ticks that fill the cache below, yet direct draws
        // must leave it empty.
        _camera.Draw(surface.Canvas);
        Assert.False(_camera.StaticLayers.HasImage);

        _engine.Tick(1 / 30f);
        _engine.Tick(1 / 30f);
        Assert.True(_camera.StaticLayers.HasImage);

        // The image must go at once: no tick runs between this and the check.
        _camera.Enabled = false;

        Assert.False(_camera.StaticLayers.HasImage);
    }

    [Fact]
    public void A_recorded_frame_drawn_from_the_kept_layers_rasterises_to_the_frame()
    {
        _engine.Tick(1 / 30f);
        _engine.Tick(1 / 30f);
        using var picture = _camera.RecordPicture();
        using var replay = new RenderTexture(Width, Height);
        replay.Canvas.DrawPicture(picture);

        // Shows that the layers were indeed kept, so the comparison does not pass merely because
        // everything was drawn anew.
        Assert.True(_camera.StaticLayers.HasImage);
        Assert.Equal(Afresh(), replay.ReadPixels());
    }

    /// <summary>The canvas as it is now, drawn without any cache or shortcut.</summary>
    private byte[] Afresh()
    {
        using var reference = new RenderTexture(Width, Height);
        reference.Canvas.Clear(Blue.ToSkColor());
        CanvasRenderer.Render(_canvas, reference.Canvas, Width, Height, null, DrawShortcuts.None);
        return reference.ReadPixels();
    }
}
