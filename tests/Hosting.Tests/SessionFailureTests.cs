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
        var settings = fault switch
        {
            Fault.FfmpegMissing => new CoreSettings { FfmpegPath = Path.Combine(_dir, "no-ffmpeg-here") },
            Fault.RecorderDies => new CoreSettings { FfmpegPath = DyingFfmpeg() },
            _ => new CoreSettings(),
        };
        if (fault == Fault.UnreadablePackage)
        {
            File.WriteAllText(_theme.PackagePath, "this is not a theme package");
        }

        using var s = new HeadlessSession(videos, videos, settings: settings);
        s.Session.SetPhotos(_photos);
        s.Session.ChooseTheme(_theme, hasPhotos: true);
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
        s.Session.Save();
        Assert.True(s.WaitFor(() => s.Outcomes.ExportSettled, TimeSpan.FromMinutes(1)), "the export ends");

        Assert.Null(s.Outcomes.Recording);
        Assert.Contains(reason, s.Outcomes.RecordingFailure, StringComparison.Ordinal);
        Assert.True(s.WaitFor(() => !s.Session.IsExporting, TimeSpan.FromSeconds(30)), "the editor comes back");
        Assert.Equal(0, s.Host.CountOf("GoToVideoPlayer"));
        Assert.Empty(Directory.Exists(videos) ? Directory.GetFiles(videos) : []);
    }

    /// <summary>An "ffmpeg" that takes a few frames and then dies as a broken encoder would.</summary>
    private string DyingFfmpeg()
    {
        var path = Path.Combine(_dir, "dying-ffmpeg");
        File.WriteAllText(path, "#!/bin/sh\nhead -c 4000000 > /dev/null\necho 'simulated encoder crash' >&2\nexit 1\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
