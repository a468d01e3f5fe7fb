/*
 * Drives a grid theme in the editor the way a user or the host does: by pointer clicks, by
 * messages sent through core.Send, or by starting the export. A test builds its own CoreFixture
 * first, because the static instances it then reads (videoTimeManager.instance,
 * ToggleTransition.instance and others) belong to that running engine. It then sets the app state
 * or template, acts, and lets core.Driver run frames, since much of the result appears only some
 * frames later. Results are read from the scene, from core.App and from the calls recorded by
 * core.Host. Smaller tests cover the parts a grid is built from, such as picture fitting, colour
 * travel, copies and upright pieces.
 */
using System.Numerics;
using GlimmerlyTunes;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;
using sticker.EditText;

namespace Core.Tests;

/// <summary>The editor's video/image switch on a grid theme, clicked where it sits on the editor's screen.</summary>
public sealed class ModeSwitchTests
{
    // The switch's centre in screen pixels on the 720 x 1280 editor.
    private static void ClickSwitch(CoreFixture core)
    {
        // Down and up at one point make a click. The frame that follows is part of the helper, so
        // callers counting frames of the knob's movement must add one for each click.
        var events = EventSystem.For(core.Engine);
        events.PointerDown(360, 1130);
        events.PointerUp(360, 1130);
        core.Driver.Step();
    }

    /// <summary>
    /// The query is lazy and reads Host.Calls anew at each use, so a later assertion sees the whole
    /// history: ["true"] after the first flip, ["true", "false"] after the second.
    /// </summary>
    private static IEnumerable<string> GridStripCalls(CoreFixture core) =>
        core.Host.Calls.Where(c => c.Method == "showGridImages").Select(c => c.Args[0]);

    [Fact]
    public void Image_mode_shows_the_still_stops_music_and_seek_bar_and_video_mode_replays_the_grid()
    {
        using var core = new CoreFixture();
        var music = core.GiveMusic();
        // Sound flag, seek bar and switch are turned on by hand, so that finding them off after
        // the click proves a change. The switch object must also be active to receive the click.
        MusicSelectFromSDCard.instance!.isSoundPlaying = true;
        var grid = GridFixture.Show(core, GridFixture.Template());
        var seek = videoTimeManager.instance!;
        seek.seekBarGameObj!.SetActive(true);
        core.Editor.BWToggleBtn!.SetActive(true);
        // The replay check below allows a position under 0.01, which is half a second of the 50 s
        // template. The grid has to play beyond that first, or the check would pass without a
        // replay.
        core.Driver.Run(30);

        ClickSwitch(core);

        Assert.True(core.Editor.toggle!.IsOn);
        Assert.Equal((3, true), (core.App.videoSizeNumber, core.App.IsGridImage));
        // One Assert.False over an "or" demands that all four are off: the music, its flag, the
        // running clock and the seek bar.
        Assert.False(music.IsPlaying || MusicSelectFromSDCard.instance.isSoundPlaying || seek.startCalculation || seek.seekBarGameObj.ActiveSelf);
        // Both grids stay active in the editor, so the sibling order alone decides which one is
        // seen: the higher index is drawn later and covers the other.
        Assert.True(grid.Image_Grid!.ActiveSelf && grid.Video_Grid!.ActiveSelf);
        Assert.True(grid.Image_Grid.SiblingIndex > grid.Video_Grid.SiblingIndex, "the still is drawn over the video grid");
        Assert.Equal(["true"], GridStripCalls(core));
        // The knob must come to rest before the label is compared, and before the next click,
        // because a flip during the movement is ignored.
        core.Driver.Run(12);
        Assert.Equal("Image", ToggleTransition.instance!.CirclbtnTex!.Value);
        Assert.All(core.Editor.ImageButton.Take(4), b => Assert.True(b.ActiveSelf));

        ClickSwitch(core);

        Assert.False(core.Editor.toggle.IsOn);
        Assert.Equal((0, false), (core.App.videoSizeNumber, core.App.IsGridImage));
        Assert.True(seek.startCalculation && seek.seekBarGameObj.ActiveSelf);
        Assert.Equal(1, grid.ThemeAnimator!.Speed);
        // The position is compared with a small limit and not with zero, because ClickSwitch has
        // already run one frame of the replay.
        Assert.True(grid.ThemeAnimator.NormalizedTime() < 0.01f, "the grid replays from its start");
        Assert.True(grid.Video_Grid.SiblingIndex > grid.Image_Grid.SiblingIndex, "the video grid is drawn on top again");
        Assert.Equal(["true", "false"], GridStripCalls(core));
        core.Driver.Run(12);
        Assert.Equal("Video", ToggleTransition.instance.CirclbtnTex.Value);
    }

    [Fact]
    public void A_second_flip_while_the_knob_moves_is_ignored()
    {
        using var core = new CoreFixture();
        GridFixture.Show(core, GridFixture.Template());
        core.Editor.BWToggleBtn!.SetActive(true);
        var knob = ToggleTransition.instance!;

        ClickSwitch(core);
        // The first click's own frame, these four and the second click's frame make six, and the
        // knob is still moving then. The six frames run further down bring it to twelve, by which
        // time it has arrived.
        core.Driver.Run(4);
        ClickSwitch(core);

        Assert.True(core.Editor.toggle!.IsOn);
        Assert.True(core.App.IsGridImage);
        // A single host call is the evidence that the second click did nothing: an accepted flip
        // would have added "false".
        Assert.Equal(["true"], GridStripCalls(core));
        Assert.True(knob.inTransition);

        core.Driver.Run(6);
        Assert.False(knob.inTransition);
        Assert.True(core.Editor.toggle.Interactable);
        // The stored end position is a Vector3 while an anchored position has two parts, so
        // EditorKnob drops Z before the comparison.
        Assert.Equal(EditorKnob(knob.OnPosition), knob.CircleMovement!.Transform.AnchoredPosition);
    }

    [Fact]
    public void On_a_theme_that_is_no_grid_the_knob_moves_and_nothing_else_changes()
    {
        using var core = new CoreFixture();
        MovieBundelDow.instance!.mThemeData = new ThemeData_General { VideoOrCard = "4" };
        core.App.CurrentThemeNo = "4";
        // The value 1 differs from both numbers the switch writes on a grid, 3 for image mode and
        // 0 for video mode, so either write would be noticed.
        core.App.videoSizeNumber = 1;
        core.Editor.BWToggleBtn!.SetActive(true);
        var knob = ToggleTransition.instance!;
        var from = knob.CircleMovement!.Transform.AnchoredPosition;

        ClickSwitch(core);
        core.Driver.Run(3);

        Assert.NotEqual(from, knob.CircleMovement.Transform.AnchoredPosition);
        Assert.Equal((1, false), (core.App.videoSizeNumber, core.App.IsGridImage));
        Assert.Empty(GridStripCalls(core));
    }

    private static Vector2 EditorKnob(Vector3 p) => new(p.X, p.Y);
}

public sealed class GridPickingTests
{
    /// <summary>
    /// Shows a nine-cell grid with known reveal times, which the picking tests turn into seek
    /// positions by dividing by 50.
    /// </summary>
    private static BWThemeImageLoop ShowGrid(CoreFixture core, int imageCells = 4)
    {
        // Cells come on screen at 0, 4, 8, 12 ... seconds of a 50 s reveal.
        var grid = GridFixture.Show(core, GridFixture.Template(imageCells: imageCells, reveal: [0, 4, 8, 12, 20, 25, 30, 35, 40]));
        // Set after Show so that it replaces the 12 given to the template. 12.5 of 50 s is exactly
        // 0.25, and the half second shows that the clock label cuts fractions: it reads "00:12".
        grid.imageEnable[3] = 12.5f;
        return grid;
    }

    [Fact]
    public void Tapping_a_photo_freezes_the_grid_where_it_comes_on_screen_and_asks_the_host_for_a_new_one()
    {
        using var core = new CoreFixture();
        var music = core.GiveMusic();
        var grid = ShowGrid(core);
        var seek = videoTimeManager.instance!;

        // The host sends the cell index as text, and the same text goes back to it in
        // GridImageSelect.
        core.Send("videoTimeManager", "imageClick", "3");

        Assert.Equal("00:12", seek.CurrentTime!.Value);
        Assert.Equal(0.25f, seek.FillSeekBar!.FillAmount, 4);
        Assert.Equal(0.25f, seek.seekSlider!.Value, 4);
        Assert.Equal(0, grid.ThemeAnimator!.Speed);
        Assert.Equal(0.25f, grid.ThemeAnimator.NormalizedTime(), 3);
        Assert.False(music.IsPlaying || seek.startCalculation);
        Assert.True(core.Editor.replayPanal!.ActiveSelf);
        // The freeze is made with the animator's speed, not with the time scale. Time goes on, so
        // frames still run while the picture stands still; the end of a run in the editor sets the
        // scale to 0 instead.
        Assert.Equal(1, core.Engine.Time.TimeScale);
        Assert.Equal(["3"], core.Host.Calls.Where(c => c.Method == "GridImageSelect").Select(c => c.Args[0]));

        // The frozen frame shows the animation there; a few frames on it has not moved.
        core.Driver.Run(10);
        Assert.Equal(0.25f, grid.ThemeAnimator.NormalizedTime(), 3);
    }

    /// <summary>
    /// In video mode the tap on cell 3 stops at 12.5 s, when cells 0 to 3 have been revealed and
    /// the one at 20 s has not. In image mode there is no reveal to wait for, so both of its two
    /// cells get a button.
    /// </summary>
    [Theory]
    [InlineData(false, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(true, 2, new[] { 0, 1 })]
    public void The_cell_buttons_come_up_over_the_cells_that_can_be_edited(bool imageMode, int imageCells, int[] shown)
    {
        using var core = new CoreFixture();
        var grid = ShowGrid(core, imageCells);
        // Sets the mode without raising the change event, so the switch's own work (knob movement,
        // replay, host call) does not mix into the test.
        core.Editor.toggle!.SetIsOnWithoutNotify(imageMode);

        core.Send("videoTimeManager", "imageClick", "3");
        core.Driver.Run(4);

        var buttons = core.Editor.ImageButton;
        Assert.Equal(shown, Enumerable.Range(0, buttons.Count).Where(i => buttons[i].ActiveSelf));
        var markers = imageMode ? grid.TouchPosition_GridImage : grid.TouchPosition_GridVideo;
        // There can be more markers than buttons or the reverse, so the loop stops at the shorter
        // list. It also compares buttons that are hidden, which are placed just like the shown
        // ones.
        for (var i = 0; i < markers.Count && i < buttons.Count; i++)
        {
            Assert.Equal(markers[i].Transform.AnchoredPosition, buttons[i].Transform.AnchoredPosition);
            Assert.Equal(markers[i].Transform.SizeDelta, buttons[i].Transform.SizeDelta);
            Assert.Equal(5, buttons[i].Transform.LocalEulerAngles.Z, 3);
        }

        // Button 3 belongs to the tapped cell and is selected in video mode. In the image mode row
        // the grid has only cells 0 and 1, and button 3 stays off.
        Assert.Equal(!imageMode, buttons[3].GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>
    /// The three values fail in different ways: "x" is no number, "9" is one past the last cell of
    /// nine (0 to 8), and "-1" lies before the first. The animation and clock stop all the same;
    /// only the selection, the replay panel and the host call are left out.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("9")]
    [InlineData("-1")]
    public void A_photo_index_that_is_no_cell_leaves_the_preview_frozen_and_asks_nothing(string index)
    {
        using var core = new CoreFixture();
        var grid = ShowGrid(core);

        core.Send("videoTimeManager", "imageClick", index);
        core.Driver.Run(4);

        Assert.Equal(0, grid.ThemeAnimator!.Speed);
        Assert.False(videoTimeManager.instance!.startCalculation);
        Assert.False(core.Editor.replayPanal!.ActiveSelf);
        Assert.Equal(0, core.Host.CountOf("GridImageSelect"));
        Assert.All(core.Editor.ImageButton, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void Holding_a_cell_button_gives_the_gestures_both_cells_and_letting_go_stores_the_layout()
    {
        using var core = new CoreFixture();
        var grid = ShowGrid(core);
        core.Send("videoTimeManager", "imageClick", "3");
        core.Driver.Run(4);
        var button = core.Editor.ImageButton[2];
        Assert.True(button.ActiveSelf);
        var sibling = button.GetComponent<GetButtonSibling>()!;

        // The handler is called directly with the cell's index, in place of a pointer event. The
        // earlier tap left the seek bar at 0.25; holding cell 2 moves it to that cell's own reveal
        // time, 8 / 50 = 0.16.
        sibling.onImageButtonDown(2);
        core.Driver.Run(2);

        var gestures = MovementManager.instance!;
        // The video and the image cell of the same index are held together, so one gesture can act
        // on the cell in both modes.
        Assert.Same(grid.Images_GridVideo[2].Transform, gestures.Video_MovementOBJ);
        Assert.Same(grid.Images_GridImage[2].Transform, gestures.Image_MovementOBJ);
        Assert.True(button.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(8f / 50, videoTimeManager.instance!.FillSeekBar!.FillAmount, 4);
        Assert.Equal(8f / 50, grid.ThemeAnimator!.NormalizedTime(), 3);
        Assert.Equal(grid.TouchPosition_GridImage[2].Transform.AnchoredPosition, button.Transform.AnchoredPosition);

        // A gesture would move what is held; here the cell is zoomed in place (its anchored x stays 0).
        gestures.Video_MovementOBJ!.LocalScale = new Vector3(1.6f, 1.6f, 1);
        sibling.onImageButtonUp();

        // Letting go must clear both references, or a later gesture would still move this cell.
        // The layout is stored in the same call, so no frame is needed before reading it.
        Assert.Null(gestures.Video_MovementOBJ);
        Assert.Null(gestures.Image_MovementOBJ);
        var stored = core.App.gridImagePos!;
        // One entry is stored for each of the nine video cells, touched or not, so the list index
        // is the cell index.
        Assert.Equal(9, stored.Count);
        // The flag is nullable, hence the comparison with true. A zoom alone counts as moved even
        // though the anchored x is still 0.
        Assert.Equal([false, false, true, false], stored.Take(4).Select(s => s.moved == true));
        Assert.Equal(new Vector3(1.6f, 1.6f, 1), stored[2].localScale);
        Assert.Equal(0, stored[2].anchoredPosition.X);
    }

    [Fact]
    public void Staying_in_image_mode_replays_the_grid_and_brings_the_still_buttons_back()
    {
        using var core = new CoreFixture();
        ShowGrid(core);
        core.App.IsGridImage = true;
        core.Editor.toggle!.SetIsOnWithoutNotify(true);
        var seek = videoTimeManager.instance!;
        // Puts the seek bar at half, so that the zeros after Stay() show a reset and not the
        // starting state. They are read before any frame runs.
        seek.ShowFraction(0.5f);

        core.Startup.Stay();
        Assert.Equal((0f, 0f), (seek.FillSeekBar!.FillAmount, seek.seekSlider!.Value));
        core.Driver.Run(5);

        // The image grid has four cells, so the fifth button must remain hidden.
        Assert.Equal([true, true, true, true, false], core.Editor.ImageButton.Take(5).Select(b => b.ActiveSelf));
    }
}

public sealed class GridLayoutExportTests
{
    /// <summary>
    /// For the video grid a set flag decides by itself: true applies the layout at x = 0, and false
    /// refuses it at x = 30. With no flag (null) the x position decides, where 0 means not moved
    /// and 30 means moved. The last row shows that the image grid takes the stored entry even with
    /// the flag false and x = 0.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, true)]
    [InlineData(false, false, 30f, false)]
    [InlineData(false, null, 0f, false)]
    [InlineData(false, null, 30f, true)]
    [InlineData(true, false, 0f, true)]
    public void The_export_lays_out_a_cell_as_stored_only_when_it_was_moved(bool imageMode, bool? moved, float x, bool applied)
    {
        using var core = new CoreFixture();
        var template = GridFixture.Template();
        var cells = imageMode ? "ImageGrid" : "VideoGrid";
        // Added to the template before the export starts, because the grid shown there is created
        // from it. Only cell 0 gets the fitting component, and only cell 0 has a stored entry
        // below.
        template.Find($"{cells}/Cell0")!.AddComponent<ImageAncharChange>();
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "8";
        core.App.IsGridImage = imageMode;
        core.App.videoSizeNumber = imageMode ? 3 : 0;
        core.App.SpamMovieTheme = template;
        core.App.gridImagePos =
        [
            new GridThemeImage { anchoredPosition = new Vector2(x, 10), localScale = new Vector3(1.5f, 1.5f, 1), Rotation = new Vector3(0, 0, 12), moved = moved },
        ];

        core.Editor.ExportMovie();
        core.Driver.Run(4);

        // Read only after the frames have run, since the export shows its grid in a scene of its
        // own.
        var grid = BWThemeImageLoop.instance!;
        var cell = (imageMode ? grid.Images_GridImage : grid.Images_GridVideo)[0];
        Assert.Equal(applied ? 1.5f : 1f, cell.Transform.LocalScale.X);
        Assert.Equal(applied ? 12 : 0, cell.Transform.LocalEulerAngles.Z, 3);
        // Fitting and a stored layout both set a cell's size and place. The fitting component is
        // therefore off where the layout is applied, and stays on otherwise.
        Assert.Equal(!applied, cell.GetComponent<ImageAncharChange>()!.Enabled);
        // The list holds one entry for nine cells; a cell beyond its end keeps its scale of 1.
        Assert.Equal(1f, grid.Images_GridVideo[1].Transform.LocalScale.X);
    }

    [Fact]
    public void Without_a_stored_layout_the_video_cells_fit_their_pictures_again()
    {
        using var core = new CoreFixture();
        var template = GridFixture.Template();
        template.Find("VideoGrid/Cell0")!.AddComponent<ImageAncharChange>();
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "8";
        core.App.SpamMovieTheme = template;
        // With null there is no entry to apply at all, so the export must neither fail nor turn
        // the fitting off.
        core.App.gridImagePos = null;

        core.Editor.ExportMovie();
        core.Driver.Run(4);

        Assert.True(BWThemeImageLoop.instance!.Images_GridVideo[0].GetComponent<ImageAncharChange>()!.Enabled);
    }
}

public sealed class GridPartsTests
{
    /// <summary>
    /// For the 400 x 300 picture the element becomes 400 x 400, the picture's longer side. Its x
    /// moves by half the growth, (400 - 200) / 2 = 100, and its y by half the difference of the
    /// picture's sides, (400 - 300) / 2 = 50, downwards. A tall picture swaps the two axes, and a
    /// square one leaves the element as it was.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 200, 200, 400, 400, 100, -50)]
    [InlineData(300, 400, 200, 200, 400, 400, 50, -100)]
    [InlineData(300, 300, 200, 200, 200, 200, 0, 0)]
    public void A_wide_or_tall_picture_makes_its_element_square_on_the_longer_side_from_the_top_left(
        int w, int h, float width, float height, float newWidth, float newHeight, float x, float y)
    {
        using var core = new CoreFixture();
        var parent = core.Engine.AddToScene(new SceneObject("Cell"));
        parent.Transform.SetSize(500, 500);
        var element = CardFixture.Node(parent, "Photo");
        element.Transform.SetSize(width, height);
        element.AddComponent<Image>().Sprite = new Scenery.Rendering.Sprite(Scenery.Rendering.Texture2D.Solid(Color.White, w, h));
        var fitting = element.AddComponent<ImageAncharChange>();

        core.Driver.Step();

        Assert.Equal(new Vector2(newWidth, newHeight), element.Transform.Size);
        Assert.Equal(new Vector2(x, y), element.Transform.AnchoredPosition);
        Assert.Equal(w > h, fitting.isLandscapeImg);
        // The element's earlier width is kept in one of two fields, chosen by the picture's shape;
        // for a square picture the value stays 0.
        Assert.Equal(w == h ? 0 : width, w > h ? fitting.ImageWidth_ChnageWidth : fitting.ImageWidth_ChnageHeigth);
    }

    [Fact]
    public void Colours_travel_from_the_second_on_each_call_after_the_first()
    {
        using var core = new CoreFixture();
        var owner = core.Engine.AddToScene(new SceneObject("Travel"));
        var a = CardFixture.Node(owner, "A").AddComponent<Image>();
        var b = CardFixture.Node(owner, "B").AddComponent<Image>();
        var travel = owner.AddComponent<ColorChangeForTravel>();
        travel.img = [a, b];
        Color[] colours = [Color.FromBytes(255, 0, 0), Color.FromBytes(0, 255, 0), Color.FromBytes(0, 0, 255)];
        travel.imgColor = [.. colours];

        // Five calls cover the whole cycle of three colours: the first leaves the images white,
        // the next two give colours 1 and 2, then the index wraps to 0 and goes on to 1.
        var seen = new List<Color>();
        for (var i = 0; i < 5; i++)
        {
            travel.ColorChange();
            seen.Add(b.Color);
        }

        Assert.Equal([Color.White, colours[1], colours[2], colours[0], colours[1]], seen);
        Assert.Equal(a.Color, b.Color);
    }

    [Fact]
    public void A_copy_shows_its_originals_picture_and_follows_its_place_only_while_a_grid_plays()
    {
        using var core = new CoreFixture();
        var original = core.Engine.AddToScene(new SceneObject("Original")).AddComponent<Image>();
        original.Sprite = SlideshowFixture.ThemePicture("picked");
        original.Transform.LocalPosition = new Vector3(40, 30, 0);
        var copy = core.Engine.AddToScene(new SceneObject("Copy"));
        copy.AddComponent<Image>();
        copy.AddComponent<VideoImageFlip>().imgDuplicate = original;

        // No grid exists yet, so this frame copies the picture but leaves the place alone. The
        // position follows only once Show has put a grid on screen.
        core.Driver.Step();
        Assert.Equal("picked", copy.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);

        GridFixture.Show(core, GridFixture.Template());
        core.Driver.Step();
        Assert.Equal(new Vector3(40, 30, 0), copy.Transform.Position);
    }

    [Fact]
    public void An_upright_part_keeps_its_turn_while_its_parent_turns()
    {
        using var core = new CoreFixture();
        var parent = core.Engine.AddToScene(new SceneObject("Print"));
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 6);
        var tape = CardFixture.Node(parent, "Tape");
        tape.AddComponent<StopRotation>();
        // This frame lets the part take note of its turn, 6 degrees inherited from the parent.
        // Turning the parent before it would make 40 the value to keep.
        core.Driver.Step();

        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
        core.Driver.Step();

        // The turn in the world is compared, not the local one, which has to change to about 6 -
        // 40 = -34 degrees to make up for the parent.
        Assert.Equal(6, Angles.ToEuler(tape.Transform.Rotation).Z, 2);
    }
}

public sealed class GridLoaderTests
{
    [Fact]
    public void Photos_picked_again_refill_the_kept_grid_and_its_texts()
    {
        using var core = new CoreFixture();
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(2);
        var grid = GridFixture.Show(core, GridFixture.Template());
        var shown = core.App.showPreview;
        // With three photos the cells read 0, 1, 2, 0, while the two earlier ones would give 0, 1,
        // 0, 1; the third cell tells a refill from the old state.
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(3);
        VideoMakerData.moviedata = new moviedetails { data = ["Summer", "2025"] };

        MovieBundelDow.instance!.instantiateTheme();

        // The preview object must be the same one, not a new copy, which is also why the grid
        // reference taken before the reload can still be read.
        Assert.Same(shown, core.App.showPreview);
        Assert.Equal(["photo0", "photo1", "photo2", "photo0"], grid.Images_GridVideo.Take(4).Select(c => c.Sprite!.Name));
        Assert.Equal(["Summer", "2025"], grid.Text_GridVideo.Select(t => t.Value));
        Assert.Equal(["Summer", "2025"], grid.Text_GridImage.Select(t => t.Value));
    }
}
