using System.Collections;

namespace Scenery.Audio;

/// <summary>
/// Loads an audio file into a clip on a worker thread while the frame loop goes on. A routine waits for it
/// with <c>yield return new WaitUntil(() => request.IsDone);</c> (or by yielding the request itself, which
/// is an enumerator that runs until the load is done), then reads <see cref="Clip"/> or <see cref="Error"/>.
/// Failures never throw: a missing, unreadable or non-audio file ends with <see cref="Error"/> set.
/// </summary>
/// <remarks>
/// Addresses are <c>file://</c> followed by a path (<c>"file://" + path</c>, so <c>file:///music/a.mp3</c>),
/// or a plain path. Percent escapes are only decoded when the literal path does not exist. Nothing is
/// fetched from the network: other schemes end with an error.
/// </remarks>
public sealed class AudioRequest : IEnumerator
{
    private volatile bool _done;

    private AudioRequest(string url) => Url = url;

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>True once the load has ended, with a clip or an error.</summary>
    public bool IsDone => _done;

    /// <summary>What went wrong, for the log or the user; null while loading and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The decoded clip; null while loading and on failure.</summary>
    public AudioClip? Clip { get; private set; }

    public bool Succeeded => _done && Clip != null;

    /// <summary>Completes when the load has ended; it never faults.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    object? IEnumerator.Current => null;

    /// <summary>Starts loading the file at the address; <paramref name="type"/> refuses content of another kind.</summary>
    public static AudioRequest Load(string url, AudioFileType type = AudioFileType.Auto)
    {
        var request = new AudioRequest(url ?? "");
        string path;
        try
        {
            path = ResolvePath(request.Url);
        }
        catch (AudioDecodeException e)
        {
            request.Finish(null, e.Message);
            return request;
        }

        request.Completion = Task.Run(() =>
        {
            try
            {
                request.Finish(AudioDecoder.DecodeFile(path, type), null);
            }
            catch (AudioDecodeException e)
            {
                request.Finish(null, e.Message);
            }
            catch (Exception e)
            {
                request.Finish(null, $"cannot load '{path}': {e.Message}");
            }
        });
        return request;
    }

    /// <summary>The local path an address names.</summary>
    internal static string ResolvePath(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            throw new AudioDecodeException("no audio file was given");
        }

        const string FileScheme = "file://";
        string path;
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            path = url[FileScheme.Length..];
            if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
            {
                path = path["localhost".Length..];
            }
        }
        else
        {
            var scheme = url.IndexOf("://", StringComparison.Ordinal);
            if (scheme > 0 && url[..scheme].All(char.IsAsciiLetter))
            {
                throw new AudioDecodeException($"only local files can be loaded, not '{url}'");
            }

            path = url;
        }

        if (path.Length == 0)
        {
            throw new AudioDecodeException($"no file path in '{url}'");
        }

        if (!File.Exists(path) && path.Contains('%', StringComparison.Ordinal))
        {
            var unescaped = Uri.UnescapeDataString(path);
            if (File.Exists(unescaped))
            {
                path = unescaped;
            }
        }

        return path;
    }

    bool IEnumerator.MoveNext() => !_done;

    void IEnumerator.Reset()
    {
    }

    private void Finish(AudioClip? clip, string? error)
    {
        Clip = clip;
        Error = error;
        _done = true;
    }
}
