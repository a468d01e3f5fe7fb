using Scenery.Audio;

namespace GlimmerlyTunes;

/// <summary>
/// The engine's file request for a music file ("file://" + path): decodes on a worker thread while the
/// routine that asked waits frame by frame. A missing or undecodable file ends with an error and no clip.
/// </summary>
public sealed class MusicFileRequest
{
    private readonly Task<AudioClip> _decode;

    private MusicFileRequest(string url, Task<AudioClip> decode)
    {
        Url = url;
        _decode = decode;
    }

    public string Url { get; }

    public bool IsDone => _decode.IsCompleted;

    /// <summary>The decoded clip once done; none when the file could not be read.</summary>
    public AudioClip? Clip => _decode.IsCompletedSuccessfully ? _decode.Result : null;

    public string? Error => _decode.IsFaulted ? _decode.Exception!.GetBaseException().Message : null;

    public static MusicFileRequest Start(string path)
    {
        var url = "file://" + path;
        return new MusicFileRequest(url, Task.Run(() => AudioDecoder.DecodeFile(path)));
    }

    /// <summary>A request answered by a decoding that was started earlier (a host that knew the song in advance).</summary>
    public static MusicFileRequest Of(string path, Task<AudioClip> decode) => new("file://" + path, decode);

    /// <summary>A request that is already done, for tests and for clips made in code.</summary>
    public static MusicFileRequest Done(string path, AudioClip? clip, string? error = null) =>
        new("file://" + path, clip != null ? Task.FromResult(clip) : Task.FromException<AudioClip>(new IOException(error ?? "no clip")));
}
