/*
 * Checks how a canvas takes its size from the surface it is drawn on, and how cameras and screen
 * overlays turn canvases into pixels. The sizing tests call ApplySurfaceSize on a canvas alone,
 * while the camera and screen tests add scene objects to an Engine and call Tick, after which they
 * read sizes, frame numbers and pixels. A camera with a TargetTexture is read back from that
 * texture; overlays and cameras without one are read from ScreenSurface.For(engine). The raw image
 * test needs no engine and renders its canvas directly.
 */
using System.Numerics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

public sealed class CanvasAndCameraTests
{
    /// <summary>
    /// The canvas size is the surface divided by one scale, blended from the width and height
    /// ratios. For 720 by 720 with match 1 the scale is 720 / 1280 = 0.5625, so both sides become
    /// 1280. For 1440 by 640 the ratios are 2 and 0.5, whose geometric blend at 0.5 is 1; a plain
    /// average of 1.25 would give 1152 by 512 instead.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 0f, 720, 1280)] // same shape, half the pixels: the layout keeps its units
    [InlineData(720, 720, 0f, 720, 720)] // matched on width
    [InlineData(720, 720, 1f, 1280, 1280)] // matched on height
    [InlineData(1440, 640, 0.5f, 1440, 640)] // twice as wide and half as tall blend to a scale of 1
    [InlineData(1440, 2560, 0.5f, 720, 1280)]
    public void The_scaler_sizes_the_canvas_from_the_reference_resolution(int w, int h, float match, float expectedW, float expectedH)
    {
        var canvas = NewCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.MatchWidthOrHeight = match;

        canvas.ApplySurfaceSize(w, h);

        Assert.Equal(expectedW, canvas.Transform.Size.X, 0.01f);
        Assert.Equal(expectedH, canvas.Transform.Size.Y, 0.01f);
    }

    [Fact]
    public void Without_a_scaler_one_canvas_unit_is_one_pixel_and_anchored_children_stay_on_their_anchors()
    {
        var canvas = NewCanvas();
        var corner = Child(canvas.SceneObject, "corner");
        corner.Transform.AnchorMin = Vector2.One;
        corner.Transform.AnchorMax = Vector2.One;
        corner.Transform.AnchoredPosition = new Vector2(-10, -10);

        // Two sizes in a row show that the second layout starts from the anchors and offsets, not
        // from positions left behind by the first.
        canvas.ApplySurfaceSize(300, 200);
        canvas.ApplySurfaceSize(500, 400);

        Assert.Equal(new Vector2(500, 400), canvas.Transform.Size);
        Assert.Equal(new Vector2(-10, -10), corner.Transform.AnchoredPosition);
        // LocalPosition counts from the canvas's centre: the anchor at the far corner of 500 by
        // 400 is at (250, 200), and the offset of -10 on each axis leaves (240, 190).
        Assert.Equal(new Vector2(240, 190), new Vector2(corner.Transform.LocalPosition.X, corner.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_camera_draws_its_canvas_into_a_render_texture_of_its_size()
    {
        using var engine = new Engine();
        using var target = new RenderTexture(64, 32);
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.BackgroundColor = Blue;
        engine.AddToScene(cameraObject);

        var canvas = NewCanvas();
        canvas.RenderMode = RenderMode.Camera;
        canvas.WorldCamera = camera;
        // The box covers the left 32 of 64 units over the full height, so x = 5 falls on it and x
        // = 50 on the camera's background.
        Solid(Placed(canvas.SceneObject, "half", 0, 0, 32, 32), Red);
        engine.AddToScene(canvas.SceneObject);
        engine.Tick(1 / 30f);

        Assert.Equal(new Vector2(64, 32), canvas.Transform.Size);
        Assert.Equal(Red.Rgb(), target.Rgb(5, 5));
        Assert.Equal(Blue.Rgb(), target.Rgb(50, 5));
        Assert.Equal(engine.Time.FrameCount, camera.LastRenderedFrame);
        Assert.Equal((0, 0, 0), ScreenSurface.For(engine).Texture!.Rgb(5, 5)); // nothing of it on the screen
    }

    [Fact]
    public void Cameras_draw_by_depth_and_screen_overlays_draw_over_them()
    {
        using var engine = new Engine();
        engine.Screen.SetResolution(40, 20, false);
        // Neither camera gets a TargetTexture, so both draw to the screen, each through a canvas
        // of its own that fills it with one colour.
        Camera AddCamera(string name, float depth, Color color)
        {
            var camera = new SceneObject(name).AddComponent<Camera>();
            camera.Depth = depth;
            engine.AddToScene(camera.SceneObject);
            var canvas = NewCanvas(name + " canvas");
            canvas.RenderMode = RenderMode.Camera;
            canvas.WorldCamera = camera;
            Solid(Stretched(canvas.SceneObject, "fill"), color);
            engine.AddToScene(canvas.SceneObject);
            return camera;
        }

        // Added high depth first: the order of depth, not of creation, decides.
        var front = AddCamera("front", 5, Green);
        // Clearing nothing, the front camera has to cover the red by drawing green after it. In
        // the opposite order red would be on top at x = 35, which the overlay's 20 units do not
        // reach.
        front.ClearFlags = CameraClearFlags.Nothing;
        AddCamera("back", 1, Red);
        var overlay = NewCanvas("overlay");
        Solid(Placed(overlay.SceneObject, "left", 0, 0, 20, 20), Blue);
        engine.AddToScene(overlay.SceneObject);
        engine.Tick(1 / 30f);

        var screen = ScreenSurface.For(engine).Texture!;
        Assert.Equal(Blue.Rgb(), screen.Rgb(5, 10));
        Assert.Equal(Green.Rgb(), screen.Rgb(35, 10));
        Assert.Equal(engine.Time.FrameCount, ScreenSurface.For(engine).FrameRendered);
    }

    [Fact]
    public void The_screen_surface_follows_the_screen_size_and_overlays_fill_it()
    {
        using var engine = new Engine();
        var overlay = NewCanvas();
        Solid(Stretched(overlay.SceneObject, "bg"), Red);
        engine.AddToScene(overlay.SceneObject);
        engine.Tick(1 / 30f);
        // Kept across the resize so that its disposal can be checked: a new size brings a new
        // texture, and the old one must be released.
        var first = ScreenSurface.For(engine).Texture!;
        Assert.Equal((720, 1280), (first.Width, first.Height));

        engine.Screen.SetResolution(90, 160, false);
        engine.Tick(1 / 30f);

        var second = ScreenSurface.For(engine).Texture!;
        Assert.Equal((90, 160), (second.Width, second.Height));
        Assert.True(first.IsDisposed);
        // The far corner pixel is red only if the overlay reaches both edges of the new size.
        Assert.Equal(Red.Rgb(), second.Rgb(89, 159));
        Assert.Equal(new Vector2(90, 160), overlay.Transform.Size);
    }

    [Fact]
    public void A_disabled_canvas_or_camera_draws_no_more()
    {
        using var engine = new Engine();
        engine.Screen.SetResolution(10, 10, false);
        using var target = new RenderTexture(10, 10, 0, RenderTextureFormat.RGB565);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.BackgroundColor = Blue;
        engine.AddToScene(camera.SceneObject);
        var overlay = NewCanvas();
        Solid(Stretched(overlay.SceneObject, "bg"), Red);
        engine.AddToScene(overlay.SceneObject);

        engine.Tick(1 / 30f);
        Assert.Equal(Red.Rgb(), ScreenSurface.For(engine).Texture!.Rgb(5, 5));
        Assert.Equal(Blue.Rgb(), target.Rgb(5, 5));

        overlay.Enabled = false;
        camera.Enabled = false;
        // A new background colour makes a redraw visible: were the camera still drawing, the
        // target would turn green.
        camera.BackgroundColor = Green;
        engine.Tick(1 / 30f);

        // The overlay's red must not linger, so the screen has to go black in a frame with nothing
        // left to draw on it.
        Assert.Equal((0, 0, 0), ScreenSurface.For(engine).Texture!.Rgb(5, 5));
        Assert.Equal(Blue.Rgb(), target.Rgb(5, 5)); // kept, not redrawn
        Assert.Equal(RenderTextureFormat.RGB565, target.Format);
    }

    [Fact]
    public void A_raw_image_shows_a_render_target_through_its_uv_rectangle()
    {
        using var source = new RenderTexture(2, 1);
        source.Canvas.Clear(SkiaSharp.SKColors.Red);
        source.Canvas.DrawRect(1, 0, 1, 1, new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Blue });
        source.MarkChanged();
        // Point filtering keeps the two texels from blending when they are stretched over 10
        // pixels, so exact colours can be compared.
        source.FilterMode = FilterMode.Point;
        var canvas = NewCanvas();
        var raw = Stretched(canvas.SceneObject, "raw").AddComponent<RawImage>();
        raw.Texture = source;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1); // the right half only
        using (var target = Render(canvas, 10, 10))
        {
            Assert.Equal(Blue.Rgb(), target.Rgb(1, 5));
        }

        // Across the picture u runs from 1 down to 0: pixel 1, centred at 0.15, reads u = 0.85 in
        // the blue texel, and pixel 8, centred at 0.85, reads u = 0.15 in the red one.
        raw.UvRect = new Rect(1, 0, -1, 1); // flipped
        using (var target = Render(canvas, 10, 10))
        {
            Assert.Equal(Blue.Rgb(), target.Rgb(1, 5));
            Assert.Equal(Red.Rgb(), target.Rgb(8, 5));
        }
    }

    [Fact]
    public void A_recorded_picture_rasterises_to_what_the_camera_renders()
    {
        using var engine = new Engine();
        using var target = new RenderTexture(30, 20);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        engine.AddToScene(camera.SceneObject);
        var canvas = NewCanvas();
        canvas.RenderMode = RenderMode.Camera;
        canvas.WorldCamera = camera;
        Solid(Placed(canvas.SceneObject, "box", 5, 5, 10, 10), Red);
        var label = Stretched(canvas.SceneObject, "label").AddComponent<Text>();
        label.Value = "ok";
        engine.AddToScene(canvas.SceneObject);
        engine.Tick(1 / 30f);

        // Recorded after the tick, so that the target already holds the frame to compare with.
        using var picture = camera.RecordPicture();
        using var replay = new RenderTexture(30, 20);
        replay.Canvas.DrawPicture(picture);

        // Whole buffers are compared without tolerance, so the background and the glyph edges must
        // match as exactly as the box.
        Assert.Equal(target.ReadPixels(), replay.ReadPixels());
    }
}
