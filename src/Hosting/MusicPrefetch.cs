using GlimmerlyTunes;
using Scenery.Audio;

namespace Glimmerly.Hosting;

/// <summary>
/// Decodes a song the host knows the core will ask for (the chosen theme's song, a song given on the command
/// line) while the editor starts and the photos load, and answers the core's first request for that file
/// with it: decoding a minute of MP3 takes about half a second, which otherwise starts only once the theme has
/// loaded. A file that changed since is decoded again; each prefetch answers one request. A session given
/// one (<see cref="SessionOptions.Music"/>) answers the core's music requests from it first.
/// </summary>
public sealed class MusicPrefetch
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Started> _started = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the file on a worker; nothing happens for a file that does not exist.</summary>
    public void Start(string path)
    {
        var full = Path.GetFullPath(path);
        if (Stamp(full) is not { } stamp)
        {
            return;
        }

        lock (_gate)
        {
            _started.TryAdd(full, new Started(Task.Run(() => AudioDecoder.DecodeFile(full)), stamp));
        }
    }

    /// <summary>Offers a clip the host has decoded already (to check the file) for the core's request.</summary>
    public void Offer(string path, AudioClip clip)
    {
        var full = Path.GetFullPath(path);
        if (Stamp(full) is { } stamp)
        {
            lock (_gate)
            {
                _started[full] = new Started(Task.FromResult(clip), stamp);
            }
        }
    }

    /// <summary>The request for a file decoded ahead and unchanged since; none otherwise.</summary>
    public MusicFileRequest? TryTake(string path)
    {
        var full = Path.GetFullPath(path);
        Started? started;
        lock (_gate)
        {
            _started.Remove(full, out started);
        }

        return started != null && Stamp(full) == started.Stamp ? MusicFileRequest.Of(path, started.Decode) : null;
    }

    private static (long Length, DateTime Written)? Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }

    private sealed record Started(Task<AudioClip> Decode, (long Length, DateTime Written) Stamp);
}
