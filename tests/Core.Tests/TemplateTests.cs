/*
 * Checks how a template theme takes in a photo and texts, answers the editor's commands and is
 * saved as a still. A test that needs a live template calls TemplateFixture.Show, which sets the
 * photo and the theme, instantiates the template and runs one frame in which it starts; limits,
 * records and photos therefore have to be set before that call. TemplateData.instance,
 * VideoMakerData.moviedata and VideoMakerData.Card_GetImages are static, so a test that depends on
 * one sets it or reads it anew. Commands keep the live template or build another, and the tests
 * tell these apart by comparing references. The placement tests measure pixels, since they compare
 * two separate renderings.
 */
using System.Numerics;
using Glimmerly;
using GlimmerlyTunes;
using Scenery.Json;
using Scenery.UI;
using SkiaSharp;
using Tessary;

namespace Core.Tests;

public sealed class TemplateFittingTests
{
    /// <summary>
    /// Sizes keep the photo's proportions and drop fractions: 720 by 500 at width 400 gives 277.7,
    /// stored as 277. A photo narrower than the limit is enlarged to the full height even if it
    /// then becomes too wide, as 300 by 200 becomes 1200 by 800. The fixed copy ignores the passed
    /// limits and works with 720 and 880: 1080 by 1920 would be 1280 high at width 720, so it gets
    /// height 880 and width 495.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 400, 800, 1200, 800, 1320, 880)]
    [InlineData(1080, 1920, 400, 800, 400, 711, 495, 880)]
    [InlineData(4000, 3000, 400, 800, 400, 300, 720, 540)]
    [InlineData(720, 500, 400, 800, 400, 277, 720, 500)]
    [InlineData(1000, 1000, 500, 600, 500, 500, 720, 720)]
    [InlineData(400, 800, 400, 800, 400, 800, 440, 880)]
    public void Photo_sizes_follow_the_limits(int w, int h, int maxW, int maxH, int moveW, int moveH, int fixW, int fixH)
    {
        Assert.Equal((moveW, moveH), TemplateFitting.Moveable(w, h, maxW, maxH));
        Assert.Equal((fixW, fixH), TemplateFitting.NonMoveable(w, h));
    }

    [Fact]
    public void The_template_fits_photo_0_into_every_element_and_puts_the_holders_back()
    {
        using var core = new CoreFixture();
        var template = TemplateFixture.Template();
        // This list belongs to the template, not to the live copy, so the limits have to be
        // written before Show instantiates it.
        var list = template.GetComponent<TemplateData>()!.ImageList;
        list.MaximumWidth_Moveable = 500;
        list.MaximumHeight_Moveable = 600;
        var data = TemplateFixture.Show(core, template, TemplateFixture.Photo(1000, 1000, SKColors.Red));

        var placed = data.ImageList;
        // The image layout is inactive at this point, yet its photo must be fitted too; otherwise
        // a later switch would show one of the wrong size.
        Assert.All(placed._VideoInstaPortraitImage.Concat(placed._ImageInstaPortraitImage), i => Assert.Equal(new Vector2(500, 500), i.Transform.SizeDelta));
        Assert.All(placed._VideoInstaPortraitNonMoveableImage.Concat(placed._ImageInstaPortraitNonMoveableImage), i =>
        {
            Assert.Equal(new Vector2(720, 720), i.Transform.SizeDelta);
            Assert.Equal(Vector3.Zero, i.Transform.LocalPosition);
        });
        // The fixture stores (10, 20) as the holders' position, and both holders must be there
        // after the start. Depth is not compared.
        Assert.All(data.MoveableHolders(), h => Assert.Equal(new Vector2(10, 20), new Vector2(h.Transform.LocalPosition.X, h.Transform.LocalPosition.Y)));
        // The editor keeps the fitted size of the moveable photo as well, so it has to match the
        // elements.
        Assert.Equal(new Vector2(500, 500), core.Editor._InstaportraitMoveable);
        Assert.Same(VideoMakerData.Card_GetImages![0], placed._VideoInstaPortraitImage[0].Sprite);
    }
}

public sealed class MovieTextTests
{
    /// <summary>
    /// Collecting and applying rank the same inputs differently. With the love flag set, collecting
    /// gives LoveCalculator for records "2", "4" and "6", but applying gives it only for "4" and
    /// otherwise follows the record. A current theme of "9" outranks a record of "6" both ways,
    /// though collecting calls it BuiltInGrid and applying calls it Grid. Without a record the
    /// current theme decides.
    /// </summary>
    [Theory]
    [InlineData("8", "4", false, MovieTextKind.Grid, MovieTextKind.Grid)]
    [InlineData("4", "4", true, MovieTextKind.LoveCalculator, MovieTextKind.LoveCalculator)]
    [InlineData(null, "9", false, MovieTextKind.BuiltInGrid, MovieTextKind.Grid)]
    [InlineData("6", "9", false, MovieTextKind.BuiltInGrid, MovieTextKind.Grid)]
    [InlineData("6", "6", true, MovieTextKind.LoveCalculator, MovieTextKind.Beat)]
    [InlineData("7", "7", false, MovieTextKind.Beat, MovieTextKind.Beat)]
    [InlineData("2", "2", true, MovieTextKind.LoveCalculator, MovieTextKind.Card)]
    [InlineData("1", "1", false, MovieTextKind.Card, MovieTextKind.Card)]
    [InlineData("5", "5", false, MovieTextKind.Slideshow, MovieTextKind.Slideshow)]
    [InlineData(null, "10", false, MovieTextKind.Slideshow, MovieTextKind.Slideshow)]
    public void Each_direction_tells_the_kind_in_its_own_order(string? record, string current, bool love, MovieTextKind collect, MovieTextKind apply)
    {
        Assert.Equal(collect, MovieTextKinds.ForCollecting(record, current, love));
        Assert.Equal(apply, MovieTextKinds.ForApplying(record, current, love));
    }

    /// <summary>
    /// The fixed clock makes the date predictable: 7 March 2021 appears as "7", without a leading
    /// zero, and "March". Plain and rich elements are both checked, because the two layouts show
    /// the same texts through different element types.
    /// </summary>
    [Fact]
    public void The_template_shows_the_record_texts_it_has_and_today_without_a_record()
    {
        using var core = new CoreFixture(settings: new CoreSettings { Clock = () => new DateTime(2021, 3, 7) });
        // Cleared explicitly because the record is static and could hold a value set elsewhere.
        VideoMakerData.moviedata = null;
        var today = TemplateFixture.Show(core, TemplateFixture.Template());
        Assert.All(today.Date.Concat(today.Date_TextMesh), t => Assert.Equal("7", t.Value));
        Assert.All(today.Month.Concat(today.Month_TextMesh), t => Assert.Equal("March", t.Value));
        Assert.All(today.EditableText.Select((g, i) => (g, i)), p => Assert.Equal($"own{p.i}", p.g._Text[0].Value));

        // Set before the second Show, as the template reads the record when it starts. Two entries
        // for three groups leave the last one with its own text, "own2".
        VideoMakerData.moviedata = new moviedetails { Bdate = "14", Bmonth = "June", data = ["Anna", "Happy"] };
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        Assert.Equal(["Anna", "Happy", "own2"], data.EditableText.Select(g => g._Text[0].Value));
        Assert.Equal(["Anna", "Happy", "own2"], data.EditableText.Select(g => g._TextMeshPro[0].Value));
        Assert.All(data.Date.Concat(data.Date_TextMesh), t => Assert.Equal("14", t.Value));
        Assert.All(data.Month.Concat(data.Month_TextMesh), t => Assert.Equal("June", t.Value));
    }

    [Fact]
    public void Edited_texts_with_any_letters_go_into_the_template_and_come_back_in_three_frames()
    {
        using var core = new CoreFixture();
        TemplateFixture.Show(core, TemplateFixture.Template());
        core.Send("VideoMakerData", "EditText", """{"Bdate":"3","Bmonth":"Mai","data":["Zoë","José","東京"]}""");

        // Read from the static instance after the edit, so the checks apply to whichever template
        // is live then.
        var data = TemplateData.instance!;
        Assert.Equal(["Zoë", "José", "東京"], data.EditableText.Select(g => g._TextMeshPro[0].Value));
        Assert.Equal("3", data.Date_TextMesh[0].Value);

        // The message's frame starts the routine; it collects a frame later and ends a frame after that.
        core.Engine.Messages.Send("MovieBundelDow", "getThemeDataFromCore", "/styles/none.gtpkg");
        core.Driver.Step();
        // Nothing may be sent yet after this step; the call is expected only after the next one.
        // Removing a frame from the routine would fail here, and adding one would fail at the
        // Single below.
        Assert.Equal(0, core.Host.CountOf("GoToTextEdit"));
        core.Driver.Step();
        var json = core.Host.Calls.Single(c => c.Method == "GoToTextEdit").Args[0];
        var back = JsonRecordMapper.FromJson<moviedetails>(json)!;
        Assert.Equal(("3", "Mai"), (back.Bdate, back.Bmonth));
        Assert.Equal(["Zoë", "José", "東京"], back.data);
        // Parsing hides the order of the fields, so the raw text is searched for it: Bdate, then
        // Bmonth, then data.
        Assert.True(json.IndexOf("Bdate", StringComparison.Ordinal) < json.IndexOf("Bmonth", StringComparison.Ordinal)
            && json.IndexOf("Bmonth", StringComparison.Ordinal) < json.IndexOf("data", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing list and an empty one are treated alike: the texts stay, the template object is
    /// kept and the preview size remains the 7 that Show chose. The record itself is still stored,
    /// so moviedata is not null afterwards.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"Bdate":"0","Bmonth":"0","data":[]}""")]
    public void An_empty_record_leaves_the_free_texts_and_restarts_the_template_in_place(string json)
    {
        using var core = new CoreFixture();
        var shown = TemplateFixture.Show(core, TemplateFixture.Template());
        core.Send("VideoMakerData", "EditText", json);

        Assert.Same(shown, TemplateData.instance);
        Assert.Equal(["own0", "own1", "own2"], shown.EditableText.Select(g => g._Text[0].Value));
        Assert.Equal(7, core.App.videoSizeNumber);
        Assert.NotNull(VideoMakerData.moviedata);
    }

    /// <summary>
    /// A grid theme has no day or month element, and "0" is sent for each in their place. The texts
    /// still come back in order, title before caption.
    /// </summary>
    [Fact]
    public void A_grid_theme_sends_no_day_or_month()
    {
        using var core = new CoreFixture();
        GridFixture.Show(core, GridFixture.Template());
        core.Engine.Messages.Send("MovieBundelDow", "getThemeDataFromCore", "");
        core.Driver.Run(3);
        var back = JsonRecordMapper.FromJson<moviedetails>(core.Host.Calls.Single(c => c.Method == "GoToTextEdit").Args[0])!;
        Assert.Equal(("0", "0"), (back.Bdate, back.Bmonth));
        Assert.Equal(["VideoTitle", "VideoCaption"], back.data);
    }
}

public sealed class TemplateCommandTests
{
    /// <summary>
    /// Replay differs from a reset in that the template object and the user's placement of the
    /// photo survive, while the animation goes back to its first state.
    /// </summary>
    [Fact]
    public void Replay_keeps_the_template_and_starts_its_animation_again()
    {
        using var core = new CoreFixture();
        core.GiveMusic();
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        data._VideoInstapotraitMoveableObj!.Transform.LocalPosition = new Vector3(90, 40, 0);
        // The first state's clip lasts 2 seconds, so 3 seconds are enough to reach "Loop". Without
        // this step the check for "0" after the replay would pass even if nothing had restarted.
        core.RunFor(3);
        Assert.Equal("Loop", data._720x900!.CurrentState());

        core.Editor.replayTheme(string.Empty);
        core.Driver.Step();

        Assert.Same(data, TemplateData.instance);
        Assert.Equal("0", data._720x900.CurrentState());
        Assert.Equal(new Vector3(90, 40, 0), data._VideoInstapotraitMoveableObj.Transform.LocalPosition);
        Assert.Equal(7, core.App.videoSizeNumber);
    }

    /// <summary>
    /// Reset builds another template object, so references taken earlier point to the old one and
    /// the instance has to be read again. The mirror switch must go off with it, or it would
    /// disagree with the unmirrored photos.
    /// </summary>
    [Fact]
    public void Reset_builds_the_template_anew_unmirrored_with_the_mirror_switch_off_and_no_photos()
    {
        using var core = new CoreFixture();
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        // Turning the switch on mirrors the photos at once, which shows as a negative horizontal
        // scale.
        core.Editor.FlipImagetoggle!.IsOn = true;
        Assert.True(data.ImageList._VideoInstaPortraitImage[0].Transform.LocalScale.X < 0);

        core.Editor.ResetTheme();
        core.Driver.Step();

        var fresh = TemplateData.instance!;
        Assert.NotSame(data, fresh);
        Assert.False(core.Editor.FlipImagetoggle.IsOn);
        Assert.All(fresh.ImageList.MirrorOrder(), i => Assert.True(i.Transform.LocalScale.X > 0));
        // Either no list or an empty one counts as having no photos.
        Assert.Empty(VideoMakerData.Card_GetImages ?? []);
    }

    /// <summary>
    /// A flip negates the horizontal scale, so the second one must give exactly 1 again on every
    /// image in the mirror order.
    /// </summary>
    [Fact]
    public void Two_flips_restore_the_photos()
    {
        using var core = new CoreFixture();
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        core.Editor.flipVideoImage();
        Assert.All(data.ImageList.MirrorOrder(), i => Assert.Equal(-1, i.Transform.LocalScale.X));
        core.Editor.flipVideoImage();
        Assert.All(data.ImageList.MirrorOrder(), i => Assert.Equal(1, i.Transform.LocalScale.X));
    }

    /// <summary>
    /// The length is the end minus the start, cut to whole seconds: 10 to 70 gives 1 minute 0
    /// seconds, and 0 to 59.9 gives 59 seconds, not a full minute.
    /// </summary>
    [Theory]
    [InlineData("10", "70", 1, 0)]
    [InlineData("0", "59.9", 0, 59)]
    public void A_music_pick_keeps_the_template_and_makes_the_window_its_length(string start, string end, int minutes, int seconds)
    {
        using var core = new CoreFixture();
        var song = Path.Combine(Directory.CreateTempSubdirectory("template-music").FullName, "song.wav");
        // The tone lasts only 2 seconds, so the expected lengths can come only from the range in
        // the message and not from the file.
        TestTheme.WriteTone(song, 2, 440);
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        core.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", $"{song}?{start}?{end}");
        // The file has to stay until the progress display closes, as the song is loaded over
        // several frames; only then is its folder deleted.
        core.RunUntil(() => !core.Host.ProgressShown, "the picked song");
        Directory.Delete(Path.GetDirectoryName(song)!, recursive: true);

        Assert.Same(data, TemplateData.instance);
        Assert.Equal((minutes, seconds), (core.App.VideoMinutes, core.App.VideoSeconds));
    }

    /// <summary>
    /// Going back pauses the editor by setting the time scale to 0. Staying must bring it back to 1
    /// and restart the animation on the same template, and this is checked without another frame in
    /// between.
    /// </summary>
    [Fact]
    public void Stay_restarts_the_template_in_place()
    {
        using var core = new CoreFixture();
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        core.PressBack();
        core.Driver.Run(2);
        Assert.Equal(0, core.Engine.Time.TimeScale);

        core.Send("SplaceDataDownload", "Stayhere");

        Assert.Same(data, TemplateData.instance);
        Assert.Equal(1, core.Engine.Time.TimeScale);
        Assert.Equal("0", data._720x900!.CurrentState());
    }

    /// <summary>
    /// The two layouts exclude each other, so each check looks at both of them and at the app's
    /// flag. The template object stays the same through both changes.
    /// </summary>
    [Fact]
    public void The_switch_shows_the_image_layout_and_back_the_video_layout()
    {
        using var core = new CoreFixture();
        var data = TemplateFixture.Show(core, TemplateFixture.Template());
        core.Editor.BWToggleBtn!.SetActive(true);
        core.Editor.toggle!.IsOn = true;
        // The change is not expected at once, so a number of frames runs before the layouts are
        // compared.
        core.Driver.Run(12);
        Assert.True(core.App.IsGridImage && data._720x900Image!.ActiveSelf && !data._720X900Video!.ActiveSelf);
        // Checked before switching back, so the list must hold just the one "true" sent so far.
        Assert.Equal(["true"], core.Host.Calls.Where(c => c.Method == "showGridImages").Select(c => c.Args[0]));

        core.Editor.toggle.IsOn = false;
        core.Driver.Run(12);
        Assert.True(!core.App.IsGridImage && !data._720x900Image.ActiveSelf && data._720X900Video.ActiveSelf);
        Assert.Same(data, TemplateData.instance);
    }
}

/// <summary>A mirrored, moved photo is saved where the editor showed it.</summary>
public sealed class TemplatePlacementTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each test gets a folder of its
    /// own and the search for the still cannot find another test's picture.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("template-still").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_flipped_moved_photo_sits_in_the_same_place_in_the_editor_frame_and_the_export()
    {
        using var core = new CoreFixture();
        core.App.ImageDirectory = _dir;
        var data = TemplateFixture.Show(core, TemplateFixture.Template(), TemplateFixture.TwoTonePhoto(400, 300));
        core.Editor.BWToggleBtn!.SetActive(true);
        core.Editor.toggle!.IsOn = true;
        core.Driver.Run(12);
        core.Editor.FlipImagetoggle!.IsOn = true;
        // Both holders get the same placement, so the result does not depend on which layout is
        // shown or exported.
        foreach (var holder in data.MoveableHolders())
        {
            holder.Transform.LocalPosition = new Vector3(150, -200, 0);
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        }

        // Letting go is what stores the placement for the export; setting the transforms alone
        // would not go through that step.
        sticker.EditText.MovementManager.instance!.OnReleaseObject();
        core.Driver.Run(2);
        using var editorFrame = GlimmerlyTunes.Projector.instance!._myRenderTexture_InstaPortrait!.ToBitmap();
        var inEditor = RedCentre(editorFrame);
        // The red half is on the left in the source picture, so red to the right of green proves
        // the mirroring.
        Assert.True(inEditor.X > GreenCentre(editorFrame).X, "the photo is mirrored: its red half is on the right");

        core.Editor.ExportMovie();
        core.RunUntil(() => Directory.GetFiles(_dir, "*.png").Length == 1, "the still");
        using var still = SKBitmap.Decode(Directory.GetFiles(_dir, "*.png")[0]);
        var inExport = RedCentre(still);

        Assert.Equal((720, 900), (still.Width, still.Height));
        // Centres are fractions of the frame, which makes two pictures of different sizes
        // comparable. The tolerance of 0.01 is about 7 pixels across and 9 down in the 720 by 900
        // still.
        Assert.InRange(inExport.X, inEditor.X - 0.01f, inEditor.X + 0.01f);
        Assert.InRange(inExport.Y, inEditor.Y - 0.01f, inEditor.Y + 0.01f);
        // Agreement alone would also hold if neither picture showed the move, so this demands a
        // real shift. Pixel rows count downwards, so the local y of -200 appears as a larger
        // fraction.
        Assert.True(inExport.X > 0.6f && inExport.Y > 0.55f, $"the photo was moved right and down, found at {inExport}");
        Assert.True(inExport.X > GreenCentre(still).X, "the export mirrors the photo as the editor did");
    }

    /// <summary>
    /// With the card turned by 30 degrees and the holder by 20, the turn in the world would be 50.
    /// Only the holder's own 20 may be stored, or the card's turn would be applied a second time
    /// when the photo is placed in a card again.
    /// </summary>
    [Fact]
    public void The_stored_turn_is_the_photos_own_not_what_the_card_around_it_adds()
    {
        using var core = new CoreFixture();
        var data = TemplateFixture.Show(core, TemplateFixture.Template(), TemplateFixture.TwoTonePhoto(400, 300));
        core.Driver.Run(12);
        var holder = data._VideoInstapotraitMoveableObj!;

        // The card the photo sits in is turned by the theme's sway at the moment of the save.
        holder.Transform.Parent!.LocalEulerAngles = new Vector3(0, 0, 30);
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        sticker.EditText.MovementManager.instance!.OnReleaseObject();

        Assert.Equal(20f, core.App.BeatImageRotation.Z, 3);
    }

    /// <summary>
    /// The thresholds accept only nearly pure colour. The grey ground, 128 in each channel, and
    /// blended pixels at the photo's edges match neither colour and cannot pull the centre aside.
    /// </summary>
    private static Vector2 RedCentre(SKBitmap frame) => Centre(frame, c => c.Red > 200 && c.Green < 60 && c.Blue < 60);

    private static Vector2 GreenCentre(SKBitmap frame) => Centre(frame, c => c.Green > 200 && c.Red < 60 && c.Blue < 60);

    /// <summary>The centre of the pixels of one colour as a fraction of the frame.</summary>
    private static Vector2 Centre(SKBitmap frame, Func<SKColor, bool> match)
    {
        double x = 0, y = 0;
        var count = 0;
        for (var j = 0; j < frame.Height; j++)
        {
            for (var i = 0; i < frame.Width; i++)
            {
                var c = frame.GetPixel(i, j);
                if (match(c))
                {
                    x += i;
                    y += j;
                    count++;
                }
            }
        }

        // Checked before dividing: without matches the mean would be undefined, and a few stray
        // pixels would give a meaningless centre.
        Assert.True(count > 100, "the photo is in the frame");
        // The mean pixel index is divided by the frame's side, so a mean column of 540 in a frame
        // 720 wide gives 0.75.
        return new Vector2((float)(x / count / frame.Width), (float)(y / count / frame.Height));
    }
}
