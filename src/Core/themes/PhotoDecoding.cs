namespace GlimmerlyTunes;

/// <summary>
/// Decodes the photos of one loading run a few ahead on worker threads, while the main thread takes them in
/// path order: the sprites, log lines and problems come out exactly as if each were loaded in turn, but a
/// list of large photos loads in a fraction of the time. At most <see cref="Ahead"/> photos are decoded and
/// not yet taken, so the memory of decoding stays that of a few photos however long the list is.
/// </summary>
internal sealed class PhotoDecoding : IDisposable
{
    /// <summary>Photos decoded ahead of the one being taken; each one decoding holds a few times its own size.</summary>
    public static readonly int Ahead = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly IReadOnlyList<string> _paths;
    private readonly Func<string, PhotoPicture> _load;
    private readonly Task<PhotoPicture>?[] _started;
    private int _next;

    public PhotoDecoding(IReadOnlyList<string> paths, Func<string, PhotoPicture> load)
    {
        _paths = paths;
        _load = load;
        _started = new Task<PhotoPicture>?[paths.Count];
        for (var i = 0; i < Math.Min(Ahead, paths.Count); i++)
        {
            StartAt(i);
        }
    }

    /// <summary>The photo at this index, in order: waits for its decoding, or throws what the decoding threw.</summary>
    public PhotoPicture Take(int index)
    {
        if (index != _next)
        {
            throw new InvalidOperationException($"photo {index} was asked for before photo {_next}");
        }

        _next++;
        if (index + Ahead < _paths.Count)
        {
            StartAt(index + Ahead);
        }

        var task = _started[index] ?? throw new InvalidOperationException($"photo {index} was never started");
        _started[index] = null;
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Photos decoded but never taken (the run ended early) are released.</summary>
    public void Dispose()
    {
        for (var i = 0; i < _started.Length; i++)
        {
            if (_started[i] is { } task)
            {
                task.ContinueWith(t => t.Result.Texture.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
                _started[i] = null;
            }
        }
    }

    private void StartAt(int index)
    {
        var path = _paths[index];
        _started[index] = Task.Run(() => _load(path));
    }
}
