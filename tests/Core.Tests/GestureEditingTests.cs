/*
 * Checks how MovementManager turns finger movements into moves, zooms and turns of the selected
 * object. Held puts an object into the scene, the test assigns it to Video_MovementOBJ and, for
 * template photos, a twin to Image_MovementOBJ, and Touch plays the fingers frame by frame.
 * CurrentThemeNo decides which rules apply, so it is set before the first touch. Touch positions
 * are screen pixels with y pointing down, while object positions have y pointing up. Pinch and
 * Drag build the usual two-frame paths.
 */
using System.Numerics;
using GlimmerlyTunes;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using sticker.EditText;
using TestSupport;

namespace Core.Tests;

public sealed class GestureEditingTests
{
    /// <summary>
    /// Read anew at each use, because each test's CoreFixture brings its own editor.
    /// </summary>
    private static MovementManager Gestures => MovementManager.instance!;

    private static Transform Held(CoreFixture core, string name, Vector3 scale)
    {
        var o = core.Engine.AddToScene(new SceneObject(name));
        o.Transform.LocalScale = scale;
        return o.Transform;
    }

    /// <summary>Plays a finger path: one list of touches per frame, then all fingers up.</summary>
    private static void Touch(CoreFixture core, params Vector2[][] frames)
    {
        // One frame passes per entry, so a gesture needs at least two: the first sets the starting
        // point and the second makes the change.
        foreach (var touches in frames)
        {
            core.Engine.Input.SetTouches(touches);
            core.Driver.Run(1);
        }

        // Lifting the fingers ends the gesture, so a following Touch starts from a new reference
        // and does not continue the old one.
        core.Engine.Input.SetTouches([]);
        core.Driver.Run(1);
    }

    /// <summary>
    /// The first finger stays at (300, 600) and the second moves along the same row, so only the
    /// distance changes. Pinch(100, 110) zooms by 110 / 100 = 1.1 without a turn.
    /// </summary>
    private static Vector2[][] Pinch(float from, float to) =>
        [[new(300, 600), new(300 + from, 600)], [new(300, 600), new(300 + to, 600)]];

    private static Vector2[][] Drag(Vector2 by) => [[new(300, 600)], [new Vector2(300, 600) + by]];

    [Theory]
    [InlineData(1f, 110f, 1.1f)]
    [InlineData(3.27f, 110f, 3.5f)] // y would pass 3.6: held at 3.5
    public void A_template_photo_zooms_within_its_limits(float start, float to, float expected)
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.beatsThemePic;
        Gestures.Video_MovementOBJ = Held(core, "video", Vector3.One * start);
        Gestures.Image_MovementOBJ = Held(core, "image", Vector3.One * start);
        // Both starting scales are at least 1, so the lower limit here is 0.9.
        Gestures._minScale = start < 1 ? 1 : 0.9f;
        // Higher than the 3.5 expected in the second case, so that result comes from a separate
        // limit and not from this one.
        Gestures._maxScale = 4;

        Touch(core, Pinch(100, to));

        Assert.Equal(expected, Gestures.Image_MovementOBJ.LocalScale.Y, 3);
        Assert.Equal(expected, Gestures.Video_MovementOBJ.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(110f, 1.1f)]
    [InlineData(90f, 0.9f)]
    public void With_the_editors_own_limits_a_pinch_zooms_a_template_photo_either_way(float to, float expected)
    {
        // Leaves _minScale and _maxScale as the editor set them, unlike the test above, to show
        // that they allow a step down to 0.9 as well as one up to 1.1.
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.beatsThemePic;
        Gestures.Video_MovementOBJ = Held(core, "video", Vector3.One);
        Gestures.Image_MovementOBJ = Held(core, "image", Vector3.One);

        Touch(core, Pinch(100, to));

        Assert.Equal(expected, Gestures.Image_MovementOBJ.LocalScale.Y, 3);
        Assert.Equal(expected, Gestures.Video_MovementOBJ.LocalScale.Y, 3);
    }

    [Fact]
    public void A_mirrored_template_photo_zooms_and_stays_mirrored()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.beatsThemePic;
        // Set without notifying, so the toggle's listeners do not run; the mirroring itself is
        // given by the negative x scale of the two objects.
        VideoMakerData.instance!.FlipImagetoggle!.SetIsOnWithoutNotify(true);
        Gestures.Video_MovementOBJ = Held(core, "video", new Vector3(-1, 1, 1));
        Gestures.Image_MovementOBJ = Held(core, "image", new Vector3(-1, 1, 1));
        Gestures._minScale = 0.9f;
        Gestures._maxScale = 4;

        Touch(core, Pinch(100, 110));

        // All three axes grow by 1.1, and x keeps its sign: -1 becomes -1.1.
        Assert.True(Vector3.Distance(new Vector3(-1.1f, 1.1f, 1.1f), Gestures.Image_MovementOBJ.LocalScale) < 1e-3f, $"{Gestures.Image_MovementOBJ.LocalScale}");
        Assert.True(Vector3.Distance(new Vector3(-1.1f, 1.1f, 1.1f), Gestures.Video_MovementOBJ.LocalScale) < 1e-3f, $"{Gestures.Video_MovementOBJ.LocalScale}");
    }

    [Fact]
    public void A_turn_follows_the_fingers()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.GridThem;
        var sticker = Held(core, "sticker", Vector3.One);
        Gestures.Video_MovementOBJ = sticker;

        // The second finger goes from the right of the first to above it: a quarter turn counter-clockwise on screen.
        Touch(core, [[new(300, 600), new(400, 600)], [new(300, 600), new(300, 500)]]);

        // Counter-clockwise in the layout (y up) is a positive angle about z.
        Assert.Equal(90f, Scenery.Mathematics.Angles.ToEuler(sticker.LocalRotation).Z, 1);
    }

    [Fact]
    public void A_sticker_under_a_template_theme_neither_moves_nor_zooms_but_turns()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.beatsDefaultThemePic;
        var sticker = Held(core, "sticker", Vector3.One);
        Gestures.Video_MovementOBJ = sticker;

        // Three separate gestures on the same object. The drag and the pinch must leave no trace,
        // so position and scale are compared exactly.
        Touch(core, Drag(new Vector2(40, 0)));
        Touch(core, Pinch(100, 150));
        Touch(core, [[new(300, 600), new(400, 600)], [new(300, 600), new(300, 500)]]);

        Assert.Equal(Vector3.Zero, sticker.LocalPosition);
        Assert.Equal(Vector3.One, sticker.LocalScale);
        // The angle may be reported on either side of the circle, so 270 is folded to 360 - 270 =
        // 90. This checks the size of the turn; its direction is checked in the test above.
        Assert.Equal(90f, Scenery.Mathematics.Angles.ToEuler(sticker.LocalRotation).Z is var z && z > 180 ? 360 - z : z, 1);
    }

    /// <summary>
    /// The factor is to / 100 per pinch, and the result is held between 0.2 and 5. Pinching to 10
    /// asks for 0.1 and is held at 0.2, and pinching to 600 asks for 6 and is held at 5.
    /// </summary>
    [Theory]
    [InlineData(10f, 2, 0.2f)] // pinching in twice can no longer take the scale to 0 or below
    [InlineData(600f, 2, 5f)]
    [InlineData(150f, 1, 1.5f)]
    public void Stickers_and_grid_cells_zoom_freely_within_a_usable_range(float to, int times, float expected)
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.GridThem;
        var cell = Held(core, "cell", Vector3.One);
        Gestures.Video_MovementOBJ = cell;

        for (var i = 0; i < times; i++)
        {
            Touch(core, Pinch(100, to));
        }

        Assert.Equal(expected, cell.LocalScale.X, 3);
        Assert.Equal(expected, cell.LocalScale.Y, 3);
    }

    [Fact]
    public void One_finger_never_zooms_or_turns_and_two_never_pan()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.TranjectionDefalt;
        var cell = Held(core, "sticker", Vector3.One);
        Gestures.Video_MovementOBJ = cell;

        // Both fingers move by (20, 10), so their distance and angle stay the same and only a pan
        // would be possible.
        Touch(core, [[new(300, 600), new(400, 600)], [new(320, 610), new(420, 610)]]);
        Assert.Equal(Vector3.Zero, cell.LocalPosition);

        Touch(core, Drag(new Vector2(30, 20)));
        // A drag of 20 pixels down the screen lowers y in the layout, hence -20.
        Assert.Equal(new Vector3(30, -20, 0), cell.LocalPosition);
        Assert.Equal(Vector3.One, cell.LocalScale);
        Assert.Equal(Quaternion.Identity, cell.LocalRotation);
    }

    [Fact]
    public void A_template_photo_dragged_past_the_screen_edge_is_put_back_with_its_twin()
    {
        // The width matters: the expected 540 is half of 1080.
        using var core = new CoreFixture(screen: (1080, 1920));
        core.App.CurrentThemeNo = ShowToast.beatsThemePic;
        Gestures.Video_MovementOBJ = Held(core, "video", Vector3.One);
        Gestures.Image_MovementOBJ = Held(core, "image", Vector3.One);
        // Both twins start at 600, already past the edge, and the drag pushes further out. They
        // must come back to the same place.
        Gestures.Image_MovementOBJ.LocalPosition = Gestures.Video_MovementOBJ.LocalPosition = new Vector3(600, 0, 0);

        Touch(core, Drag(new Vector2(100, 0)));

        Assert.Equal(540, Gestures.Image_MovementOBJ.LocalPosition.X);
        Assert.Equal(540, Gestures.Video_MovementOBJ.LocalPosition.X);
    }

    [Theory]
    [InlineData(600, 100, 630)] // 800-pixel picture, a = 600: within ±630
    [InlineData(700, -200, 500)] // outside after a zoom: put back inside, then it moves again
    public void A_grid_cell_moves_within_its_picture_and_frame_limits(float startX, float dragX, float expectedX)
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = ShowToast.GridThem;
        var cell = core.Engine.AddToScene(new SceneObject("cell"));
        cell.AddComponent<Image>().Sprite = TemplateFixture.Photo(800, 400, SKColors.Red);
        var fitting = cell.AddComponent<ImageAncharChange>();
        // Switched off, so that the sizes given by hand below stay as they are while frames run.
        fitting.Enabled = false;
        fitting.isLandscapeImg = true;
        // 600 by 300 keeps the 2:1 shape of the 800 by 400 picture.
        fitting.ImageWidth_ChnageWidth = 600;
        fitting.ImageHeigth_ChangeWidth = 300;
        cell.Transform.LocalPosition = new Vector3(startX, 0, 0);
        Gestures.Video_MovementOBJ = cell.Transform;

        Touch(core, Drag(new Vector2(dragX, 0)));

        // In the first case 600 + 100 = 700 lies beyond the limit and is held at 630. In the
        // second the cell starts outside at 700 and must end at 500, so a cell beyond its limit
        // can still be dragged back.
        Assert.Equal(expectedX, cell.Transform.LocalPosition.X, 2);
    }
}
