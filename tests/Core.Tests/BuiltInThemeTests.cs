/*
 * Drives the editor by the messages it receives by object and method name, then checks which
 * objects it has built. Each test takes an editor from Editor() and usually supplies photos first,
 * because a choice shows nothing without them. Select sends a choice written as kind?index and
 * runs the driver before the result is read. The outcome is read from core.App: showPreview holds
 * the theme, particlePrefab the overlay, and videoSizeNumber decides which of their variants is
 * active.
 */
using GlimmerlyDefault;
using GlimmerlyTunes;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace Core.Tests;

/// <summary>Choosing built-in themes, their overlays and their transitions, and the layout by shape.</summary>
public sealed class BuiltInThemeTests
{
    /// <summary>An editor with built-in lists made in code, photos that load as plain pictures, and the default track missing.</summary>
    private static CoreFixture Editor()
    {
        // Photos become a small white picture without any file being read, so the paths used in
        // these tests need not exist. A test that needs music calls GiveMusic itself.
        var core = new CoreFixture(settings: new CoreSettings
        {
            LoadPhoto = path => new PhotoPicture(Texture2D.Solid(Scenery.Mathematics.Color.White, 4, 3)),
            DefaultTrackPath = "/nowhere/Perception.mp3",
        });
        // Every entry has its own name, so a test can tell from the name alone which list and
        // which index was used.
        core.Editor.DefalutAppMovie = [CoreFixture.ThemeTemplate("Movie 0"), CoreFixture.ThemeTemplate("Movie 1")];
        core.Editor.DefalutBWTheme = [CoreFixture.ThemeTemplate("Grid 0")];
        core.Editor.DefalutSlideshowTranjection = [TransitionFixture.Theme("Transition 0"), TransitionFixture.Theme("Transition 1")];
        core.Editor.DefalutSlideshowParticle = [TransitionFixture.Overlay("Overlay 0"), TransitionFixture.Overlay("Overlay 1")];
        return core;
    }

    /// <summary>
    /// The question mark separates the paths in this message, just as it separates kind from index
    /// in a theme choice.
    /// </summary>
    private static void GivePhotos(CoreFixture core, int count = 3) =>
        core.Send("MovieBundelDow", "SetPath", string.Join('?', Enumerable.Range(0, count).Select(i => $"/photos/{i}.jpg")));

    private static void Select(CoreFixture core, string val)
    {
        core.Send("MovieBundelDow", "selectDefaultTheme", val);
        core.Driver.Run(3);
    }

    [Fact]
    public void Kind_5_sets_the_portrait_preview_and_shows_nothing()
    {
        using var core = Editor();
        GivePhotos(core);
        // Starts from a shape other than portrait, so the 1 expected below can only come from the
        // choice.
        core.App.videoSizeNumber = 2;

        Select(core, "5?1");

        Assert.Equal(1, core.App.videoSizeNumber);
        Assert.False(core.App.showPreview.Exists());
        Assert.Equal("/nowhere/Perception.mp3", core.Editor.MovieAudioPath);
        Assert.False(core.App.DownloadAsset);
    }

    [Fact]
    public void The_first_transition_theme_turns_motion_on_with_overlay_0_and_the_next_shows_none()
    {
        using var core = Editor();
        GivePhotos(core);
        // An overlay index of 1 is left over on purpose: the first transition theme must still
        // bring overlay 0.
        core.App.ParticleIdx = 1;

        Select(core, "10?0");
        Assert.Equal("Transition 0", core.App.showPreview!.Name);
        Assert.Equal("Overlay 0", core.App.particlePrefab!.Name);
        Assert.Equal("Particle", core.App.particlePrefab.Parent!.Tag);
        Assert.True(core.App.IsMotionOn);
        Assert.Equal("Motion", core.Editor._Motion!.CurrentState(0));

        Select(core, "11?1");
        Assert.Equal("Transition 1", core.App.showPreview!.Name);
        Assert.False(core.App.particlePrefab.Exists());
        Assert.False(core.App.isParticle);
    }

    [Fact]
    public void A_choice_before_any_photos_shows_nothing_until_photos_arrive()
    {
        using var core = Editor();

        Select(core, "4?1");
        Assert.False(core.App.showPreview.Exists());
        // The choice is remembered although nothing is shown. The photo message below carries no
        // theme, yet it makes Movie 1 appear.
        Assert.Equal(1, core.App.NewThemeFlag);

        core.Send("MovieBundelDow", "reselectedImagesPath", "/photos/a.jpg?/photos/b.jpg");
        core.Driver.Run(3);
        Assert.Equal("Movie 1", core.App.showPreview!.Name);
        Assert.Equal("Canvas", core.App.showPreview.Parent!.Tag);
    }

    /// <summary>
    /// Indexes 7 and 5 are numbers outside lists of two entries and end in a logged failure; x is
    /// not a number and leaves no log entry.
    /// </summary>
    [Theory]
    [InlineData("4?7", true)]
    [InlineData("10?5", true)]
    [InlineData("4?x", false)]
    public void A_bad_index_shows_nothing_and_hides_the_progress(string val, bool logged)
    {
        using var core = Editor();
        GivePhotos(core);
        // Clears what the photo message may have reported, so the last DisplayProgress call found
        // below belongs to the choice.
        core.Host.ClearCalls();

        Select(core, val);

        Assert.False(core.App.showPreview.Exists());
        // The kind in front of the question mark is stored even if the index is bad: 4?7 leaves 4.
        Assert.Equal(val[..val.IndexOf('?', StringComparison.Ordinal)], core.App.CurrentThemeNo);
        Assert.Equal(logged, core.Engine.Log.Contains("KVT defaultThemeInstatiate : "));
        if (logged)
        {
            Assert.Equal("1", core.Host.Calls.Last(c => c.Method == "DisplayProgress").Args[0]);
            Assert.NotNull(core.ThemeFailure);
        }
    }

    [Fact]
    public void A_particle_change_while_the_preview_runs_only_swaps_the_overlay()
    {
        using var core = Editor();
        GivePhotos(core);
        Select(core, "10?0");
        // The shape changes after the first overlay was built, so the new overlay has to follow
        // the current shape, which is landscape, the middle flag below.
        core.App.videoSizeNumber = 2;
        var theme = core.App.showPreview;
        var overlay = core.App.particlePrefab;

        core.Send("MovieBundelDow", "ChangeParticle", "1");

        Assert.Same(theme, core.App.showPreview);
        Assert.False(overlay.Exists());
        var data = core.App.particlePrefab!.GetComponent<ParticleEffectData>()!;
        Assert.Equal("Overlay 1", core.App.particlePrefab.Name);
        Assert.Equal((false, true, false), (data.PortraitParticle!.ActiveSelf, data.LandscapeParticle!.ActiveSelf, data.SquareParticle!.ActiveSelf));
    }

    [Fact]
    public void A_particle_change_after_the_preview_ended_restarts_theme_overlay_and_music()
    {
        using var core = Editor();
        GivePhotos(core);
        Select(core, "10?1");
        var music = core.GiveMusic();
        music.Stop();
        // Stopped music and a visible replay panel together stand for a preview that has ended.
        // This is what separates a full restart from the plain overlay swap in the test above.
        core.Editor.replayPanal!.SetActive(true);
        var theme = core.App.showPreview;

        core.Send("MovieBundelDow", "ChangeParticle", "1");

        Assert.False(core.Editor.replayPanal.ActiveSelf);
        // The rebuilt theme has the same name as the old one, so only the destroyed object shows
        // that a restart took place.
        Assert.False(theme.Exists());
        Assert.Equal("Transition 1", core.App.showPreview!.Name);
        Assert.Equal("Overlay 1", core.App.particlePrefab!.Name);
        Assert.True(music.IsPlaying);
        Assert.True(core.App.IsLoadedAllSlideshowData);
    }

    [Fact]
    public void Removing_the_overlay_keeps_it_away_when_the_theme_is_rebuilt()
    {
        using var core = Editor();
        GivePhotos(core);
        Select(core, "10?0");

        core.Send("MovieBundelDow", "removeParticle");
        Assert.False(core.App.particlePrefab.Exists());
        Assert.Equal(0, core.App.ParticleIdx);

        // This message builds the theme again, and a fresh choice of 10?0 would bring overlay 0
        // with it. The check is that the removal outlasts the rebuild.
        core.Send("MovieBundelDow", "reselectedImagesPath", string.Empty);
        Assert.Equal("Transition 0", core.App.showPreview!.Name);
        Assert.False(core.App.particlePrefab.Exists());
    }

    [Fact]
    public void Another_transition_keeps_the_overlay_and_gives_it_the_shape_s_variant()
    {
        using var core = Editor();
        GivePhotos(core);
        Select(core, "10?0");
        var overlay = core.App.particlePrefab;
        // The overlay was built for another shape, so keeping the same object is not enough: its
        // active variant has to be switched too.
        core.App.videoSizeNumber = 0;

        core.Send("MovieBundelDow", "changeDefaultTransaction", "1");

        Assert.Equal("Transition 1", core.App.showPreview!.Name);
        Assert.Same(overlay, core.App.particlePrefab);
        Assert.True(overlay!.GetComponent<ParticleEffectData>()!.SquareParticle!.ActiveSelf);
        Assert.False(overlay.GetComponent<ParticleEffectData>()!.PortraitParticle!.ActiveSelf);
    }

    /// <summary>
    /// Sizes 0, 1 and 2 have their own variant; the rows for 3 and 6 expect the portrait one.
    /// </summary>
    [Theory]
    [InlineData(0, "SquareTemplate", "SquareParticle")]
    [InlineData(1, "PortraitTemplate", "PortraitParticle")]
    [InlineData(2, "LandscapeTemplate", "LandscapeParticle")]
    [InlineData(3, "PortraitTemplate", "PortraitParticle")]
    [InlineData(6, "PortraitTemplate", "PortraitParticle")]
    public void The_layout_shows_the_template_and_overlay_of_the_shape(int size, string template, string particle)
    {
        using var core = Editor();
        GivePhotos(core, 5);
        core.App.videoSizeNumber = size;
        Select(core, "10?0");

        var shown = core.App.showPreview!.GetComponent<SlideShowData>()!.Templates().Where(t => t.ActiveSelf).Select(t => t.Name);
        Assert.Equal([template], shown);
        var overlay = core.App.particlePrefab!.GetComponent<ParticleEffectData>()!;
        Assert.Equal([particle], new[] { overlay.PortraitParticle!, overlay.LandscapeParticle!, overlay.SquareParticle! }.Where(v => v.ActiveSelf).Select(v => v.Name));

        // Only the three shapes of the table start a slideshow; the others keep the package's template still.
        var feed = core.App.showPreview.GetComponent<SlideShowData>()!.PortraitTemplate!.GetComponent<ImagesManager>()!;
        // The feed belongs to the portrait template, so just size 1 shows the 5 photos there.
        // Sizes 0 and 2 run their slideshow on another template, and 3 and 6 show the portrait
        // template without starting it; both leave the count at 0.
        Assert.Equal(size is 0 or 1 or 2 ? (size == 1 ? 5 : 0) : 0, feed.TotalNoOfImage);
        Assert.True(core.App.IsLoadedAllSlideshowData);
    }

    [Theory]
    [InlineData("SplaceDataDownload", "Stayhere")]
    [InlineData("VideoMakerData", "replayTheme")]
    public void A_downloaded_transition_theme_built_again_starts_its_slideshow(string objectName, string operation)
    {
        using var core = Editor();
        // The photos and the state of a finished download are put in place by hand, so the message
        // under test is the only thing that can start the slideshow.
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(4);
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "11";
        core.App.videoSizeNumber = 1;
        core.App.SpamMovieTheme = TransitionFixture.Theme("Downloaded");

        core.Send(objectName, operation);

        var feed = core.App.showPreview!.GetComponent<SlideShowData>()!.PortraitTemplate!.GetComponent<ImagesManager>()!;
        Assert.Equal(4, feed.TotalNoOfImage);
        Assert.True(SlideManager.instance!.IsSlideshowStarted);
        // Each photo is shown for Duration, so four photos make a video of four times that length.
        Assert.Equal(4 * core.App.Duration, core.App.SlideshowVideoLength, 3);
    }

    [Fact]
    public void Motion_moves_the_theme_and_off_puts_it_back()
    {
        using var core = Editor();
        GivePhotos(core);
        Select(core, "10?0");
        // Motion acts on the parent that carries the theme, not on the theme itself, so the
        // parent's transform is the one to watch.
        var rig = core.App.showPreview!.Parent!;
        core.RunFor(3);
        var moving = (rig.Transform.LocalScale, rig.Transform.AnchoredPosition);
        Assert.NotEqual(System.Numerics.Vector3.One, moving.LocalScale);

        // The same message serves for on and off. Choosing 10?0 has already turned motion on, so
        // sending it once turns it off.
        core.Send("VideoMakerData", "MotionManage");
        core.RunFor(0.5f);
        Assert.False(core.App.IsMotionOn);
        Assert.Equal(System.Numerics.Vector3.One, rig.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Transform.AnchoredPosition);
    }
}
