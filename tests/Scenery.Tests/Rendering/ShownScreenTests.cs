/*
 * Checks the frames a screen surface hands out when it is shown smaller than its resolution, both
 * their content and their order. One test nests a camera's target in the screen through a raw
 * image and samples the same points at full and at reduced size. The other ticks quickly while
 * taking frames, then changes a colour and waits for it to arrive. Shown frames may come some time
 * after the tick that caused them, so the tests poll for them with a time limit, and ShownSize is
 * set before the first tick.
 */
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>A screen shown smaller than its pixels is drawn once, at the size it is shown, with its preview frames.</summary>
public sealed class ShownScreenTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_shown_screen_draws_its_camera_frame_in_place_at_the_size_it_is_shown(bool shown, bool flipped)
    {
        using var engine = new Engine();
        engine.Screen.SetResolution(200, 400, false);

        // A camera draws a theme (blue, a red square in its top left quarter) into a target that only a raw image
        // on the screen shows: in the screen's middle, 100 x 200 units.
        using var target = new RenderTexture(100, 200) { RecordsPictures = shown };
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.BackgroundColor = Blue;
        engine.AddToScene(camera.SceneObject);
        var theme = NewCanvas("Theme");
        theme.RenderMode = RenderMode.Camera;
        theme.WorldCamera = camera;
        // Heights count from the bottom, so y 100..200 of the 200-unit canvas is its top half.
        Solid(Placed(theme.SceneObject, "square", 0, 100, 50, 100), Red);
        engine.AddToScene(theme.SceneObject);

        var screen = NewCanvas("Screen");
        Solid(Stretched(screen.SceneObject, "background"), Green);
        var raw = Placed(screen.SceneObject, "preview", 50, 100, 100, 200).AddComponent<RawImage>();
        raw.Texture = target;
        if (flipped)
        {
            // Starting at 1 with width -1 runs the horizontal coordinate from 1 down to 0, which
            // swaps left and right and puts the red square on the right.
            raw.UvRect = new Scenery.Mathematics.Rect(1, 0, -1, 1);
        }

        engine.AddToScene(screen.SceneObject);
        var surface = ScreenSurface.For(engine);
        if (shown)
        {
            surface.ShownSize = (50, 100);
        }

        engine.Tick(1 / 30f);
        var (width, pixel) = shown ? Shown(surface) : (200, Pixels(surface.Texture!));

        // At a quarter of the size the preview spans 25..75 across and 50..150 down.
        var s = width / 200f;
        // Points are in full-size pixels and scaled by s. At a shown width of 50, s is 0.25, so
        // (60, 130) is read at (15, 32).
        var redX = flipped ? 140 : 60;
        var blueX = flipped ? 60 : 140;
        Assert.Equal(Green.Rgb(), pixel((int)(20 * s), (int)(20 * s)));
        Assert.Equal(Red.Rgb(), pixel((int)(redX * s), (int)(130 * s)));
        Assert.Equal(Blue.Rgb(), pixel((int)(blueX * s), (int)(130 * s)));
        // Row 260 is in the preview's lower half, below the square, so the camera's background
        // shows; row 330 is past the preview's end at 300.
        Assert.Equal(Blue.Rgb(), pixel((int)(100 * s), (int)(260 * s)));
        Assert.Equal(Green.Rgb(), pixel((int)(100 * s), (int)(330 * s)));
    }

    [Fact]
    public void Frames_arrive_newest_first_never_an_older_one_after_a_newer_and_the_last_change_is_shown()
    {
        using var engine = new Engine();
        engine.Screen.SetResolution(64, 64, false);
        var screen = NewCanvas("Screen");
        var box = Solid(Stretched(screen.SceneObject, "background"), Red);
        engine.AddToScene(screen.SceneObject);
        var surface = ScreenSurface.For(engine);
        surface.ShownSize = (32, 32);

        // Frames far faster than the workers draw them: some are dropped, and those that come keep their order.
        var taken = new List<long>();
        for (var i = 0; i < 300; i++)
        {
            engine.Tick(1 / 30f);
            // No frame may be ready yet, which is no failure here. The frame number is noted
            // before the frame is given back.
            if (surface.TakeShownFrame() is { } frame)
            {
                taken.Add(frame.Frame);
                surface.Recycle(frame);
            }
        }

        Assert.Equal(taken.Order(), taken);
        // The sorted comparison alone would accept a repeated frame; with this check the numbers
        // must strictly rise.
        Assert.Equal(taken.Distinct().Count(), taken.Count);

        box.Color = Blue;
        ShownFrame? blue = null;
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    engine.Tick(1 / 30f);
                    // Red frames from before the change may still arrive, so ticking goes on until
                    // the first pixel is pure blue. That frame is held, not recycled, because its
                    // size is read afterwards.
                    blue = surface.TakeShownFrame() is { Pixels: [0, 0, 255, ..] } f ? f : blue;
                    return blue != null;
                },
                TimeSpan.FromSeconds(10)),
            "the change never reached a shown frame");
        Assert.Equal((32, 32), (blue!.Width, blue.Height));
    }

    private static (int Width, Func<int, int, (byte, byte, byte)> Pixel) Shown(ScreenSurface surface)
    {
        ShownFrame? frame = null;
        Assert.True(SpinWait.SpinUntil(() => (frame = surface.TakeShownFrame()) != null, TimeSpan.FromSeconds(10)), "no frame was drawn at the shown size");
        var f = frame!;
        // Pixels are four bytes each, row by row from the top: at width 50, (15, 32) starts at
        // byte (32 * 50 + 15) * 4 = 6460. The returned function reads the frame later, so it is
        // not recycled here.
        return (f.Width, (x, y) => (f.Pixels[((y * f.Width) + x) * 4], f.Pixels[(((y * f.Width) + x) * 4) + 1], f.Pixels[(((y * f.Width) + x) * 4) + 2]));
    }

    private static Func<int, int, (byte, byte, byte)> Pixels(RenderTexture texture) => (x, y) => texture.Rgb(x, y);
}
