using Glimmerly.Hosting;
using GlimmerlyTunes;

namespace Hosting.Tests;

/// <summary>
/// The grid's photos through the session, with the sample grid theme: the strip follows the core's word, a
/// tapped photo comes back as the core's request, and the photo picked for it replaces that photo of the
/// list the core gets again; photos the core could not use do not count.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class GridPhotoSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("grid-session").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_tapped_grid_photo_is_asked_for_and_the_pick_replaces_that_photo_of_the_list()
    {
        var photos = TestTheme.Photos(Path.Combine(_dir, "photos"), 4).ToList();
        var broken = Path.Combine(_dir, "photos", "broken.jpg");
        File.WriteAllText(broken, "not a picture");
        photos.Insert(1, broken);
        var replacement = TestTheme.Photos(Path.Combine(_dir, "more"), 1).Single();
        using var s = Start(photos);
        var session = s.Session;
        var strip = new List<bool>();
        var asked = new List<int>();
        session.GridStripChanged += strip.Add;
        session.GridPhotoRequested += asked.Add;

        Assert.False(session.GridStripShown);
        Assert.True(session.SetImageMode(true));
        s.RunUntil(() => session.GridStripShown, 30);
        var usable = photos.Where(p => p != broken).Select(Path.GetFullPath).ToList();
        Assert.Equal(usable, session.GridPhotos);

        // Grid photo 1 is the third path: the broken one is not in the grid.
        session.TapGridPhoto(1);
        s.RunUntil(() => asked.Count > 0, 30);
        Assert.Equal([1], asked);
        Assert.Equal(2, session.ReplaceGridPhoto(1, replacement));
        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled && session.UsablePhotos != null && BWThemeImageLoop.instance?.Images_GridImage[1].Sprite?.Name == Path.GetFileName(replacement), TimeSpan.FromSeconds(30)), "the grid shows the new photo");
        Assert.Equal(Path.GetFullPath(replacement), session.Movie.Photos[2]);
        Assert.Equal(session.Movie.Photos, VideoMakerData.instance!.MovieSplitPath);
        Assert.Equal([usable[0], Path.GetFullPath(replacement), usable[2], usable[3]], session.GridPhotos);
        Assert.True(session.GridStripShown, "the strip stays while the grid shows its still");
        Assert.Equal(-1, session.ReplaceGridPhoto(4, replacement));

        // A picker closed without a choice: the preview is rebuilt with the same photos, the replay panel gone.
        session.TapGridPhoto(0);
        s.RunUntil(() => asked.Count > 1, 30);
        Assert.True(VideoMakerData.instance.replayPanal!.ActiveSelf);
        session.KeepGridPhotos();
        s.RunUntil(() => false, 5);
        Assert.False(VideoMakerData.instance.replayPanal.ActiveSelf);
        Assert.Equal(usable[0], session.GridPhotos[0]);

        Assert.True(session.SetImageMode(false));
        s.RunUntil(() => !session.GridStripShown, 30);
        Assert.Equal([true, false], strip);
    }

    [Fact]
    public void The_strip_holds_as_many_photos_as_the_grid_has_cells()
    {
        using var s = Start(TestTheme.Photos(Path.Combine(_dir, "photos"), 11));
        var cells = BWThemeImageLoop.instance!.imageEnable.Count;

        Assert.InRange(cells, 1, 10);
        Assert.Equal(s.Session.Movie.Photos.Take(cells), s.Session.GridPhotos);
        Assert.Equal(-1, s.Session.ReplaceGridPhoto(cells, s.Session.Movie.Photos[^1]));
    }

    private HeadlessSession Start(IReadOnlyList<string> photos)
    {
        var themes = RepositoryThemes();
        var theme = ThemeCatalog.Load(themes).Single(t => t.Name == "Memory Grid");
        var s = new HeadlessSession(Path.Combine(_dir, "videos"), Path.Combine(_dir, "pictures"));
        s.Session.SetPhotos(photos);
        s.Session.ChooseTheme(theme, hasPhotos: true);
        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled && s.Outcomes.MusicSettled, TimeSpan.FromMinutes(1)), "the grid theme loads");
        Assert.NotNull(s.Outcomes.ThemeLoaded);
        s.RunUntil(() => false, 10);
        return s;
    }

    /// <summary>The sample themes that scripts/build-themes.sh builds beside the solution.</summary>
    private static string RepositoryThemes()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerlyTunes.slnx")))
            {
                var themes = Path.Combine(dir.FullName, "themes");
                Assert.True(Directory.Exists(Path.Combine(themes, "memory-grid")), "the sample themes are missing: run scripts/build-themes.sh");
                return themes;
            }
        }

        throw new InvalidOperationException("the solution folder was not found");
    }
}
