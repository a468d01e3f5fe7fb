using Glimmerly.Hosting;
using GlimmerlyTunes;

namespace Hosting.Tests;

public sealed class MusicPrefetchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefetch").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void PrefetchedSongAnswersOneRequestAndAChangedOrUnknownFileIsDecodedAsUsual()
    {
        var song = Path.Combine(_dir, "song.wav");
        var other = Path.Combine(_dir, "other.wav");
        TestTheme.WriteTone(song, 1, 440);
        TestTheme.WriteTone(other, 1, 220);
        var asked = new List<string>();
        var prefetch = new MusicPrefetch(path =>
        {
            asked.Add(Path.GetFileName(path));
            return MusicFileRequest.Done(path, null, "decoded as usual");
        });

        prefetch.Start(song);
        prefetch.Start(Path.Combine(_dir, "missing.wav"));
        var first = prefetch.Request(Path.Combine(_dir, ".", "song.wav"));
        Assert.True(SpinWait.SpinUntil(() => first.IsDone, TimeSpan.FromSeconds(20)));
        Assert.Equal(1f, first.Clip!.Length, 2);

        // One request per prefetch; files not prefetched, or written since, go the usual way.
        prefetch.Request(song);
        prefetch.Request(other);
        prefetch.Start(other);
        File.SetLastWriteTimeUtc(other, File.GetLastWriteTimeUtc(other).AddSeconds(5));
        prefetch.Request(other);
        Assert.Equal(["song.wav", "other.wav", "other.wav"], asked);
    }
}
