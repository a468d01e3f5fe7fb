using System.Numerics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>
/// A raw image that shows a camera's render target is a window onto the camera's canvases: presses on it
/// reach what the camera draws there, and screen points map into that canvas's units.
/// </summary>
public sealed class PreviewPictureInputTests
{
    /// <summary>
    /// A 200 x 200 pixel screen of 400 x 400 units; its lower right quadrant shows a 200 x 200 target, drawn
    /// by a camera from a canvas of 200 x 200 units with a probe in each of its upper left and lower right quadrants.
    /// </summary>
    private static (Engine, PointerProbe UpperLeft, PointerProbe LowerRight, SceneObject Drawn) Scene(bool coveredByScreenButton = false)
    {
        var engine = new Engine();
        engine.Screen.SetResolution(200, 200, false);
        var target = new RenderTexture(200, 200);
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        engine.AddToScene(cameraObject);

        var drawn = NewCanvas("drawn");
        drawn.RenderMode = RenderMode.Camera;
        drawn.WorldCamera = camera;
        drawn.SceneObject.Transform.SetSize(200, 200);
        var upperLeft = Placed(drawn.SceneObject, "upper left", 0, 100, 100, 100);
        Solid(upperLeft, Red);
        var lowerRight = Placed(drawn.SceneObject, "lower right", 100, 0, 100, 100);
        Solid(lowerRight, Red);
        engine.AddToScene(drawn.SceneObject);

        var screen = NewCanvas("screen");
        screen.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(400, 400);
        var picture = Placed(screen.SceneObject, "picture", 200, 0, 200, 200).AddComponent<RawImage>();
        picture.Texture = target;
        picture.RaycastTarget = false;
        if (coveredByScreenButton)
        {
            Solid(Placed(screen.SceneObject, "over", 200, 100, 100, 100), Red).SceneObject.AddComponent<PointerProbe>();
        }

        engine.AddToScene(screen.SceneObject);
        engine.Tick(1 / 30f);
        return (engine, upperLeft.AddComponent<PointerProbe>(), lowerRight.AddComponent<PointerProbe>(), drawn.SceneObject);
    }

    [Theory]
    [InlineData(125, 125, "upper left")]
    [InlineData(175, 175, "lower right")]
    [InlineData(175, 125, "")] // upper right of the picture: nothing drawn there takes presses
    [InlineData(50, 50, "")] // beside the picture
    public void A_press_on_the_picture_reaches_what_the_camera_draws_there(float x, float y, string expected)
    {
        var (engine, upperLeft, lowerRight, _) = Scene();
        using var _ = engine;

        EventSystem.For(engine).PointerDown(x, y);
        EventSystem.For(engine).PointerUp(x, y);

        var hit = string.Join(",", new[] { ("upper left", upperLeft), ("lower right", lowerRight) }.Where(p => p.Item2.Events.Count > 0).Select(p => p.Item1));
        Assert.Equal(expected, hit);
        Assert.Equal(expected == "" ? [] : ["down", "up", "click"], upperLeft.Events.Concat(lowerRight.Events));
    }

    [Fact]
    public void A_screen_control_over_the_picture_takes_the_press_first()
    {
        var (engine, upperLeft, _, _) = Scene(coveredByScreenButton: true);
        using var _ = engine;

        EventSystem.For(engine).PointerDown(125, 125);

        Assert.Empty(upperLeft.Events);
    }

    [Fact]
    public void A_screen_point_maps_into_the_drawn_canvas_also_past_the_pictures_edge()
    {
        var (engine, _, _, drawn) = Scene();
        using var _ = engine;
        var events = EventSystem.For(engine);

        // One screen pixel is two pixels of the target, and the drawn canvas has a unit per target pixel.
        Assert.True(events.ScreenToLocal(drawn.Transform, new Vector2(110, 190), out var a));
        Assert.True(events.ScreenToLocal(drawn.Transform, new Vector2(80, 170), out var b));
        Assert.Equal(new Vector2(-60, 40), b - a);
    }

    [Fact]
    public void A_cancelled_pointer_lets_go_without_a_click()
    {
        var (engine, upperLeft, _, _) = Scene();
        using var _ = engine;

        EventSystem.For(engine).PointerDown(125, 125, pointerId: 1);
        EventSystem.For(engine).PointerCancel(pointerId: 1);

        Assert.Equal(["down", "up"], upperLeft.Events);
    }
}
