/*
 * Writes and reads the list of assets a package carries, as a JSON object. Write turns a main
 * asset name and asset records into that object; Read goes the other way and checks it against the
 * entry names the caller found in the zip. Read does not throw for content it refuses: it appends
 * to the caller's problem list and returns what it could accept. A caller must therefore look at
 * that list before relying on the result. KindName and ParseKind hold the two directions of the
 * kind spelling and have to change together.
 */
using System.Text.Json.Nodes;

namespace Scenery.Packages;

/// <summary>What an asset of a package is.</summary>
public enum PackageAssetKind
{
    /// <summary>An object tree as JSON.</summary>
    Template,

    /// <summary>A PNG or JPEG picture.</summary>
    Texture,

    /// <summary>A TrueType or OpenType font.</summary>
    Font,

    /// <summary>A plain data object (animation clip, controller, ...) as JSON.</summary>
    Data,
}

/// <summary>One asset a package lists: its name, kind, entry, and for data its type name.</summary>
public sealed record PackageAssetInfo(string Name, PackageAssetKind Kind, string Entry, string? DataType = null);

/// <summary>
/// The package's manifest, the entry "package.json": format version, the main asset, and the asset list.
/// </summary>
internal static class PackageManifest
{
    public const string EntryName = "package.json";
    public const int FormatVersion = 1;

    public static JsonObject Write(string main, IEnumerable<PackageAssetInfo> assets)
    {
        var list = new JsonArray();
        foreach (var a in assets)
        {
            var item = new JsonObject { ["name"] = a.Name, ["kind"] = KindName(a.Kind), ["entry"] = a.Entry };
            if (a.DataType != null)
            {
                // The key is left out when there is no type, and Read takes a missing key as null.
                item["type"] = a.DataType;
            }

            list.Add(item);
        }

        return new JsonObject { ["formatVersion"] = FormatVersion, ["main"] = main, ["assets"] = list };
    }

    /// <summary>Reads the manifest, checking it against the entries the zip holds; every problem is reported.</summary>
    public static (string Main, List<PackageAssetInfo> Assets) Read(JsonNode? node, ISet<string> entries, List<PackageProblem> problems)
    {
        // Stays in manifest order and holds just the assets that pass the checks below.
        var assets = new List<PackageAssetInfo>();
        void Problem(string message) => problems.Add(new PackageProblem(EntryName, message));

        if (node is not JsonObject root)
        {
            Problem("the manifest is not a JSON object");
            return ("", assets);
        }

        // A value that is not an int, such as "1" or 1.5, ends up as null here and is reported
        // like a missing one.
        var version = root["formatVersion"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : (int?)null;
        if (version == null)
        {
            Problem("the manifest has no formatVersion number");
        }
        else if (version > FormatVersion)
        {
            // Reading goes on after a version problem, so the asset problems are reported in the
            // same run.
            Problem($"the package is of format version {version}, made by a newer app; this app reads version {FormatVersion}");
        }
        else if (version < 1)
        {
            Problem($"format version {version} does not exist");
        }

        if (root["assets"] is not JsonArray list)
        {
            Problem("the manifest has no assets list");
            return ("", assets);
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject item)
            {
                Problem($"asset {i} is not a JSON object");
                continue;
            }

            var name = Text(item, "name");
            var kindName = Text(item, "kind");
            var entry = Text(item, "entry");
            // An empty kind passes this test and is reported below as an unknown kind.
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(entry) || kindName == null)
            {
                Problem($"asset {i} needs a name, a kind and an entry");
                continue;
            }

            if (ParseKind(kindName) is not { } kind)
            {
                Problem($"asset '{name}' is of unknown kind '{kindName}'");
                continue;
            }

            // The name is recorded before the entry and type checks, so a main asset that fails
            // those is not also reported as unlisted. Names differing only in case count as
            // different.
            if (!names.Add(name))
            {
                Problem($"the asset name '{name}' is listed twice");
                continue;
            }

            if (!entries.Contains(entry))
            {
                Problem($"asset '{name}' names the entry '{entry}', which the package does not contain");
                continue;
            }

            var dataType = Text(item, "type");
            if (kind == PackageAssetKind.Data && string.IsNullOrEmpty(dataType))
            {
                Problem($"data asset '{name}' does not say its type");
                continue;
            }

            // A type given for a template, texture or font is dropped without a problem.
            assets.Add(new PackageAssetInfo(name, kind, entry, kind == PackageAssetKind.Data ? dataType : null));
        }

        // A main that is not a string becomes "" and is reported as missing.
        var main = Text(root, "main") ?? "";
        if (main.Length == 0)
        {
            Problem("the manifest names no main asset");
        }
        else if (!names.Contains(main))
        {
            Problem($"the main asset '{main}' is not in the asset list");
        }

        return (main, assets);
    }

    /// <summary>
    /// A value outside the enum is also written as "data".
    /// </summary>
    public static string KindName(PackageAssetKind kind) => kind switch
    {
        PackageAssetKind.Template => "template",
        PackageAssetKind.Texture => "texture",
        PackageAssetKind.Font => "font",
        _ => "data",
    };

    /// <summary>
    /// Matching is exact, so "Texture" gives null and Read rejects the asset.
    /// </summary>
    private static PackageAssetKind? ParseKind(string name) => name switch
    {
        "template" => PackageAssetKind.Template,
        "texture" => PackageAssetKind.Texture,
        "font" => PackageAssetKind.Font,
        "data" => PackageAssetKind.Data,
        _ => null,
    };

    /// <summary>
    /// Gives null for a missing key, a JSON null and a value of another type alike, so callers need
    /// one test for all three.
    /// </summary>
    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
