/*
 * Collects named assets in four stores that share one set of names, then turns them into a zip.
 * The Add methods only record; the work happens in the stream overload of Save, which the path
 * overload calls on a temporary file. Templates are written first, because their member values
 * reach textures, fonts and data through WriteContext, which registers newly met ones in the
 * writer's dictionaries. Data comes next and can register more, so textures and fonts are encoded
 * last, when their lists are complete. The zip is opened only after every entry is ready in
 * memory. Names, registered assets and warnings stay in the writer after a save.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Scenery.Rendering;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Scenery.Packages;

/// <summary>
/// Writes an asset package: templates (object trees), and the textures, fonts and plain data they refer to,
/// which are gathered into their own entries as the templates are written. Only registered component types
/// and their registered members are written; anything else is an error the author sees at once. Saving to a
/// path writes a temporary file and renames it, so a half-written package never carries the final name.
/// </summary>
public sealed class PackageWriter
{
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// A fixed time on each entry keeps the clock out of the output; CreateEntry would otherwise
    /// stamp the current time and make two saves of the same content differ.
    /// </summary>
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly PackageTypeRegistry _registry;
    /// <summary>
    /// Order counts: the first template is the default main asset, and templates are written in the
    /// order they were added.
    /// </summary>
    private readonly List<(string Name, SceneObject Root)> _templates = [];
    /// <summary>
    /// One namespace for all asset kinds, so a texture and a template cannot share a name. The
    /// comparison is ordinal: "Hero" and "hero" are two names.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so one texture used in many places gives one entry while two textures
    /// with equal pixels give two. Null Encoded means the PNG is made during Save.
    /// </summary>
    private readonly Dictionary<Texture2D, (string Name, byte[]? Encoded)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontAsset, (string Name, byte[]? Data)> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> _data = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _warnings = [];

    public PackageWriter(PackageTypeRegistry? registry = null) => _registry = registry ?? PackageTypeRegistry.CreateDefault();

    /// <summary>The asset the package is opened for; the first template when not set.</summary>
    public string? MainAsset { get; set; }

    /// <summary>What was written differently from the objects, such as references that leave a template.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Adds an object tree; it is written as it is when the package is saved.</summary>
    public void AddTemplate(string name, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Claimed after the null check, so a rejected call does not use up the name.
        Claim(name);
        _templates.Add((name, root));
    }

    /// <summary>Adds a texture under a name; encoded PNG or JPEG bytes are stored as they are, otherwise it is stored as PNG.</summary>
    public void AddTexture(string name, Texture2D texture, byte[]? encoded = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Claim(name);
        _textures[texture] = (name, encoded);
    }

    /// <summary>Adds a font under a name; without its file's bytes, the bytes of its face are stored.</summary>
    public void AddFont(string name, FontAsset font, byte[]? data = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        Claim(name);
        _fonts[font] = (name, data);
    }

    /// <summary>Adds a plain data object (an animation clip, a controller) under a name.</summary>
    public void AddData(string name, object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Tested before the name is claimed. A [Serializable] class is refused here too, since its
        // kind is Record: such values are written inline and have no entry of their own.
        if (ValueShape.Of(data.GetType()).Kind != ValueKind.DataAsset)
        {
            throw new ArgumentException($"{data.GetType().Name} is not a plain data class with a public parameterless constructor", nameof(data));
        }

        Claim(name);
        _data[data] = name;
    }

    /// <summary>Writes the package to a file, through a temporary file in the same folder.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        // The same folder keeps the later move a rename on one volume, and the GUID keeps parallel
        // saves apart. Saving "hud.pkg" goes through ".hud.pkg.<32 hex digits>.tmp".
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // The inner block closes the file before the move; an open handle with this sharing
            // mode would block the rename on Windows.
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                Save(file);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary file no longer exists and this does nothing.
            // After an exception it removes the partial file, and an existing package at the
            // target path has not been touched.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>Writes the package as a zip to the stream.</summary>
    public void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (_templates.Count == 0 && MainAsset == null)
        {
            throw new InvalidOperationException("a package needs at least one template or a main asset");
        }

        var main = MainAsset ?? _templates[0].Name;
        // Checked before anything is written, so an asset that would only be discovered while
        // writing templates does not count yet; the main asset has to be added by name first.
        if (!_names.Contains(main))
        {
            throw new InvalidOperationException($"the main asset '{main}' has not been added");
        }

        var entryPaths = new HashSet<string>(StringComparer.Ordinal) { PackageManifest.EntryName };
        var assets = new List<PackageAssetInfo>();
        // Entries are buffered here, so an unregistered component or a failed encoding throws
        // before the first byte reaches the caller's stream.
        var contents = new List<(string Entry, byte[] Bytes, bool Compress)>();

        string EntryFor(string folder, string name, string extension)
        {
            // Turns an asset name into one path segment: "UI/Main Menu" becomes "UI_Main_Menu".
            // Trimming dots removes names such as "..", which end up empty and fall back to
            // "asset".
            var safe = new string([.. name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_')]).Trim('.');
            safe = safe.Length == 0 ? "asset" : safe[..Math.Min(safe.Length, 100)];
            var entry = $"{folder}/{safe}{extension}";
            // Different names can collapse to the same path: "a b" and "a/b" both give
            // "templates/a_b.json", so the second becomes "templates/a_b-2.json". The manifest
            // keeps the real name beside the path.
            for (var i = 2; !entryPaths.Add(entry); i++)
            {
                entry = $"{folder}/{safe}-{i}{extension}";
            }

            return entry;
        }

        foreach (var (name, root) in _templates)
        {
            var entry = EntryFor("templates", name, ".json");
            contents.Add((entry, Json(WriteTemplate(root, name)), true));
            assets.Add(new PackageAssetInfo(name, PackageAssetKind.Template, entry));
        }

        // Data objects can refer to more data; write until no new one turns up.
        var written = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Searches from the start each round because WriteMembers may add to _data, which would
        // break a running foreach. With a controller that refers to a new clip, round one writes
        // the controller and registers the clip, round two writes the clip, and round three finds
        // nothing and ends the loop.
        while (_data.Keys.FirstOrDefault(d => !written.Contains(d)) is { } data)
        {
            written.Add(data);
            var name = _data[data];
            var entry = EntryFor("data", name, ".json");
            var shape = ValueShape.Of(data.GetType());
            // Data belongs to no template, so this context has no objects and answers null to each
            // request for an object or component index.
            var context = new WriteContext(this, null);
            var value = PackageValues.WriteMembers(data, shape, context, name, 0);
            var typeName = _registry.DataName(data.GetType());
            contents.Add((entry, Json(new JsonObject { ["type"] = typeName, ["value"] = value }), true));
            assets.Add(new PackageAssetInfo(name, PackageAssetKind.Data, entry, typeName));
        }

        foreach (var (texture, (name, encoded)) in _textures)
        {
            var bytes = encoded ?? EncodePng(texture, name);
            // FF D8 is the start of a JPEG file; bytes that begin otherwise get .png, without
            // further inspection.
            var extension = bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
            var entry = EntryFor("textures", name, extension);
            // PNG and JPEG data is already compressed, so it is stored without another deflate
            // pass.
            contents.Add((entry, bytes, false));
            assets.Add(new PackageAssetInfo(name, PackageAssetKind.Texture, entry));
        }

        foreach (var (font, (name, data)) in _fonts)
        {
            var bytes = data ?? FontBytes(font, name);
            // "OTTO" is the tag that opens an OpenType font with CFF outlines; other data is named
            // .ttf.
            var entry = EntryFor("fonts", name, bytes.Length > 4 && bytes.AsSpan(0, 4).SequenceEqual("OTTO"u8) ? ".otf" : ".ttf");
            contents.Add((entry, bytes, true));
            assets.Add(new PackageAssetInfo(name, PackageAssetKind.Font, entry));
        }

        // The caller keeps ownership of the stream. The zip's central directory is written when
        // the archive is disposed at the end of this method, so the stream holds no complete
        // package before it returns.
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        Add(zip, PackageManifest.EntryName, Json(PackageManifest.Write(main, assets)), true);
        foreach (var (entry, bytes, compress) in contents)
        {
            Add(zip, entry, bytes, compress);
        }
    }

    /// <summary>
    /// Flattens the tree into a list in which position is identity: parents and references from
    /// members are stored as indices into it.
    /// </summary>
    private JsonObject WriteTemplate(SceneObject root, string templateName)
    {
        // Destroyed objects are dropped before indices are given out. WriteContext numbers this
        // same list, so it must not be filtered or reordered afterwards.
        var objects = root.SelfAndDescendants().Where(o => !o.IsDestroyed).ToList();
        var context = new WriteContext(this, objects);
        var list = new JsonArray();
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var t = o.Transform;
            var components = new JsonArray();
            // Uses the same filter as ComponentIndex, so a component's position in the JSON
            // matches the index that references to it carry.
            foreach (var c in context.ComponentsOf(o))
            {
                var type = _registry.FindComponent(c.GetType())
                    ?? throw new InvalidOperationException($"{c.GetType().Name} on '{PathOf(o)}' in template '{templateName}' is not a package-loadable component type; register it first");
                var members = new JsonObject();
                foreach (var m in type.Members)
                {
                    // The last argument locates the value for messages, in the form
                    // "Menu/Canvas/Title: Label.Text".
                    members[m.Name] = PackageValues.Write(m.GetValue(c), m.Shape, context, $"{templateName}/{PathOf(o)}: {type.Name}.{m.Name}");
                }

                components.Add(new JsonObject { ["type"] = type.Name, ["enabled"] = c.Enabled, ["members"] = members });
            }

            JsonNode? V(object value) => PackageValues.Write(value, ValueShape.Of(value.GetType()), context, templateName);
            // The first object gets parent -1 even if it hangs under something in the scene; the
            // others get their parent's list position. For the list Root, A, B, C with C under B,
            // the parents are -1, 0, 0, 2.
            list.Add(new JsonObject
            {
                ["name"] = o.Name,
                ["tag"] = o.Tag,
                ["active"] = o.ActiveSelf,
                ["parent"] = i == 0 ? -1 : objects.IndexOf(o.Parent!),
                ["transform"] = new JsonObject
                {
                    ["anchorMin"] = V(t.AnchorMin),
                    ["anchorMax"] = V(t.AnchorMax),
                    ["pivot"] = V(t.Pivot),
                    ["sizeDelta"] = V(t.SizeDelta),
                    ["anchoredPosition"] = V(t.AnchoredPosition),
                    ["z"] = t.LocalPosition.Z,
                    ["rotation"] = V(t.LocalRotation),
                    ["scale"] = V(t.LocalScale),
                },
                ["components"] = components,
            });
        }

        return new JsonObject { ["objects"] = list };
    }

    /// <summary>
    /// Walks up to the top of the scene, past the template's root, so the path in a message also
    /// shows where the template sits.
    /// </summary>
    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p != null; p = p.Parent)
        {
            parts.Add(p.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private void Claim(string name)
    {
        // The null and blank test comes first, which lets the later tests read the name. 200
        // characters is the longest name accepted.
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200 || name.Any(char.IsControl))
        {
            throw new ArgumentException($"'{name}' is not a usable asset name", nameof(name));
        }

        // Add tests and reserves in one step. A duplicate given by the caller is an error, whereas
        // AutoName looks for a free variant.
        if (!_names.Add(name))
        {
            throw new ArgumentException($"the package already has an asset named '{name}'", nameof(name));
        }
    }

    /// <summary>A free asset name made from the object's own name.</summary>
    private string AutoName(string? preferred, string fallback)
    {
        var stem = string.IsNullOrWhiteSpace(preferred) ? fallback : preferred.Trim();
        stem = new string([.. stem.Where(c => !char.IsControl(c))]);
        // Removing control characters can leave nothing, hence the second fallback. Cutting to 150
        // leaves room for a numeric suffix within the 200 that Claim allows.
        stem = stem.Length == 0 ? fallback : stem[..Math.Min(stem.Length, 150)];
        var name = stem;
        // If "icon" and "icon-2" are taken, the result is "icon-3".
        for (var i = 2; _names.Contains(name); i++)
        {
            name = $"{stem}-{i}";
        }

        _names.Add(name);
        return name;
    }

    private static byte[] EncodePng(Texture2D texture, string name)
    {
        using var data = texture.Image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"texture '{name}' could not be encoded as PNG");
        // Copies the bytes into managed memory, since the native buffer is released on return.
        return data.ToArray();
    }

    private static byte[] FontBytes(FontAsset font, string name)
    {
        using var stream = font.Typeface.OpenStream(out _)
            ?? throw new InvalidOperationException($"font '{name}' has no data to store; add it with its file's bytes");
        var bytes = new byte[stream.Length];
        if (stream.Read(bytes, bytes.Length) != bytes.Length)
        {
            throw new InvalidOperationException($"font '{name}' could not be read whole");
        }

        return bytes;
    }

    private static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(JsonOptions));

    private static void Add(ZipArchive zip, string name, byte[] bytes, bool compress)
    {
        var entry = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        // Must be set before Open: in Create mode an entry's header is frozen once writing has
        // begun. The entry stream must also be closed before the next entry is created, which the
        // using does on return.
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    /// <summary>Indices of one template's objects and components, and asset names from the writer.</summary>
    private sealed class WriteContext(PackageWriter writer, List<SceneObject>? objects) : IValueWriteContext
    {
        private readonly Dictionary<SceneObject, int> _objects = objects?.Select((o, i) => (o, i)).ToDictionary(p => p.o, p => p.i) ?? [];

        public IEnumerable<Component> ComponentsOf(SceneObject o) => o.Components.Where(c => !c.IsDestroyed);

        public int? ObjectIndex(SceneObject o) => _objects.TryGetValue(o, out var i) ? i : null;

        public (int Object, int Component)? ComponentIndex(Component c)
        {
            // Null tells the caller that the component lies outside this template, or is attached
            // to nothing.
            if (c.SceneObject == null || !_objects.TryGetValue(c.SceneObject, out var i))
            {
                return null;
            }

            // Counts live components only: with a destroyed one followed by A and B, B has index
            // 1. A destroyed component is not found and yields null.
            var k = ComponentsOf(c.SceneObject).ToList().IndexOf(c);
            return k < 0 ? null : (i, k);
        }

        public string TextureName(Texture2D texture)
        {
            if (!writer._textures.TryGetValue(texture, out var known))
            {
                // Registered without bytes, so Save encodes it as PNG once the templates and data
                // are done.
                known = (writer.AutoName(texture.Name, "texture"), null);
                writer._textures[texture] = known;
            }

            return known.Name;
        }

        public string? FontName(FontAsset font)
        {
            // The default font is expressed as null and gets no entry, so its bytes are not
            // stored.
            if (ReferenceEquals(font, FontAsset.Default))
            {
                return null;
            }

            if (!writer._fonts.TryGetValue(font, out var known))
            {
                known = (writer.AutoName(font.Name, "font"), null);
                writer._fonts[font] = known;
            }

            return known.Name;
        }

        public string DataName(object data)
        {
            if (!writer._data.TryGetValue(data, out var name))
            {
                // Takes a public Name property if the object has one that holds a string;
                // otherwise AutoName falls back to the type's name.
                var own = data.GetType().GetProperty("Name")?.GetValue(data) as string;
                name = writer.AutoName(own, data.GetType().Name);
                // Registering the name is what makes the loop in Save write the object. It also
                // ends cycles: when two data objects refer to each other, the second lookup finds
                // the name already there.
                writer._data[data] = name;
            }

            return name;
        }

        /// <summary>
        /// A type counts as shared only if its registry name leads back to that very type; a type
        /// the registry does not know, or a name that resolves to another type, gives false.
        /// </summary>
        public bool IsSharedData(Type type) => writer._registry.FindData(writer._registry.DataName(type)) == type;

        public void Warn(string message) => writer._warnings.Add(message);
    }
}
