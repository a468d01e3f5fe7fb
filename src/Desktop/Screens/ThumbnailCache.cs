using System.Collections.Concurrent;
using Raylib_cs;
using Scenery.Pictures;
using SkiaSharp;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the cache has for a picture now: still decoding, a texture, or the reason it cannot be read.</summary>
public readonly record struct Thumbnail(Texture2D? Texture, string? Problem, bool Usable)
{
    public bool Loading => Texture == null && Problem == null;
}

/// <summary>
/// Small pictures of photos for the strip and the picker. Photos decode on two worker threads at thumbnail
/// size with the same loader the core uses, so a photo the core will refuse shows its reason here too; the
/// main thread only uploads the finished pixels. Entries are kept by path with the file's size and time
/// written; <see cref="Revalidate"/> drops those whose file changed, and the least recently shown textures go
/// once there are too many.
/// </summary>
public sealed class ThumbnailCache : IDisposable
{
    public const int Size = 160;
    private const int Workers = 2;
    private const int KeepTextures = 400;

    private readonly GalleryImageLoader _loader = new() { MaxSize = Size };
    private readonly Dictionary<string, Entry> _entries = [];
    private readonly ConcurrentStack<Entry> _queue = new();
    private readonly ConcurrentQueue<Entry> _done = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Thread> _threads = [];
    private long _frame;

    public ThumbnailCache()
    {
        for (var i = 0; i < Workers; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = "thumbnails " + i };
            thread.Start();
            _threads.Add(thread);
        }
    }

    /// <summary>Uploads what the workers finished; once per frame on the main thread.</summary>
    public void Update()
    {
        Interlocked.Increment(ref _frame);
        while (_done.TryDequeue(out var entry))
        {
            if (!_entries.TryGetValue(entry.Path, out var current) || current != entry)
            {
                continue; // forgotten while it decoded
            }

            if (entry.Pixels is { } pixels)
            {
                var blank = Raylib.GenImageColor(entry.Width, entry.Height, Color.Blank);
                var texture = Raylib.LoadTextureFromImage(blank);
                Raylib.UnloadImage(blank);
                unsafe
                {
                    fixed (byte* p = pixels)
                    {
                        Raylib.UpdateTexture(texture, p);
                    }
                }

                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                entry.Texture = texture;
                entry.Pixels = null;
            }

            entry.Finished = true;
        }

        var loaded = _entries.Values.Where(e => e.Texture != null).ToList();
        if (loaded.Count > KeepTextures)
        {
            foreach (var old in loaded.OrderBy(e => e.LastShown).Take(loaded.Count - KeepTextures))
            {
                Raylib.UnloadTexture(old.Texture!.Value);
                _entries.Remove(old.Path);
            }
        }
    }

    /// <summary>The thumbnail of a photo, asking for it the first time it is wanted.</summary>
    public Thumbnail Get(string path)
    {
        if (!_entries.TryGetValue(path, out var entry))
        {
            entry = new Entry(path, Stamp(path));
            _entries[path] = entry;
        }

        Interlocked.Exchange(ref entry.LastShown, _frame);
        if (!entry.Queued)
        {
            entry.Queued = true;
            _queue.Push(entry);
            _wake.Release();
        }

        return entry.Finished ? new Thumbnail(entry.Texture, entry.Problem, entry.Usable) : default;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Release(Workers);
        foreach (var thread in _threads)
        {
            thread.Join(2000);
        }

        foreach (var entry in _entries.Values)
        {
            if (entry.Texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _entries.Clear();
        _wake.Dispose();
        _stop.Dispose();
    }

    /// <summary>Forgets the thumbnails of files that changed or went since they were decoded.</summary>
    public void Revalidate()
    {
        foreach (var entry in _entries.Values.Where(e => e.Finished && e.Stamp != Stamp(e.Path)).ToList())
        {
            if (entry.Texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }

            _entries.Remove(entry.Path);
        }
    }

    private static string Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? $"{info.Length}|{info.LastWriteTimeUtc.Ticks}" : "missing";
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "unreadable";
        }
    }

    private void Work()
    {
        try
        {
            Drain();
        }
        catch (ObjectDisposedException)
        {
            // The cache closed while this worker finished a picture.
        }
    }

    private void Drain()
    {
        while (!_stop.IsCancellationRequested)
        {
            _wake.Wait();
            while (!_stop.IsCancellationRequested && _queue.TryPop(out var entry))
            {
                // The latest wanted come first; those that scrolled out of sight a while ago wait to be wanted again.
                if (Interlocked.Read(ref _frame) - Interlocked.Read(ref entry.LastShown) > 30)
                {
                    entry.Queued = false;
                    continue;
                }

                Decode(entry);
                _done.Enqueue(entry);
            }
        }
    }

    private void Decode(Entry entry)
    {
        try
        {
            using var picture = _loader.Load(entry.Path);
            var image = picture.Texture.Image;
            var pixels = new byte[image.Width * image.Height * 4];
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    image.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0);
                }
            }

            (entry.Width, entry.Height, entry.Pixels) = (image.Width, image.Height, pixels);
            entry.Problem = picture.Partial ? picture.Damage ?? picture.Note : null;
        }
        catch (PictureLoadException e)
        {
            (entry.Problem, entry.Usable) = (e.Summary, false);
        }
        catch (Exception e)
        {
            // Whatever a strange file does to the decoder, the strip shows a mark and the window goes on.
            (entry.Problem, entry.Usable) = (e.Message, false);
        }
    }

    private sealed class Entry(string path, string stamp)
    {
        public long LastShown;

        public string Path { get; } = path;

        public string Stamp { get; } = stamp;

        public volatile bool Queued;

        public volatile bool Finished;

        public byte[]? Pixels { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public string? Problem { get; set; }

        public bool Usable { get; set; } = true;

        public Texture2D? Texture { get; set; }
    }
}
