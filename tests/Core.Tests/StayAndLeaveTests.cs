/*
 * Covers the two ways out of the back dialog. Stay brings the preview and music back, and Leave
 * tears the editor down and returns to the launcher. Both are sent as messages to
 * SplaceDataDownload, Stayhere and GoBack, though one test calls Startup.Stay directly. What Stay
 * does depends on App state set beforehand: CurrentThemeNo, DownloadAsset and IsGridImage choose
 * between a new theme instance, a grid restarted in place, and music alone.
 */
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class StayTests
{
    [Theory]
    [InlineData("4", "Built-in movie 1")]
    [InlineData("10", "Built-in transition 1")]
    public void Stay_with_a_built_in_theme_makes_a_new_instance_of_the_chosen_entry(string kind, string expected)
    {
        using var core = new CoreFixture();
        core.Editor.DefalutAppMovie = [CoreFixture.ThemeTemplate("Built-in movie 0"), CoreFixture.ThemeTemplate("Built-in movie 1")];
        core.Editor.DefalutSlideshowTranjection = [CoreFixture.ThemeTemplate("Built-in transition 0"), CoreFixture.ThemeTemplate("Built-in transition 1")];
        core.Editor.DefalutSlideshowParticle = [CoreFixture.ThemeTemplate("Sparkles 0"), CoreFixture.ThemeTemplate("Sparkles 1")];
        core.App.CurrentThemeNo = kind;
        // Index 1 is used for the theme and the particle, so falling back to the first entry of a
        // list would fail the name checks.
        core.App.NewThemeFlag = 1;
        core.App.ParticleIdx = 1;
        // The path ends in a space after the extension, and the song must still count as an MP3
        // and start again.
        var music = core.GiveMusic("/data/Perception.mp3 ");
        // Stopped first, so that music playing at the end can only come from Stay.
        music.Stop();

        core.Send("SplaceDataDownload", "Stayhere");

        Assert.Equal(expected, core.App.showPreview!.Name);
        Assert.Equal("Canvas", core.App.showPreview.Parent!.Tag);
        Assert.Equal(kind == "10", core.App.isParticle);
        // Only the transition kind gets a particle overlay. For a movie theme the prefab stays
        // null.
        Assert.Equal(kind == "10" ? "Sparkles 1" : null, core.App.particlePrefab?.Name);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Stay_with_built_in_grid_8_restarts_nothing_and_only_plays_the_music()
    {
        using var core = new CoreFixture();
        var (grid, animator) = AddGridPlayer(core);
        // A counter of 4 and an animation at 0.6 are both away from the start, so a restart would
        // show in either.
        grid.GridImagecount = 4;
        animator.Play("Grid", 0, 0.6f);
        core.App.CurrentThemeNo = "8";
        var music = core.GiveMusic();
        music.Stop();

        core.Send("SplaceDataDownload", "Stayhere");

        Assert.Equal(4, grid.GridImagecount);
        Assert.Equal("Grid", animator.CurrentState());
        // A bound is used in place of an exact 0.6, since the position need not stay put; a
        // restart would bring it close to 0.
        Assert.True(animator.NormalizedTime() > 0.5f);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Stay_with_built_in_grid_9_replays_the_grid_animation_from_the_start()
    {
        using var core = new CoreFixture();
        var (grid, animator) = AddGridPlayer(core);
        grid.GridImagecount = 4;
        // The animator starts out halted, so Stay has to restore its speed as well as its
        // position, or the replay would stand still.
        animator.Speed = 0;
        animator.Play("Grid", 0, 0.6f);
        var seek = videoTimeManager.instance!;
        seek.TotalSecond = 30;
        // The seek bar stands at 12 of 30 seconds. After the restart the timer is 0, CurrentSecond
        // is back at the full 30, and counting is on.
        seek.CurrentTimer = 12;
        core.App.CurrentThemeNo = "9";

        core.Startup.Stay();

        Assert.Equal(0, grid.GridImagecount);
        Assert.Equal(1, animator.Speed);
        Assert.Equal("Grid", animator.CurrentState());
        Assert.True(animator.NormalizedTime() < 0.1f);
        Assert.Equal((0f, 30f, true), (seek.CurrentTimer, seek.CurrentSecond, seek.startCalculation));
        Assert.True(grid.SceneObject.Exists(), "a grid theme is restarted in place, not destroyed");
    }

    /// <summary>
    /// Image mode pauses the music and does not stop it, which is why IsPaused is checked along
    /// with IsPlaying.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Stay_with_a_downloaded_grid_plays_the_music_or_pauses_it_in_image_mode(bool imageMode, bool playing)
    {
        using var core = new CoreFixture();
        AddGridPlayer(core);
        core.App.DownloadAsset = true;
        core.App.IsGridImage = imageMode;
        var music = core.GiveMusic();

        core.Send("SplaceDataDownload", "Stayhere");

        Assert.Equal(playing, music.IsPlaying);
        Assert.Equal(imageMode, music.IsPaused);
    }

    [Fact]
    public void Stay_without_an_mp3_song_leaves_the_music_alone()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = "4";
        // A usable theme lets the restore itself succeed, so the song's extension is the only
        // reason for the music to stay silent.
        core.Editor.DefalutAppMovie = [CoreFixture.ThemeTemplate("Movie")];
        var music = core.GiveMusic("/music/song.ogg");
        music.Stop();

        core.Send("SplaceDataDownload", "Stayhere");

        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_failing_built_in_restore_is_reported_through_the_clipboard_and_clean_up_still_runs()
    {
        using var core = new CoreFixture();
        core.App.CurrentThemeNo = "4";
        core.App.NewThemeFlag = 7; // beyond the built-in list
        var clears = core.Engine.Memory.CacheClears;

        core.Send("SplaceDataDownload", "Stayhere");

        // The failure does not escape the message: its text goes to the clipboard behind this
        // prefix. The cache clear and TimeScale 1 below show that the remaining steps still ran.
        Assert.StartsWith("KVT Stayhere EX : ", core.Host.ClipboardText);
        Assert.Equal("deltaBit", core.Host.ClipboardLabel);
        Assert.True(core.Engine.Memory.CacheClears > clears);
        Assert.Equal(1, core.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The new grid root also becomes App.showPreview, so Stay finds it as the current preview. Set
    /// counters and animation positions after this call, not before.
    /// </summary>
    private static (BWThemeImageLoop Grid, AnimationPlayer Animator) AddGridPlayer(CoreFixture core)
    {
        var root = core.Engine.Instantiate(CoreFixture.ThemeTemplate("GridTheme"), core.Engine.FindWithTag("Canvas"));
        var animator = root.AddComponent<AnimationPlayer>();
        var grid = root.AddComponent<BWThemeImageLoop>();
        grid.ThemeAnimator = animator;
        core.App.showPreview = root;

        // The player's own start resets its counter; the tests set theirs after it.
        core.Driver.Step();
        return (grid, animator);
    }
}

public sealed class LeaveTests
{
    [Fact]
    public void Leave_tears_the_editor_down_and_returns_to_the_launcher()
    {
        using var core = new CoreFixture();
        var preview = core.Engine.Instantiate(CoreFixture.ThemeTemplate("Theme"), core.Engine.FindWithTag("Canvas"));
        var overlay = core.Engine.Instantiate(CoreFixture.ThemeTemplate("Overlay"), core.Engine.FindWithTag("Particle"));
        var app = core.App;
        app.showPreview = preview;
        app.particlePrefab = overlay;
        // The values from here on are set away from their cleared state, so the asserts after
        // GoBack can pass only if Leave resets them.
        app.NewThemeFlag = 3;
        app.isParticle = true;
        app.IsGridImage = true;
        app.isWaterMarkRemove = true;
        app.IsMotionOn = true;
        // motionClick runs opposite to IsMotionOn: it is false while motion is on and must come
        // back as true.
        core.Editor.motionClick = false;
        core.Editor.MovieSplitPath = ["/a.jpg", "/b.jpg"];
        core.Editor.SDcardAudioPath = "/music/mine.mp3";
        MovieBundelDow.instance!.mThemeData = new ThemeData_General { VideoOrCard = "4" };
        MovieBundelDow.instance.isparticleload = true;
        core.Editor.replayPanal!.SetActive(true);
        var music = core.GiveMusic();
        core.Startup.isdailogOpen = true;

        core.Send("SplaceDataDownload", "GoBack");

        // The preview under the Canvas and the overlay under the Particle object are separate
        // instances, so Leave has to destroy both.
        Assert.True(preview.IsDestroyed && overlay.IsDestroyed);
        Assert.Null(core.Editor.MovieSplitPath);
        Assert.Null(MovieBundelDow.instance.mThemeData);
        Assert.False(MovieBundelDow.instance.isparticleload);
        Assert.False(core.Startup.isdailogOpen);
        Assert.Equal(0, app.NewThemeFlag);
        Assert.False(app.isParticle || app.IsGridImage || app.isWaterMarkRemove || app.IsMotionOn);
        Assert.True(core.Editor.motionClick, "motion is left off, ready to be switched on");
        Assert.False(music.IsPlaying);
        Assert.Equal(string.Empty, core.Editor.SDcardAudioPath);
        Assert.False(core.Editor.replayPanal.ActiveSelf || core.Editor.motionButton!.ActiveSelf || core.Editor.BWToggleBtn!.ActiveSelf);
        var frames = SetResolution.instance!;
        // The four preview frames must be hidden together, whichever output shape was in use.
        Assert.All([frames._PortraitPreview, frames._InstaPortraitPreview, frames._SquarePreview, frames._LandscapePreview], f => Assert.False(f!.ActiveSelf));
        Assert.Equal(1, core.Host.CountOf("GotoLauncherActivity"));
        // Leave fills the movie texts again with today's date. The day is plain, without a leading
        // zero, and comes from the system date because this fixture is given no Clock.
        Assert.Equal(DateTime.Now.Day.ToString(System.Globalization.CultureInfo.InvariantCulture), VideoMakerData.moviedata!.Bdate);
    }
}
