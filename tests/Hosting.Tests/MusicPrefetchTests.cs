/*
 * Checks that a song decoded ahead is handed out once, and that a session plays it. Start begins
 * on a file, TryTake gives the pending result to one request or returns null, and Offer puts in a
 * finished clip. The second test shares one prefetch with a HeadlessSession to follow a clip into
 * the engine's players.
 */
using Glimmerly.Hosting;
using Scenery.Audio;

namespace Hosting.Tests;

public sealed class MusicPrefetchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefetch").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void PrefetchedSongAnswersOneRequestAndAChangedOrUnknownFileIsNotAnswered()
    {
        var song = Path.Combine(_dir, "song.wav");
        var other = Path.Combine(_dir, "other.wav");
        TestTheme.WriteTone(song, 1, 440);
        TestTheme.WriteTone(other, 1, 220);
        var prefetch = new MusicPrefetch();

        prefetch.Start(song);
        prefetch.Start(Path.Combine(_dir, "missing.wav"));
        // The extra "." segment spells the same file differently, and the request must still
        // match.
        var first = prefetch.TryTake(Path.Combine(_dir, ".", "song.wav"));
        Assert.NotNull(first);
        Assert.True(SpinWait.SpinUntil(() => first.IsDone, TimeSpan.FromSeconds(20)));
        Assert.Equal(1f, first.Clip!.Length, 2);

        // One request per prefetch; files not prefetched, or written since, go the core's usual way.
        Assert.Null(prefetch.TryTake(song));
        Assert.Null(prefetch.TryTake(other));
        Assert.Null(prefetch.TryTake(Path.Combine(_dir, "missing.wav")));
        prefetch.Start(other);
        // Moving the write time 5 seconds on after Start makes the prefetched result stale, so it
        // must be refused.
        File.SetLastWriteTimeUtc(other, File.GetLastWriteTimeUtc(other).AddSeconds(5));
        Assert.Null(prefetch.TryTake(other));
    }

    [Fact]
    public void SessionStartsTheChosenThemesSongAndAnswersTheCoreFromWhatWasDecodedAhead()
    {
        var themes = Path.Combine(_dir, "themes");
        TestTheme.Build(themes);
        var theme = Assert.Single(ThemeCatalog.Load(themes));
        var prefetch = new MusicPrefetch();
        using var s = new HeadlessSession(_dir, _dir, music: prefetch);
        var outcomes = s.Outcomes;
        s.Session.SetPhotos(TestTheme.Photos(Path.Combine(_dir, "photos"), 2));

        // Choosing the theme starts its song (taken here, so that the core decodes its own) ...
        s.Session.ChooseTheme(theme, hasPhotos: true);
        // Taking the result uses up its one request, which leaves the clip offered next as the one
        // to be found.
        Assert.NotNull(prefetch.TryTake(theme.SongPath!));

        // ... and a clip waiting in the prefetch is what the core plays.
        var offered = new AudioClip("decoded ahead", new float[44100 * 2], 44100, 2);
        prefetch.Offer(theme.SongPath!, offered);
        Assert.True(s.WaitFor(() => outcomes.ThemeSettled && outcomes.MusicSettled, TimeSpan.FromSeconds(60)));
        Assert.Null(outcomes.ThemeFailure);
        Assert.Contains(s.Engine.FindObjectsOfType<AudioPlayer>(includeInactive: true), p => p.Clip == offered);
    }
}
