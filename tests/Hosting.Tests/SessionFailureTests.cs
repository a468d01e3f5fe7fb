/*
 * Drives a HeadlessSession through theme load and export, with a fault planted or a low API level
 * set, and checks what the outcomes, the host and the disk show afterwards. The constructor puts a
 * built theme and three photos in a temporary folder, which Dispose removes. Each test sets the
 * photos, chooses the theme and waits for the load to settle before it saves. Where an export is
 * to fail, the theme outcome is cleared just before Save, so that a later ThemeSettled means the
 * movie was loaded again.
 */
using Glimmerly.Hosting;
using GlimmerlyTunes;

namespace Hosting.Tests;

/// <summary>
/// Failures forced at each stage reach the session as typed events with a reason for the user, and the core
/// is back in the editor afterwards, with no file left behind.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SessionFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("session").FullName;
    /// <summary>
    /// Lives in this instance's own folder. xUnit makes a new instance for each case, so a test may
    /// spoil the package without touching the others.
    /// </summary>
    private readonly InstalledTheme _theme;
    private readonly string[] _photos;

    public SessionFailureTests()
    {
        var themes = Path.Combine(_dir, "themes");
        TestTheme.Build(themes, songSeconds: 6);
        _theme = ThemeCatalog.Load(themes).Single();
        _photos = TestTheme.Photos(Path.Combine(_dir, "photos"), 3);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The first fault stops the theme load; the other two let it pass and stop the export.
    /// </summary>
    public enum Fault
    {
        UnreadablePackage,
        FfmpegMissing,
        RecorderDies,
    }

    [Theory]
    [InlineData(Fault.UnreadablePackage, "the theme package could not be opened")]
    [InlineData(Fault.FfmpegMissing, "ffmpeg was not found")]
    [InlineData(Fault.RecorderDies, "simulated encoder crash")]
    public void A_forced_failure_is_a_typed_event_with_its_reason_and_the_editor_comes_back(Fault fault, string reason)
    {
        var videos = Path.Combine(_dir, "videos");
        // The ffmpeg faults are planted through the settings, which have to be ready before the
        // session is created.
        var settings = fault switch
        {
            Fault.FfmpegMissing => new CoreSettings { FfmpegPath = Path.Combine(_dir, "no-ffmpeg-here") },
            Fault.RecorderDies => new CoreSettings { FfmpegPath = DyingFfmpeg() },
            _ => new CoreSettings(),
        };
        if (fault == Fault.UnreadablePackage)
        {
            // The catalogue has already read the theme, so it can still be chosen, and the failure
            // comes when the package itself is opened.
            File.WriteAllText(_theme.PackagePath, "this is not a theme package");
        }

        using var s = new HeadlessSession(videos, videos, settings: settings);
        s.Session.SetPhotos(_photos);
        s.Session.ChooseTheme(_theme, hasPhotos: true);
        // A theme failure ends the wait by itself; after a good load the music has to settle too,
        // so that Save does not start in the middle of it.
        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled && (s.Outcomes.ThemeFailure != null || s.Outcomes.MusicSettled), TimeSpan.FromMinutes(1)), "the theme load ends");

        if (fault == Fault.UnreadablePackage)
        {
            Assert.Null(s.Outcomes.ThemeLoaded);
            Assert.Contains(reason, s.Outcomes.ThemeFailure, StringComparison.Ordinal);
            Assert.False(s.Host.ProgressShown);
            return;
        }

        Assert.Null(s.Outcomes.ThemeFailure);
        s.Session.SetWatermarkRemoved(true);
        // Forgets the first load. Without this the wait for ThemeSettled after the export would be
        // met at once by the old outcome.
        s.Outcomes.ClearTheme();
        s.Session.Save();
        Assert.True(s.WaitFor(() => s.Outcomes.ExportSettled, TimeSpan.FromMinutes(1)), "the export ends");

        Assert.Null(s.Outcomes.Recording);
        // For RecorderDies the expected reason is the line the fake ffmpeg writes to its error
        // stream, so this also shows that the encoder's own words reach the user.
        Assert.Contains(reason, s.Outcomes.RecordingFailure, StringComparison.Ordinal);
        Assert.True(s.WaitFor(() => !s.Session.IsExporting, TimeSpan.FromSeconds(30)), "the editor comes back");
        Assert.Equal(0, s.Host.CountOf("GoToVideoPlayer"));
        // The folder may not exist after a failed export, and that counts as empty too.
        Assert.Empty(Directory.Exists(videos) ? Directory.GetFiles(videos, "*", SearchOption.AllDirectories) : []);

        // Nothing the user chose is lost: the editor shows the same movie again.
        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled, TimeSpan.FromSeconds(30)), "the movie is shown again");
        Assert.NotNull(s.Outcomes.ThemeLoaded);
        Assert.Equal(3, VideoMakerData.Card_GetImages?.Count);
        Assert.True(s.Session.CanSave(out var why), why);
        Assert.NotNull(Projector.instance!.MainCamera!.TargetTexture);
    }

    [Fact]
    public void Below_api_24_the_session_adds_the_music_and_the_editor_comes_back_to_play_the_movie()
    {
        var videos = Path.Combine(_dir, "videos");
        using var s = new HeadlessSession(videos, videos, apiLevel: 23);
        s.Session.SetPhotos(_photos);
        s.Session.ChooseTheme(_theme, hasPhotos: true);
        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled && s.Outcomes.MusicSettled, TimeSpan.FromMinutes(1)), "the theme loads");
        s.Session.SetWatermarkRemoved(true);
        s.Session.Save();

        Assert.True(s.WaitFor(() => s.Outcomes.ExportSettled, TimeSpan.FromMinutes(1)), "the export ends");
        var movie = s.Outcomes.Recording;
        // The failure text is the assertion's message, so a failed export explains itself in the
        // test output.
        Assert.True(movie != null, s.Outcomes.RecordingFailure);
        Assert.Contains("Tarnwick-Glimmerly-", movie, StringComparison.Ordinal);
        Assert.True(s.WaitFor(() => s.Host.CountOf("GoToVideoPlayer") > 0, TimeSpan.FromSeconds(30)), "the editor comes back to open the player");
        Assert.Equal(movie, s.Host.Calls.Last(c => c.Method == "GoToVideoPlayer").Args[0]);
        // The finished movie is the one file in the folder, so nothing from the step that adds the
        // music may stay beside it.
        Assert.Equal([movie], Directory.GetFiles(videos, "*", SearchOption.AllDirectories));
        // A successful export resets the user's choices, unlike a failed one, which keeps them.
        Assert.Same(MovieChoices.Empty, s.Session.Movie);
    }

    [Fact]
    public void After_a_failed_export_the_template_comes_back_with_the_edited_texts_and_the_mirror()
    {
        var videos = Path.Combine(_dir, "videos");
        // Uses the "Soft Focus" theme from the themes directory instead of the one built here, as
        // the test needs editable text. Single throws if that name is missing or occurs twice.
        var template = ThemeCatalog.Load(ThemeCatalog.FindThemesDirectory()!).Single(t => t.Name == "Soft Focus");
        using var s = new HeadlessSession(videos, videos, settings: new CoreSettings { FfmpegPath = Path.Combine(_dir, "no-ffmpeg-here") });
        s.Session.SetPhotos(_photos.Take(1));
        s.Session.ChooseTheme(template, hasPhotos: true);
        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled && s.Outcomes.MusicSettled, TimeSpan.FromMinutes(1)), "the theme loads");
        s.Session.SetTexts(new MovieTexts(MovieTexts.None, MovieTexts.None, ["Our day by the sea"]));
        Assert.True(s.Session.SetMirrored(true));
        // The condition cannot come true, so this runs on to its limit of 3 and gives the text and
        // the mirror time to take effect before the save.
        s.RunUntil(() => false, 3);
        s.Session.SetWatermarkRemoved(true);
        s.Outcomes.ClearTheme();
        s.Session.Save();
        Assert.True(s.WaitFor(() => s.Outcomes.ExportSettled, TimeSpan.FromMinutes(1)), "the export ends");
        Assert.NotNull(s.Outcomes.RecordingFailure);

        Assert.True(s.WaitFor(() => s.Outcomes.ThemeSettled && !s.Session.IsExporting, TimeSpan.FromSeconds(30)), "the movie is shown again");
        s.RunUntil(() => false, 5);
        var data = Tessary.TemplateData.instance!;
        Assert.Equal("Our day by the sea", data.EditableText[0]._Text[0].Value);
        Assert.True(s.Session.IsMirrored);
        // A negative X scale flips the photo, so this looks at the scene itself and not just at
        // the session's flag.
        Assert.True(data.ImageList._VideoInstaPortraitImage[0].Transform.LocalScale.X < 0, "the photo is mirrored again");
        Assert.Equal(["Our day by the sea"], s.Session.Movie.Texts?.Lines);
    }

    /// <summary>An "ffmpeg" that takes a few frames and then dies as a broken encoder would.</summary>
    private string DyingFfmpeg()
    {
        var path = Path.Combine(_dir, "dying-ffmpeg");
        // The script ignores its arguments, swallows up to 4,000,000 bytes of input so that the
        // recording gets under way, then writes the reason to standard error and exits with 1.
        File.WriteAllText(path, "#!/bin/sh\nhead -c 4000000 > /dev/null\necho 'simulated encoder crash' >&2\nexit 1\n");
        // The file has to be executable to be started as a program; Unix file modes are not
        // available on Windows.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
