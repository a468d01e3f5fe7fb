/*
 * Drives the theme loader the way the host does, by sending named messages to the "MovieBundelDow"
 * object, and checks what the app state, the engine log and the host show afterwards. A test makes
 * its own CoreFixture, swaps the package opener for a fake where a package has to open, sends a
 * JSON descriptor and runs until the theme settles, since loading spans several driver steps and
 * the results are not there before. The files on disk only have to exist: the fakes answer from
 * templates held in memory.
 */
using GlimmerlyTunes;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class ThemeLoaderTests : IDisposable
{
    /// <summary>
    /// Made anew for every test, because xUnit constructs the class once per test, so package files
    /// of the same name never meet.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("loader").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The content is a placeholder that the fake openers never read. Two packages in one test need
    /// two names, because the same name gives the same path.
    /// </summary>
    private string PackageFile(string name = "theme.gtpkg")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "package");
        return path;
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the inserted
    /// values. Values go in without escaping, so they must already be valid inside a JSON string.
    /// </summary>
    private static string Descriptor(string kind, string package, string name = "Slideshow") =>
        $$"""{ "Theme_Name": "Test", "VideoOrCard": "{{kind}}", "GameobjectName": "{{name}}", "mAnimSdcardPath": "{{package}}", "mSongSdcardPath": "" }""";

    /// <summary>Serves one template from a fake package and counts the opens.</summary>
    private static void ServePackage(CoreFixture core, SceneObject template, Action? onUnload = null)
    {
        // Goes through MovieBundelDow.instance, so the fixture must exist first. Whatever path is
        // asked for gets this package, and a lookup by a name other than the template's returns
        // null, which is how a package without the wanted root is played.
        MovieBundelDow.instance!.OpenPackage = path => ThemePackageRequest.Done(new ThemePackage(
            name => name == template.Name ? template : null,
            _ => onUnload?.Invoke()));
    }

    [Fact]
    public void A_slideshow_descriptor_without_photos_loads_the_package_at_once_and_plays_it()
    {
        using var core = new CoreFixture();
        var unloaded = false;
        ServePackage(core, SlideshowFixture.Template(), () => unloaded = true);

        // No SetPath message comes before this one, so there are no photos to wait for.
        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", PackageFile()));
        core.RunUntilThemeSettles();

        Assert.Equal("4", core.App.CurrentThemeNo);
        Assert.True(core.App.DownloadAsset);
        Assert.Equal(1, core.App.videoSizeNumber);
        Assert.NotNull(core.App.SpamMovieTheme);
        Assert.True(core.App.showPreview.Exists());
        Assert.Equal("Canvas", core.App.showPreview!.Parent!.Tag);
        // The static instance has to be the component of the new preview, as other code reaches
        // the player through it.
        Assert.Same(VideoImageLoop.instance, core.App.showPreview.GetComponent<VideoImageLoop>());
        Assert.True(unloaded);
        Assert.False(core.Host.ProgressShown);
        Assert.True(SetResolution.instance!._PortraitPreview!.ActiveSelf);
    }

    [Fact]
    public void With_photos_the_photos_load_first_then_the_theme()
    {
        using var core = new CoreFixture();
        ServePackage(core, SlideshowFixture.Template());
        var photos = PhotoFiles.Make(_dir, 3);

        // Photo paths travel as one string joined with question marks, and are sent before the
        // descriptor so that the theme finds them pending.
        core.Send("MovieBundelDow", "SetPath", string.Join('?', photos));
        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", PackageFile()));
        core.RunUntilThemeSettles();

        Assert.Equal(3, VideoMakerData.Card_GetImages!.Count);
        var player = core.App.showPreview!.GetComponent<VideoImageLoop>()!;
        // The player may hold more slots than there are photos, so only the first three are
        // compared; they must keep the order in which the paths were sent.
        Assert.Equal(["p0.png", "p1.png", "p2.png"], player.VideoImg.Take(3).Select(s => s.Sprite!.Name));
    }

    [Fact]
    public void A_missing_package_file_is_error_6_and_7_and_the_old_preview_stays()
    {
        using var core = new CoreFixture();
        var old = core.Engine.Instantiate(CoreFixture.ThemeTemplate("Old"), core.Engine.FindWithTag("Canvas"));
        core.App.showPreview = old;

        // The path lies in the test's folder but is never written, so loading stops before an
        // opener is needed.
        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", Path.Combine(_dir, "missing.gtpkg")));
        core.RunUntilThemeSettles();

        Assert.True(core.Engine.Log.Contains("KVT Error 6 : "));
        Assert.True(core.Engine.Log.Contains("KVT Error 7 : "));
        Assert.False(core.Host.ProgressShown);
        // The old preview outlives a missing file but not a failed open, as the next test shows,
        // so it is dropped only once the file has been found.
        Assert.True(old.Exists());
    }

    [Fact]
    public void A_package_that_fails_to_open_runs_errors_8_9_13_and_the_old_preview_is_gone()
    {
        using var core = new CoreFixture();
        var old = core.Engine.Instantiate(CoreFixture.ThemeTemplate("Old"), core.Engine.FindWithTag("Canvas"));
        core.App.showPreview = old;
        // The opener throws instead of returning a failed request. Its message must come back both
        // in the log and in the failure reported to the user.
        core.Configure(s => s with { OpenPackage = _ => throw new InvalidDataException("not a theme package") });
        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", PackageFile()));
        core.RunUntilThemeSettles();

        foreach (var tag in new[] { "KVT Error 8 : not a theme package", "KVT Error 9 : ", "KVT Error 13 : ", "KVT Theme Load Error: " })
        {
            // The tag doubles as the assertion message, so a failure names the log entry that is
            // missing.
            Assert.True(core.Engine.Log.Contains(tag), tag);
        }

        Assert.True(old.IsDestroyed);
        Assert.False(core.Host.ProgressShown);

        // The user is told, and the preview says so instead of standing blank.
        Assert.Contains("not a theme package", core.ThemeFailure, StringComparison.Ordinal);
        Assert.True(core.Editor.previewLoader!.ActiveSelf);
        Assert.Contains("could not be loaded", core.Editor.previewLoader.GetComponentInChildren<Scenery.UI.Text>()!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_name_the_package_lacks_leaves_no_preview_and_the_finishing_steps_run()
    {
        using var core = new CoreFixture();
        ServePackage(core, SlideshowFixture.Template());
        var music = core.GiveMusic();

        // The package opens, but its lookup returns null for this name, so the failure comes at
        // the template and not at the opening.
        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", PackageFile(), name: "NoSuchRoot"));
        core.RunUntilThemeSettles();

        Assert.True(core.Engine.Log.Contains("KVT Theme EX:"));
        // Error 13 belongs to the failed open; its absence shows that this case took the other
        // path.
        Assert.False(core.Engine.Log.Contains("KVT Error 13"));
        Assert.False(core.App.showPreview.Exists());
        // Holds when the music has stopped and also when something other than "song" is playing.
        Assert.False(music.IsPlaying && music.Clip?.Name == "song");
        Assert.False(core.Host.ProgressShown);
    }

    [Fact]
    public void Text_that_is_not_json_keeps_an_empty_descriptor_and_takes_the_default_branches()
    {
        using var core = new CoreFixture();

        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", "{ this is not json");
        core.RunUntilThemeSettles();

        Assert.NotNull(MovieBundelDow.instance!.mThemeData);
        // The descriptor object exists but its fields were never filled, so the theme number is
        // null and the package path leads to the same error 6 as a missing file.
        Assert.Null(core.App.CurrentThemeNo);
        Assert.Equal(1, core.App.videoSizeNumber);
        Assert.True(core.Engine.Log.Contains("KVT descriptor : "));
        Assert.True(core.Engine.Log.Contains("KVT Error 6 : "));
    }

    [Fact]
    public void Changing_from_a_grid_theme_to_a_slideshow_hides_the_grid_strip_and_leaves_image_mode()
    {
        using var core = new CoreFixture();
        ServePackage(core, SlideshowFixture.Template());
        var grid = core.Engine.Instantiate(CoreFixture.ThemeTemplate("Grid"), core.Engine.FindWithTag("Canvas"));
        grid.AddComponent<BWThemeImageLoop>();
        core.App.showPreview = grid;
        // Grid mode and size number 0 are the opposite of what a slideshow leaves behind, so the
        // checks below fail if the change does not reset them.
        core.App.IsGridImage = true;
        core.App.videoSizeNumber = 0;
        core.Editor.MovieSplitPath = ["/none.jpg"];
        VideoMakerData.Card_GetImages = SlideshowFixture.Photos(1);

        core.Send("MovieBundelDow", "changeTheme", Descriptor("4", PackageFile()));
        core.RunUntilThemeSettles();

        // Comparing the whole sequence also proves that the host was called exactly once.
        Assert.Equal(["false"], core.Host.Calls.Where(c => c.Method == "showGridImages").Select(c => c.Args[0]));
        Assert.False(core.App.IsGridImage);
        Assert.Equal(1, core.App.videoSizeNumber);
        Assert.True(grid.IsDestroyed);
        Assert.NotNull(core.App.showPreview!.GetComponent<VideoImageLoop>());
    }

    [Fact]
    public void A_theme_chosen_while_a_slow_package_still_opens_is_the_one_shown()
    {
        using var core = new CoreFixture();
        // Keeps the first package pending until the test hands it over, which fixes the order of
        // events without timing.
        var slow = new TaskCompletionSource<ThemePackage>();
        var first = SlideshowFixture.Template();
        first.Name = "First";
        var second = SlideshowFixture.Template();
        second.Name = "Second";
        MovieBundelDow.instance!.OpenPackage = path => path.EndsWith("first.gtpkg", StringComparison.Ordinal)
            ? ThemePackageRequest.Pending(slow.Task)
            : ThemePackageRequest.Done(new ThemePackage(name => name == "Second" ? second : null, _ => { }));

        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", PackageFile("first.gtpkg"), name: "First"));
        // Lets the first request get under way before the second one overtakes it.
        core.Driver.Run(2);
        core.Send("MovieBundelDow", "selectThemeFromAndroidStorage", Descriptor("4", PackageFile("second.gtpkg"), name: "Second"));
        core.RunUntilThemeSettles();
        // The first package arrives only after the second theme has settled. The extra steps give
        // a stale load the chance to replace the preview, which it must not do.
        slow.SetResult(new ThemePackage(name => name == "First" ? first : null, _ => { }));
        core.Driver.Run(10);

        Assert.Equal("Second", core.App.showPreview!.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        // Objects waiting to be destroyed can still be listed as children, so they are left out;
        // exactly one live slideshow may remain.
        Assert.Single(core.Engine.FindWithTag("Canvas")!.Children, c => c.GetComponent<VideoImageLoop>() != null && !c.IsPendingDestroy);
    }
}
