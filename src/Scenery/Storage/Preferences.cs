/*
 * Serves reads from a dictionary of JSON values and, given a path, rewrites the whole file after a
 * change. The constructor and Reload fill the dictionary through Load, and the getters fall back
 * to the caller's default. The setters and DeleteKey change memory first and then call Save, so a
 * value stays readable even when writing it fails with a logged I/O error.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Scenery.Diagnostics;

namespace Scenery.Storage;

/// <summary>
/// The key-value preferences store (integers, floats, strings) shared by the core and its host. It lives in
/// a JSON file, written atomically after each change; a corrupt file is logged and treated as empty.
/// Without a file it stays in memory.
/// </summary>
public sealed class Preferences
{
    /// <summary>
    /// Held through Save as well as the change, so files are written in the order of the changes.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public Preferences(string? filePath = null, Log? log = null)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>The default place: the user's config directory.</summary>
    public static string DefaultFilePath()
    {
        var config = Host.MachineEnvironment.XdgFolder("XDG_CONFIG_HOME", ".config");
        return Path.Combine(config, "glimmerly-tunes", "preferences.json");
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>
    /// Nothing is converted: a file holding 2.5 or the text "7" gives the default, just as a
    /// missing key does.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var n) && n is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        TryGet(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    /// <summary>
    /// Widening to double is exact, so the cast in GetFloat gives back the same float.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    /// <summary>
    /// JsonValue.Create returns null for a null string, so null is stored as empty text and the key
    /// then exists.
    /// </summary>
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                Save();
            }
        }
    }

    /// <summary>Reads the file again, for values the host may have written meanwhile.</summary>
    public void Reload() => Load();

    private bool TryGet(string key, out JsonNode node)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out node!);
        }
    }

    private void Set(string key, JsonNode value)
    {
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    private void Load()
    {
        lock (_gate)
        {
            // Clearing comes before the file check, so a reload drops keys gone from the file, and
            // everything when there is no file.
            _values.Clear();
            if (FilePath == null || !File.Exists(FilePath))
            {
                return;
            }

            try
            {
                var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                    ?? throw new JsonException("the file does not hold a JSON object");
                foreach (var (key, value) in root)
                {
                    // Numbers and strings are kept: from {"a": 1, "b": true} only a is loaded, and
                    // the next Save writes the file without b.
                    if (value is JsonValue v && (v.TryGetValue<double>(out _) || v.TryGetValue<string>(out _)))
                    {
                        _values[key] = v.DeepClone();
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _values.Clear();
                _log?.Warning($"Preferences file {FilePath} is unreadable and is treated as empty: {e.Message}");
            }
        }
    }

    private void Save()
    {
        if (FilePath == null)
        {
            return;
        }

        try
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // A JsonNode can have only one parent; attaching the stored node itself would make
                // the next Save throw.
                root[key] = value.DeepClone();
            }

            // The full path gives a bare name such as p.json a directory; without it
            // CreateDirectory would get an empty string and throw.
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            // Written beside the target, the temporary file can replace it by a rename, and a
            // failed write leaves the old file whole.
            var temp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences couldn't be saved to {FilePath}: {e.Message}");
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={kv.Value.ToJsonString()}")));
}
