using System.Numerics;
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
/// A camera keeps a copy of each costly picture that stays put (a turned print, a tinted card, a masked
/// photo) and copies it on the following frames: those frames look as drawn afresh, and a picture that
/// moves or changes shows as it is now.
/// </summary>
public sealed class SteadyPictureCacheTests : IDisposable
{
    private const int Width = 200;
    private const int Height = 160;

    /// <summary>Levels a copied frame may differ by: rounding of translucent and edge pixels.</summary>
    private const int Rounding = 8;

    private readonly Engine _engine = new();
    private readonly RenderTexture _target = new(Width, Height);
    private readonly Texture2D _photo = Photo(96, 72);
    private readonly Texture2D _other = Photo(72, 96);
    private readonly Camera _camera;
    private readonly Canvas _canvas;
    private readonly SceneObject _window;
    private readonly Image _print;
    private readonly SceneObject _glow;

    public SteadyPictureCacheTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.TargetTexture = _target;
        _camera.BackgroundColor = Blue;

        // The bottom layers kept whole would hold the print; here the pictures are kept one by one.
        _camera.KeepsStaticLayers = false;
        _engine.AddToScene(_camera.SceneObject);
        _canvas = NewCanvas();
        _canvas.RenderMode = RenderMode.Camera;
        _canvas.WorldCamera = _camera;
        _canvas.SceneObject.Transform.SetSize(Width, Height);

        // A turned, tinted print, a photo turned inside a turned rounded window, a translucent glow that
        // changes every frame over both.
        _print = Picture(Turned(_canvas.SceneObject, "print", -40, 10, 110, 90, 6), _photo, new Color(1, 0.9f, 0.8f));
        _window = Turned(_canvas.SceneObject, "window", 50, -10, 100, 110, -4);
        var frame = Picture(_window, Card(50, 55, 8));
        frame.CornerRadius = 6;
        _window.AddComponent<Mask>();
        Picture(Turned(_window, "photo", 0, 0, 130, 120, 3), _photo);
        _glow = Placed(_canvas.SceneObject, "glow", 0, 0, 60, 60);
        Solid(_glow, new Color(1, 1, 0.6f, 0.4f));
        _engine.AddToScene(_canvas.SceneObject);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _target.Dispose();
        _photo.Dispose();
        _other.Dispose();
    }

    [Fact]
    public void Pictures_that_stay_are_copied_from_their_second_frame_and_frames_look_as_drawn_afresh()
    {
        for (var frame = 0; frame < 4; frame++)
        {
            _glow.Transform.AnchoredPosition = new Vector2(frame * 9, frame * 4);
            _engine.Tick(1 / 30f);

            AssertLooksAfresh();
            Assert.Equal(frame == 0 ? 0 : 3, _camera.SteadyPictures.Count);
        }
    }

    [Fact]
    public void A_picture_that_moves_turns_or_changes_its_photo_shows_as_it_is_now()
    {
        _engine.Tick(1 / 30f);
        _engine.Tick(1 / 30f);
        Assert.Equal(3, _camera.SteadyPictures.Count);

        _print.SceneObject.Transform.AnchoredPosition += new Vector2(7.5f, -3.25f);
        _engine.Tick(1 / 30f);
        AssertLooksAfresh();

        _window.Transform.LocalEulerAngles = new Vector3(0, 0, 9);
        _engine.Tick(1 / 30f);
        AssertLooksAfresh();

        _print.Sprite = Sprite.Create(_other);
        _engine.Tick(1 / 30f);
        AssertLooksAfresh();
    }

    [Fact]
    public void A_recorded_frame_drawn_from_copies_rasterises_to_the_frame_and_hidden_pictures_let_their_copies_go()
    {
        _engine.Tick(1 / 30f);
        _engine.Tick(1 / 30f);
        using (var picture = _camera.RecordPicture())
        using (var replay = new RenderTexture(Width, Height))
        {
            replay.Canvas.DrawPicture(picture);
            Assert.Equal(_target.ReadPixels(), replay.ReadPixels());
        }

        _window.SetActive(false);
        _engine.Tick(1 / 30f);
        Assert.Equal(1, _camera.SteadyPictures.Count);

        _camera.Enabled = false;
        Assert.Equal(0, _camera.SteadyPictures.Count);
    }

    private void AssertLooksAfresh()
    {
        using var reference = new RenderTexture(Width, Height);
        reference.Canvas.Clear(Blue.ToSkColor());
        CanvasRenderer.Render(_canvas, reference.Canvas, Width, Height, null, DrawShortcuts.None);
        using var expected = reference.ToBitmap();
        using var actual = _target.ToBitmap();
        var (max, _) = Difference(actual, expected);
        Assert.InRange(max, 0, Rounding);
    }

    private static SceneObject Turned(SceneObject parent, string name, float x, float y, float width, float height, float turn)
    {
        var o = Child(parent, name);
        o.Transform.AnchorMin = new Vector2(0.5f, 0.5f);
        o.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        o.Transform.SizeDelta = new Vector2(width, height);
        o.Transform.AnchoredPosition = new Vector2(x, y);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        return o;
    }
}
