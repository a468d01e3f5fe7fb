/*
 * Turns a zip into live scene objects. Both Open methods end in OpenOwned, which checks the
 * directory, entry names and manifest before a package exists. The public load methods then take
 * the lock, look the name up with Find, and read through ReadEntry, which charges the bytes to a
 * running total. Templates go through TemplateLoader, whose ReadContext calls back into the same
 * private texture, font and data methods, so nested references share the caches. Deferred clips
 * return later through ReadDeferredClip. Unload ends all this: the lookups behind the load methods
 * throw once the zip is gone.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Scenery.Animation;
using Scenery.Diagnostics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Scenery.Packages;

/// <summary>
/// An opened asset package. Opening checks the zip's structure, every entry name and the manifest; assets
/// are read on demand, in memory only, each entry at most once, within the <see cref="PackageLimits"/>.
/// Templates load as detached object trees (ready to instantiate) with components only of registered types
/// and members only of registered members; a component of an unknown type, or a member value that does not
/// fit, is skipped and recorded in <see cref="Warnings"/>. A damaged or hostile entry fails the load with a
/// <see cref="PackageException"/>. Textures, fonts and data objects are shared by everything loaded from the
/// package. One caller at a time; calls from several threads are serialised.
/// </summary>
public sealed class AssetPackage : IDisposable
{
    /// <summary>
    /// Guards the caches, the warnings, the byte count and the zip. The private loading methods
    /// take no lock themselves and rely on their caller holding it.
    /// </summary>
    private readonly object _gate = new();
    private readonly PackageTypeRegistry _registry;
    private readonly PackageLimits _limits;
    private readonly Log? _log;
    /// <summary>
    /// Keyed by the full name inside the zip, whereas _assets is keyed by the name the manifest
    /// gives; PackageAssetInfo.Entry leads from one to the other.
    /// </summary>
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly Dictionary<string, PackageAssetInfo> _assets;
    /// <summary>
    /// A null value is a real result here: an entry holding the JSON literal null parses to a null
    /// node, so test for the key and not for the value.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> _json = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset> _fonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds instances by asset name, including ones whose members are still being read and clips
    /// whose content is still deferred.
    /// </summary>
    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);
    private readonly List<PackageProblem> _warnings = [];
    private Stream? _stream;
    private ZipArchive? _zip;
    /// <summary>
    /// Unpacked bytes read so far, the manifest included. It does not go down when a cache is
    /// cleared, so reading an entry a second time counts a second time.
    /// </summary>
    private long _bytesRead;
    /// <summary>
    /// How many data assets are being read inside one another at this moment; back to 0 when no
    /// data is loading.
    /// </summary>
    private int _dataDepth;

    private AssetPackage(string name, Stream stream, ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, string main,
        List<PackageAssetInfo> assets, PackageTypeRegistry registry, PackageLimits limits, Log? log)
    {
        Name = name;
        _stream = stream;
        _zip = zip;
        _entries = entries;
        MainAsset = main;
        Assets = assets;
        // Needs unique asset names, because ToDictionary throws on a duplicate; OpenOwned would
        // then dispose the zip and stream.
        _assets = assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        _registry = registry;
        _limits = limits;
        _log = log;
    }

    /// <summary>The file name, or the name given for a stream.</summary>
    public string Name { get; }

    /// <summary>
    /// An asset name, not an entry name. It is looked up as a template when LoadMain runs, so
    /// another kind of asset here fails at that point.
    /// </summary>
    public string MainAsset { get; }

    /// <summary>
    /// Set once at opening and left alone by Unload, so it can still be listed after the package is
    /// closed.
    /// </summary>
    public IReadOnlyList<PackageAssetInfo> Assets { get; }

    /// <summary>What was skipped while loading, with the entry it was found in.</summary>
    public IReadOnlyList<PackageProblem> Warnings
    {
        get
        {
            lock (_gate)
            {
                // Returns a snapshot, so a caller can enumerate it while further loads add
                // warnings.
                return [.. _warnings];
            }
        }
    }

    /// <summary>
    /// Goes by the zip alone, which Unload sets to null; Find makes the same test before a load.
    /// </summary>
    public bool IsUnloaded => _zip == null;

    /// <summary>
    /// With this set, animation clips are handed out unread and read from the package when something first
    /// asks for their content (a player starting them), so a package of long baked clips opens quickly.
    /// The package must then stay open for as long as its clips may be played; a clip that cannot be read
    /// by then is left empty and the reason recorded in <see cref="Warnings"/>. For the app's own packages:
    /// a damaged clip is found only when it plays, not when the package is loaded.
    /// </summary>
    public bool DefersAnimationClips { get; set; }

    /// <summary>Opens a package file. Missing, unreadable, damaged or hostile files raise a <see cref="PackageException"/>.</summary>
    public static AssetPackage Open(string path, PackageTypeRegistry? registry = null, PackageLimits? limits = null, Log? log = null)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new PackageException("no package path was given");
        }

        if (!File.Exists(path))
        {
            throw new PackageException($"the package file {path} does not exist");
        }

        FileStream file;
        try
        {
            // FileShare.Read lets others read the file but not write it while the package is open.
            // That matters because entries are read on demand, long after the checks at opening.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageException($"the package file {path} cannot be read ({e.Message})", e);
        }

        // From here OpenOwned owns the file: it disposes it on failure, and the package's Unload
        // does so after success.
        return OpenOwned(Path.GetFileName(path), file, registry, limits, log);
    }

    /// <summary>Opens a package from a stream; a stream that cannot seek is first read into memory, within the limits.</summary>
    public static AssetPackage Open(Stream stream, string name = "package", PackageTypeRegistry? registry = null, PackageLimits? limits = null, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // The limit for unpacked bytes also bounds this copy of the packed stream.
        var limit = (limits ?? PackageLimits.Default).MaxTotalBytes;
        // The stream is copied whether or not it can seek, starting at its current position. The
        // package works on the copy, so the caller's stream is not disposed here and may be closed
        // afterwards.
        var copy = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            // Tested before the write, so the excess is not stored. With a limit of 100000, a
            // first chunk of 81920 fits and a second of 30000 is refused, as 111920 is too many;
            // exactly 100000 would pass.
            if (copy.Length + read > limit)
            {
                throw new PackageException($"the package is larger than {limit} bytes");
            }

            copy.Write(chunk, 0, read);
        }

        // Writing left the position at the end of the copy.
        copy.Position = 0;
        return OpenOwned(name, copy, registry, limits, log);
    }

    /// <summary>
    /// Takes ownership of the stream: on success it passes to the package, and on any failure it is
    /// disposed here before the exception goes on.
    /// </summary>
    private static AssetPackage OpenOwned(string name, Stream stream, PackageTypeRegistry? registry, PackageLimits? limits, Log? log)
    {
        limits ??= PackageLimits.Default;
        ZipArchive? zip = null;
        try
        {
            // Comes before ZipArchive gets the stream, so a directory refused here does not reach
            // the library's own parsing.
            ZipGuard.CheckDirectory(stream, limits);
            try
            {
                // With leaveOpen, disposing the archive does not close the stream, which is why
                // the failure path below and Unload dispose both.
                zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            }
            catch (InvalidDataException e)
            {
                throw new PackageException($"the zip is damaged ({e.Message})", e);
            }

            var entries = CheckEntries(zip, limits);
            if (!entries.TryGetValue(PackageManifest.EntryName, out var manifestEntry))
            {
                throw new PackageException($"{PackageManifest.EntryName} is missing: the zip is not an asset package");
            }

            // Read directly and not through ReadEntry, because there is no package yet to hold the
            // running total.
            var manifestBytes = ZipGuard.Read(manifestEntry, limits.MaxEntryBytes);
            var problems = new List<PackageProblem>();
            // Names ending in a slash are folder entries without content, so the manifest is not
            // offered them as asset entries. Problems are collected in the list and thrown
            // together, so one failed opening reports them all.
            var (main, assets) = PackageManifest.Read(ParseJson(PackageManifest.EntryName, manifestBytes, limits),
                entries.Where(e => !e.Key.EndsWith('/')).Select(e => e.Key).ToHashSet(StringComparer.Ordinal), problems);
            if (problems.Count > 0)
            {
                throw new PackageException(problems);
            }

            var package = new AssetPackage(name, stream, zip, entries, main, assets, registry ?? PackageTypeRegistry.CreateDefault(), limits, log);
            package._bytesRead = manifestBytes.Length;
            return package;
        }
        catch
        {
            // The zip is still null when the directory check or the constructor failed; the stream
            // needs disposing either way.
            zip?.Dispose();
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Judges the entries by name and by the sizes their headers claim, without unpacking anything.
    /// ReadEntry limits the real bytes later, as a header may claim less than it unpacks to.
    /// Entries the manifest does not list are checked too.
    /// </summary>
    private static Dictionary<string, ZipArchiveEntry> CheckEntries(ZipArchive zip, PackageLimits limits)
    {
        if (zip.Entries.Count > limits.MaxEntries)
        {
            throw new PackageException($"the package has {zip.Entries.Count} entries; at most {limits.MaxEntries} are allowed");
        }

        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        long claimed = 0;
        foreach (var e in zip.Entries)
        {
            if (ZipGuard.NameProblem(e.FullName) is { } problem)
            {
                throw new PackageException(problem + "; the package is refused");
            }

            // The comparison is ordinal, so "a.png" and "A.png" count as two entries. A true
            // duplicate is refused, since the name would not say which content is meant.
            if (!entries.TryAdd(e.FullName, e))
            {
                throw new PackageException(e.FullName, "the entry name appears twice; the package is refused");
            }

            if (e.Length > limits.MaxEntryBytes)
            {
                throw new PackageException(e.FullName, $"the entry claims {e.Length} bytes unpacked; the limit is {limits.MaxEntryBytes}");
            }

            claimed += e.Length;
        }

        // Catches many entries that each pass alone. With the default limits, nine entries of 60
        // MiB are each under 64 MiB but claim 540 MiB together, more than 512 MiB; eight of 64 MiB
        // just fit.
        if (claimed > limits.MaxTotalBytes)
        {
            throw new PackageException($"the entries claim {claimed} bytes unpacked in all; the limit is {limits.MaxTotalBytes}");
        }

        return entries;
    }

    /// <summary>
    /// True for an asset of any kind, so a load can still fail on the kind. It also keeps answering
    /// after Unload, as the asset table is not cleared.
    /// </summary>
    public bool Contains(string name) => _assets.ContainsKey(name);

    /// <summary>The main asset as a template.</summary>
    public SceneObject LoadMain() => LoadTemplate(MainAsset);

    /// <summary>Builds a new detached object tree from the named template.</summary>
    public SceneObject LoadTemplate(string name)
    {
        lock (_gate)
        {
            var asset = Find(name, PackageAssetKind.Template);
            var node = Json(asset.Entry);
            // Each load gets its own loader, because a loader's object lists are filled once and
            // not reset. The parsed JSON is cached, so loading the same template again builds new
            // objects without reading the zip.
            return new TemplateLoader(this, asset.Entry).Load(node);
        }
    }

    /// <summary>
    /// Repeated calls return the same texture until Unload. The package keeps a hold on it and
    /// disposes it in Unload(false), even if the caller still uses it.
    /// </summary>
    public Texture2D LoadTexture(string name)
    {
        lock (_gate)
        {
            return Texture(Find(name, PackageAssetKind.Texture));
        }
    }

    /// <summary>
    /// Repeated calls return the same font, shared with the templates and data that refer to it.
    /// Unload forgets fonts but does not dispose them.
    /// </summary>
    public FontAsset LoadFont(string name)
    {
        lock (_gate)
        {
            return Font(Find(name, PackageAssetKind.Font));
        }
    }

    /// <summary>Loads a data asset as the given type.</summary>
    public T LoadData<T>(string name)
        where T : class, new()
    {
        lock (_gate)
        {
            // The cast holds for cached objects too, because Data compares the type's registered
            // name with the manifest's before it looks in the cache.
            return (T)DataAs(Find(name, PackageAssetKind.Data), typeof(T));
        }
    }

    /// <summary>Loads a data asset as the type its manifest names, which must be registered.</summary>
    public object LoadData(string name)
    {
        lock (_gate)
        {
            var asset = Find(name, PackageAssetKind.Data);
            var type = _registry.FindData(asset.DataType!)
                ?? throw new PackageException(asset.Entry, $"the data type '{asset.DataType}' is not registered");
            return DataAs(asset, type);
        }
    }

    /// <summary>The parsed JSON of a data entry, for checking entries whose type only the app knows.</summary>
    internal JsonNode? ReadDataEntry(string name)
    {
        lock (_gate)
        {
            // Hands out the cached node itself, so changing it would change what later loads of
            // this entry read.
            return Json(Find(name, PackageAssetKind.Data).Entry);
        }
    }

    /// <summary>
    /// Closes the package. With <paramref name="keepLoadedObjects"/> the textures and fonts it loaded stay
    /// usable by the objects made from it; without, its textures are released and those objects draw without them.
    /// </summary>
    public void Unload(bool keepLoadedObjects)
    {
        lock (_gate)
        {
            // Works on the textures still in the cache. After Dispose or Unload(true) that cache
            // is empty, so a later Unload(false) releases nothing.
            if (!keepLoadedObjects)
            {
                foreach (var t in _textures.Values)
                {
                    t.Dispose();
                }
            }

            _textures.Clear();
            _fonts.Clear();
            _data.Clear();
            _json.Clear();
            // The archive goes before the stream it reads from. A second call finds both fields
            // null and does nothing more.
            _zip?.Dispose();
            _zip = null;
            _stream?.Dispose();
            _stream = null;
        }
    }

    /// <summary>
    /// Leaves textures alive for the objects that use them; to release them, call Unload(false)
    /// instead of disposing first.
    /// </summary>
    public void Dispose() => Unload(keepLoadedObjects: true);

    /// <summary>Forgets the parsed JSON of the entries read so far (the objects made from them stay), keeping the package open.</summary>
    public void DropParsedEntries()
    {
        lock (_gate)
        {
            // An entry needed again afterwards is read from the zip and charged to the byte total
            // again. Textures, fonts and data objects are cached separately and are not affected.
            _json.Clear();
        }
    }

    /// <summary>
    /// Adds to the list without locking, so call it with _gate held, as the loaders and
    /// ReadDeferredClip do.
    /// </summary>
    internal void Warn(string entry, string message)
    {
        var problem = new PackageProblem(entry, message);
        _warnings.Add(problem);
        _log?.Warning($"package {Name}: {problem}");
    }

    /// <summary>
    /// Entry check for the public loads. A closed package gives ObjectDisposedException and not
    /// PackageException, so callers that catch the latter still see misuse after Unload.
    /// </summary>
    private PackageAssetInfo Find(string name, PackageAssetKind kind)
    {
        ObjectDisposedException.ThrowIf(_zip == null, this);
        // TryGetValue throws on a null key, so null is looked up as an empty name. An asset of
        // another kind counts as not found: asking for a texture by a font's name gives the "no
        // such texture" error.
        if (!_assets.TryGetValue(name ?? "", out var asset) || asset.Kind != kind)
        {
            // Lists up to 20 names of the wanted kind, to make a misspelt name easy to spot in the
            // log.
            var names = Assets.Where(a => a.Kind == kind).Select(a => a.Name).ToList();
            throw new PackageException($"the package has no {PackageManifest.KindName(kind)} named '{name}'"
                + (names.Count > 0 ? $" (it has: {string.Join(", ", names.Take(20))})" : ""));
        }

        return asset;
    }

    private byte[] ReadEntry(string entry)
    {
        // What is left of the package's allowance. With the default limits and 500 MiB already
        // read, the next entry may unpack to 12 MiB and not the usual 64.
        var remaining = _limits.MaxTotalBytes - _bytesRead;
        var bytes = ZipGuard.Read(_entries[entry], Math.Min(_limits.MaxEntryBytes, remaining));
        _bytesRead += bytes.Length;
        return bytes;
    }

    /// <summary>
    /// Parses an entry on first use and shares the node afterwards, so users must only read it. A
    /// failed read or parse stores nothing, and the next request tries again.
    /// </summary>
    private JsonNode? Json(string entry)
    {
        if (!_json.TryGetValue(entry, out var node))
        {
            node = ParseJson(entry, ReadEntry(entry), _limits);
            _json[entry] = node;
        }

        return node;
    }

    /// <summary>
    /// Static because OpenOwned parses the manifest before a package exists. Too deep nesting
    /// arrives as the same JsonException as bad syntax, hence one message for both.
    /// </summary>
    private static JsonNode? ParseJson(string entry, byte[] bytes, PackageLimits limits)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = limits.MaxJsonDepth });
        }
        catch (JsonException e)
        {
            throw new PackageException(entry, $"the entry is not valid JSON, or nests deeper than {limits.MaxJsonDepth} levels ({e.Message})", e);
        }
    }

    /// <summary>
    /// Decodes on first use and caches by asset name. The cache is filled after the last check, so
    /// a damaged texture fails again on each request and its bytes are charged each time.
    /// </summary>
    private Texture2D Texture(PackageAssetInfo asset)
    {
        if (_textures.TryGetValue(asset.Name, out var cached))
        {
            return cached;
        }

        var bytes = ReadEntry(asset.Entry);
        using var data = SKData.CreateCopy(bytes);
        // Create returns null for data it does not recognise. The codec reads from data, and the
        // using declarations dispose it before data.
        using var codec = SKCodec.Create(data)
            ?? throw new PackageException(asset.Entry, "the texture is not a PNG or JPEG picture");
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            throw new PackageException(asset.Entry, $"the texture is {codec.EncodedFormat}; packages hold PNG or JPEG textures");
        }

        // The size comes from the header, before pixel memory is allocated. At the default limit
        // of 8192 a side, 4 bytes a pixel already means 256 MiB.
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w <= 0 || h <= 0 || w > _limits.MaxTextureSide || h > _limits.MaxTextureSide)
        {
            throw new PackageException(asset.Entry, $"the texture claims {w} x {h} pixels; at most {_limits.MaxTextureSide} per side are allowed");
        }

        // Opaque pictures stay marked opaque; anything else is decoded to premultiplied alpha.
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        var info = new SKImageInfo(w, h, SKImageInfo.PlatformColorType, alpha, SKColorSpace.CreateSrgb());
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // A picture cut short reports incomplete input and not success, so a partly decoded
        // texture is refused too.
        if (result != SKCodecResult.Success)
        {
            throw new PackageException(asset.Entry, $"the texture is damaged ({result})");
        }

        // An immutable bitmap lets the image share its pixels instead of copying them. The pixels
        // are reference counted, so they outlive the bitmap disposed at the end of this method.
        bitmap.SetImmutable();
        var texture = new Texture2D(SKImage.FromBitmap(bitmap)) { Name = asset.Name };
        _textures[asset.Name] = texture;
        return texture;
    }

    private FontAsset Font(PackageAssetInfo asset)
    {
        if (!_fonts.TryGetValue(asset.Name, out var font))
        {
            try
            {
                font = FontAsset.FromBytes(ReadEntry(asset.Entry), asset.Name);
            }
            catch (InvalidDataException e)
            {
                throw new PackageException(asset.Entry, "the font is not a TrueType or OpenType font", e);
            }

            _fonts[asset.Name] = font;
        }

        return font;
    }

    /// <summary>
    /// Start of a data load from outside. Data reports a misfit as ValueException, which a template
    /// turns into a skipped member; with no template around it, the same misfit fails the load as a
    /// PackageException.
    /// </summary>
    private object DataAs(PackageAssetInfo asset, Type type)
    {
        try
        {
            return Data(asset, ValueShape.Of(type));
        }
        catch (ValueException e)
        {
            throw new PackageException(asset.Entry, e.Message);
        }
    }

    /// <summary>
    /// Also called through ReadContext when a member refers to a data asset, so it can run inside
    /// itself. The order matters: type check, cache, depth limit, deferral, then reading.
    /// </summary>
    private object Data(PackageAssetInfo asset, ValueShape shape)
    {
        if (shape.Kind is not (ValueKind.DataAsset or ValueKind.Record))
        {
            throw new ValueException($"{shape.Type.Name} is not plain data");
        }

        var expected = _registry.DataName(shape.Type);
        if (asset.DataType != expected)
        {
            throw new ValueException($"data asset '{asset.Name}' is a {asset.DataType}, not a {expected}");
        }

        // Comes before the depth test, so a reference back to an asset already being read ends
        // here instead of going deeper.
        if (_data.TryGetValue(asset.Name, out var cached))
        {
            return cached;
        }

        // Bounds the recursion along a chain of distinct assets. The first starts at depth 0 and
        // the sixteenth at 15; a seventeenth finds 16 and is refused.
        if (_dataDepth >= 16)
        {
            throw new ValueException($"data asset '{asset.Name}' is reached through more than 16 other data assets");
        }

        if (DefersAnimationClips && shape.Type == typeof(AnimationClip))
        {
            var clip = new AnimationClip();
            // The clip keeps this callback, and through it the package, until its content is
            // wanted. Nothing is read from the zip now.
            clip.Defer(c => ReadDeferredClip(asset, shape, c));
            // Cached while unread, so all users share one clip. Changing DefersAnimationClips
            // later does not affect clips already in the cache.
            _data[asset.Name] = clip;
            return clip;
        }

        if (Json(asset.Entry) is not JsonObject { } root || root["value"] is not JsonObject value)
        {
            throw new PackageException(asset.Entry, "the data entry should be an object with a \"value\" object");
        }

        // Cached before its members are read, so that data referring back to it gets this same object.
        var instance = shape.CreateInstance();
        _data[asset.Name] = instance;

        _dataDepth++;
        try
        {
            PackageValues.ReadMembers(value, instance, shape, new ReadContext(this, asset.Entry, null), asset.Name, 0);
        }
        catch
        {
            // Without this, the next request would get the half-read object from the cache as if
            // it were complete.
            _data.Remove(asset.Name);
            throw;
        }
        finally
        {
            _dataDepth--;
        }

        return instance;
    }

    /// <summary>Reads a deferred clip's entry into it; its parsed JSON is not kept, as the clip holds what it needs.</summary>
    private void ReadDeferredClip(PackageAssetInfo asset, ValueShape shape, AnimationClip clip)
    {
        // Runs when a clip is first used, usually outside any load, so it takes the lock itself.
        // The lock is re-entrant, so a call from a thread that is already loading does not block.
        lock (_gate)
        {
            try
            {
                // Thrown inside the try on purpose: a closed package then ends as an empty clip
                // with a warning, not as an exception in whatever is playing it.
                if (_zip == null)
                {
                    throw new PackageException(asset.Entry, "the package was closed before the clip was played");
                }

                // Uses a node that ReadDataEntry may have cached, but does not add one.
                var node = _json.TryGetValue(asset.Entry, out var parsed) ? parsed : ParseJson(asset.Entry, ReadEntry(asset.Entry), _limits);
                if (node is not JsonObject { } root || root["value"] is not JsonObject value)
                {
                    throw new PackageException(asset.Entry, "the data entry should be an object with a \"value\" object");
                }

                PackageValues.ReadMembers(value, clip, shape, new ReadContext(this, asset.Entry, null), asset.Name, 0);
            }
            catch (Exception e) when (e is PackageException or ValueException)
            {
                // Reading may have stopped halfway, so both lists are emptied instead of playing
                // part of a clip.
                clip.Curves = [];
                clip.Events = [];
                Warn(asset.Entry, "the clip is left empty: " + e.Message);
            }
        }
    }

    /// <summary>Resolves references while reading one entry: template objects (when reading a template) and assets.</summary>
    private sealed class ReadContext(AssetPackage package, string entry, TemplateLoader? template) : IValueReadContext
    {
        /// <summary>
        /// The template is null when a data asset is being read, even one reached from a template,
        /// because Data creates its own context. Data is shared between trees and so cannot point
        /// into one of them.
        /// </summary>
        public SceneObject Object(int index) => template != null
            ? template.Object(index)
            : throw new ValueException("object references can only be used inside a template");

        public Component Component(int objectIndex, int componentIndex) => template != null
            ? template.Component(objectIndex, componentIndex)
            : throw new ValueException("component references can only be used inside a template");

        public Texture2D Texture(string name) => package.Texture(Asset(name, PackageAssetKind.Texture));

        public FontAsset Font(string name) => package.Font(Asset(name, PackageAssetKind.Font));

        /// <summary>
        /// Goes to Data and not DataAs, so a type mismatch stays a ValueException that the reader
        /// of the member can handle.
        /// </summary>
        public object Data(string name, ValueShape shape) => package.Data(Asset(name, PackageAssetKind.Data), shape);

        public void Warn(string message) => package.Warn(entry, message);

        /// <summary>
        /// An unlisted name is a ValueException and costs a template just that member. A listed
        /// asset whose content is damaged raises PackageException instead, which fails the whole
        /// template.
        /// </summary>
        private PackageAssetInfo Asset(string name, PackageAssetKind kind) =>
            package._assets.TryGetValue(name, out var a) && a.Kind == kind
                ? a
                : throw new ValueException($"refers to the {PackageManifest.KindName(kind)} '{name}', which the package does not list");
    }

    /// <summary>Builds one template: objects in order (each after its parent), then components, then their members.</summary>
    private sealed class TemplateLoader(AssetPackage package, string entry)
    {
        /// <summary>
        /// Positions equal the indexes in the template's "objects" list, which is what parents and
        /// references use.
        /// </summary>
        private readonly List<SceneObject> _objects = [];
        /// <summary>
        /// One array per object, in the same order as _objects. A skipped component leaves null in
        /// its place, so the indexes of those after it still match the JSON.
        /// </summary>
        private readonly List<Component?[]> _components = [];

        public SceneObject Object(int index) => index >= 0 && index < _objects.Count
            ? _objects[index]
            : throw new ValueException($"refers to object {index}, which the template does not have");

        /// <summary>
        /// Tells two failures apart: an index outside the template, and a valid index whose
        /// component was skipped for its unknown type.
        /// </summary>
        public Component Component(int objectIndex, int componentIndex)
        {
            if (objectIndex < 0 || objectIndex >= _components.Count || componentIndex < 0 || componentIndex >= _components[objectIndex].Length)
            {
                throw new ValueException($"refers to component {componentIndex} of object {objectIndex}, which the template does not have");
            }

            return _components[objectIndex][componentIndex]
                ?? throw new ValueException($"refers to component {componentIndex} of '{_objects[objectIndex].Name}', which was skipped");
        }

        /// <summary>
        /// Makes two passes: the first builds objects and components, the second fills in members.
        /// Errors in the structure throw and the unfinished tree is dropped, while errors in single
        /// components or values become warnings.
        /// </summary>
        public SceneObject Load(JsonNode? node)
        {
            if (node is not JsonObject root || root["objects"] is not JsonArray objects || objects.Count == 0)
            {
                throw new PackageException(entry, "the template should be an object with a non-empty \"objects\" list");
            }

            if (objects.Count > package._limits.MaxTemplateObjects)
            {
                throw new PackageException(entry, $"the template has {objects.Count} objects; at most {package._limits.MaxTemplateObjects} are allowed");
            }

            var context = new ReadContext(package, entry, this);
            // Remembers each created component with its JSON and its place in the tree for the
            // second pass and its warnings.
            var pending = new List<(Component Component, PackageType Type, JsonObject? Members, string Where)>();
            for (var i = 0; i < objects.Count; i++)
            {
                if (objects[i] is not JsonObject o)
                {
                    throw new PackageException(entry, $"object {i} is not a JSON object");
                }

                var obj = new SceneObject(Text(o, "name") ?? "Object") { Tag = Text(o, "tag") ?? "Untagged" };
                // Anything but an explicit false means active, including a missing or non-boolean
                // value.
                obj.SetActiveRaw(o["active"] is not JsonValue a || !a.TryGetValue<bool>(out var active) || active);
                // A missing or non-integer parent becomes int.MinValue, which fails both halves of
                // the test below.
                var parent = o["parent"] is JsonValue p && p.TryGetValue<int>(out var pi) ? pi : int.MinValue;
                // Guarantees a single root, no cycles, and a parent that already exists. Object 3
                // may name parent 0, 1 or 2; naming 3, 4 or -1 is refused.
                if (i == 0 ? parent != -1 : parent < 0 || parent >= i)
                {
                    throw new PackageException(entry, i == 0
                        ? "the first object must be the root (parent -1)"
                        : $"object {i} ('{obj.Name}') has parent {parent}; every object must come after its parent");
                }

                if (i > 0)
                {
                    // Attached before PathOf runs below, which walks up the parents to name the
                    // object in warnings.
                    _objects[parent].AddChildRaw(obj);
                }

                _objects.Add(obj);
                var where = $"'{PathOf(obj)}'";
                ReadTransform(o["transform"] as JsonObject, obj.Transform, context, where);

                var list = o["components"] as JsonArray ?? [];
                // Sized by the JSON list and not by the components made, so that unknown types
                // keep their slot.
                var made = new Component?[list.Count];
                for (var k = 0; k < list.Count; k++)
                {
                    var c = list[k] as JsonObject;
                    var typeName = c == null ? null : Text(c, "type");
                    if (typeName == null || package._registry.FindComponent(typeName) is not { } type)
                    {
                        package.Warn(entry, $"{where} component {k}: unknown component type '{typeName}'; skipped");
                        continue;
                    }

                    var component = type.Create();
                    obj.AddComponentRaw(component);
                    // A found type name implies that c is an object, hence the "!". As with
                    // active, only an explicit false disables the component.
                    component.Enabled = c!["enabled"] is not JsonValue e || !e.TryGetValue<bool>(out var enabled) || enabled;
                    made[k] = component;
                    pending.Add((component, type, c["members"] as JsonObject, $"{where} {type.Name}"));
                }

                _components.Add(made);
            }

            // Members last, so that references to any object or component of the template resolve.
            foreach (var (component, type, members, where) in pending)
            {
                // A component without a "members" object is valid and keeps the values it was
                // created with.
                foreach (var (name, value) in members ?? [])
                {
                    if (type.FindMember(name) is not { } member)
                    {
                        package.Warn(entry, $"{where}: '{name}' is not package data of {type.Name}; ignored");
                        continue;
                    }

                    try
                    {
                        // A misfit, or a setter that throws, costs this one member, which keeps
                        // its earlier value. PackageException is not caught here, so a damaged
                        // asset behind a reference ends the load.
                        member.SetValue(component, PackageValues.Read(value, member.Shape, context, $"{where}.{name}"));
                    }
                    catch (ValueException e)
                    {
                        package.Warn(entry, $"{where}.{name}: {e.Message}; skipped");
                    }
                    catch (System.Reflection.TargetInvocationException e)
                    {
                        package.Warn(entry, $"{where}.{name}: the value was refused ({e.InnerException?.Message}); skipped");
                    }
                }
            }

            // The parent check made the first object the root, so the whole tree hangs from it.
            return _objects[0];
        }

        private static void ReadTransform(JsonObject? node, SceneGraph.Transform t, ReadContext context, string where)
        {
            if (node == null)
            {
                return;
            }

            // Returns null both for a missing key and for a value that does not fit, so in either
            // case the property is left as it was; the misfit also gives a warning.
            T? Get<T>(string key)
                where T : struct
            {
                // A key present with a JSON null is not treated as missing: it goes on to
                // PackageValues.Read.
                if (!node.TryGetPropertyValue(key, out var value))
                {
                    return null;
                }

                try
                {
                    return (T)PackageValues.Read(value, ValueShape.Of(typeof(T)), context, $"{where} transform.{key}")!;
                }
                catch (ValueException e)
                {
                    context.Warn(e.Message + "; skipped");
                    return null;
                }
            }

            // Anchors and pivot first: the setters move the anchored position, which is set after them.
            if (Get<Vector2>("anchorMin") is { } min)
            {
                t.AnchorMin = min;
            }

            if (Get<Vector2>("anchorMax") is { } max)
            {
                t.AnchorMax = max;
            }

            if (Get<Vector2>("pivot") is { } pivot)
            {
                t.Pivot = pivot;
            }

            if (Get<Vector2>("sizeDelta") is { } size)
            {
                t.SizeDelta = size;
            }

            if (Get<float>("z") is { } z)
            {
                // Depth is stored on its own, so X and Y are carried over from the current
                // position.
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(p.X, p.Y, z);
            }

            if (Get<Vector2>("anchoredPosition") is { } anchored)
            {
                t.AnchoredPosition = anchored;
            }

            if (Get<Quaternion>("rotation") is { } rotation)
            {
                t.LocalRotation = rotation;
            }

            if (Get<Vector3>("scale") is { } scale)
            {
                t.LocalScale = scale;
            }
        }

        /// <summary>
        /// Gives null for a missing key and for a value that is not a string, so the caller's
        /// default applies: a name of 5 becomes "Object".
        /// </summary>
        private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

        /// <summary>
        /// Builds the path from the root down, such as "Menu/Panel/Title", for use in warnings.
        /// </summary>
        private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : $"{PathOf(o.Parent)}/{o.Name}";
    }
}
