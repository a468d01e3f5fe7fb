/*
 * Checks how package validation and opening react to damaged or hostile files. The first theory
 * unpacks a well-formed theme package from PackageFixtures, builds one bad file per kind, writes
 * it to a temporary directory and looks for a problem with the expected entry and reason. The
 * second opens bad files through AssetPackage and accepts PackageException alone. With, Replace
 * and Edit return finished zip bytes, while Manifest returns an entry list that the caller still
 * has to zip. xUnit creates a new instance for each case, so each case has its own directory,
 * which Dispose removes.
 */
using System.Text;
using System.Text.Json.Nodes;
using Scenery.Packages;
using Scenery.Tests.Pictures;

namespace Scenery.Tests.Packages;

public sealed class HostilePackageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glimmerly-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Each damaged or hostile package is reported with a clear reason and the entry it concerns
    // ("" for the package as a whole); "template" and "texture" stand for the package's own entries of that kind.
    [Theory]
    [InlineData("zip slip", "", "climbs out of the package")]
    [InlineData("absolute name", "", "is an absolute path")]
    [InlineData("backslash name", "", "holds a backslash")]
    [InlineData("drive letter", "", "holds a drive letter")]
    [InlineData("too many entries", "", "4097 entries; at most 4096")]
    [InlineData("zip bomb entry", "data/bomb.json", "claims 68157440 bytes unpacked; the limit is 67108864")]
    [InlineData("huge texture header", "texture", "claims 100000 x 100000 pixels; at most 8192 per side")]
    [InlineData("damaged texture", "texture", "the texture is not a PNG or JPEG picture")]
    [InlineData("not a zip", "", "no zip directory found")]
    [InlineData("truncated file", "", "no zip directory found: the file is not a package, or it is truncated")]
    [InlineData("missing manifest", "", "package.json is missing")]
    [InlineData("manifest names a missing entry", "package.json", "which the package does not contain")]
    [InlineData("newer format version", "package.json", "made by a newer app")]
    [InlineData("deeply nested json", "template", "nests deeper than 64 levels")]
    [InlineData("unknown component type", "template", "unknown component type 'Plugin.RunMe'; skipped")]
    [InlineData("sprite outside its texture", "template", "is not inside its 64 x 32 texture")]
    public void HostilePackageIsReportedClearly(string kind, string entry, string reason)
    {
        var good = PackageFixtures.ThemePackage();
        var entries = PackageFixtures.Entries(good);
        // Names are looked up by folder because the writer picks them; First throws if the fixture
        // stops producing such an entry.
        var template = entries.First(e => e.Name.StartsWith("templates/", StringComparison.Ordinal)).Name;
        var texture = entries.First(e => e.Name.StartsWith("textures/", StringComparison.Ordinal)).Name;
        // The sizes sit just past the limits: the fillers bring the total to exactly 4097 entries,
        // and 65 * 1024 * 1024 = 68157440 bytes is one MiB above 67108864. The bomb is also added
        // to the manifest, so it is a listed asset. Cutting the file in half loses the zip
        // directory, which a zip keeps at its end.
        var bytes = kind switch
        {
            "zip slip" => With(entries, ("../../home/user/.bashrc", "echo owned"u8.ToArray())),
            "absolute name" => With(entries, ("/etc/cron.d/evil", [1])),
            "backslash name" => With(entries, ("textures\\..\\evil.png", [1])),
            "drive letter" => With(entries, ("C:/Windows/evil.dll", [1])),
            "too many entries" => With(entries, [.. Enumerable.Range(0, 4097 - entries.Count).Select(i => ($"filler/{i}", new byte[] { 1 }))]),
            "zip bomb entry" => PackageFixtures.Zip([.. Manifest(entries, m => Assets(m).Add(new JsonObject { ["name"] = "bomb", ["kind"] = "data", ["type"] = "AnimationClip", ["entry"] = "data/bomb.json" })),
                ("data/bomb.json", new byte[65 * 1024 * 1024])]),
            "huge texture header" => Replace(entries, texture, TestPictures.PngClaiming(100000, 100000)),
            "damaged texture" => Replace(entries, texture, "not pixels at all"u8.ToArray()),
            "not a zip" => "just some text, not a package"u8.ToArray(),
            "truncated file" => good[..(good.Length / 2)],
            "missing manifest" => PackageFixtures.Zip(entries.Where(e => e.Name != "package.json")),
            "manifest names a missing entry" => PackageFixtures.Zip(entries.Where(e => e.Name != texture)),
            "newer format version" => PackageFixtures.Zip(Manifest(entries, m => m["formatVersion"] = 2)),
            "deeply nested json" => Replace(entries, template, Encoding.UTF8.GetBytes(new string('[', 200) + new string(']', 200))),
            "unknown component type" => Edit(entries, template, json => json.Replace("\"type\": \"Image\"", "\"type\": \"Plugin.RunMe\"", StringComparison.Ordinal)),
            "sprite outside its texture" => Edit(entries, template, json => MoveSprite(JsonNode.Parse(json)!).ToJsonString()),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var path = Path.Combine(_dir, "hostile.pkg");
        File.WriteAllBytes(path, bytes);
        // Attribute arguments must be constants, so the rows use placeholders for names that are
        // known only at run time.
        var expectedEntry = entry switch
        {
            "template" => template,
            "texture" => texture,
            _ => entry,
        };

        var problems = PackageValidator.Validate(path, PackageFixtures.Registry());

        // Other problems may be reported beside the expected one, because one defect can have
        // several consequences.
        Assert.Contains(problems, p => p.Entry == expectedEntry && p.Message.Contains(reason, StringComparison.Ordinal));
        // Validation must not unpack anything next to the package, so the file written above has
        // to be the only one here.
        Assert.Equal(["hostile.pkg"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("zip slip")]
    [InlineData("missing")]
    [InlineData("empty")]
    public void OpeningABadPackageThrowsOnlyPackageExceptions(string kind)
    {
        // No case below matches "missing", so the file is not created and Open gets a path that
        // does not exist.
        var path = Path.Combine(_dir, "bad.pkg");
        switch (kind)
        {
            case "zip slip":
                // The name a/../../b begins inside the package and leaves it at the second "..",
                // so looking at the start of a name is not enough to catch it.
                File.WriteAllBytes(path, With(PackageFixtures.Entries(PackageFixtures.ThemePackage()), ("a/../../b", [1])));
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
        }

        // Assert.Throws demands the exact type, so a FileNotFoundException or InvalidDataException
        // coming out of Open fails the test.
        var e = Assert.Throws<PackageException>(() => AssetPackage.Open(path, PackageFixtures.Registry()));

        Assert.NotEmpty(e.Problems);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// Appends after the good entries without looking for duplicate names.
    /// </summary>
    private static byte[] With(List<(string Name, byte[] Bytes)> entries, params (string Name, byte[] Bytes)[] more) =>
        PackageFixtures.Zip([.. entries, .. more]);

    /// <summary>
    /// Keeps the entry order. A name that matches nothing would give back an intact package, so
    /// callers pass names found in the same list.
    /// </summary>
    private static byte[] Replace(List<(string Name, byte[] Bytes)> entries, string name, byte[] bytes) =>
        PackageFixtures.Zip(entries.Select(e => e.Name == name ? (e.Name, bytes) : e));

    private static byte[] Edit(List<(string Name, byte[] Bytes)> entries, string name, Func<string, string> edit)
    {
        var original = Encoding.UTF8.GetString(entries.First(e => e.Name == name).Bytes);
        var edited = edit(original);
        // Stops an edit that matched nothing, for instance after a change in the spacing of the
        // written JSON, from testing an unspoiled package.
        Assert.NotEqual(original, edited);
        return Replace(entries, name, Encoding.UTF8.GetBytes(edited));
    }

    private static List<(string Name, byte[] Bytes)> Manifest(List<(string Name, byte[] Bytes)> entries, Action<JsonObject> edit)
    {
        // The edit works on a freshly parsed tree and the result is a new list, so the given
        // entries stay as they were.
        var manifest = JsonNode.Parse(entries.First(e => e.Name == "package.json").Bytes)!.AsObject();
        edit(manifest);
        return [.. entries.Select(e => e.Name == "package.json" ? (e.Name, Encoding.UTF8.GetBytes(manifest.ToJsonString())) : e)];
    }

    /// <summary>Moves the first sprite's rectangle to start at x = 60, past the right edge of its 64 pixel texture.</summary>
    private static JsonNode MoveSprite(JsonNode root)
    {
        // First ends the lazy walk before the rectangle changes, so the tree is not modified while
        // it is being enumerated.
        var sprite = Descendants(root).OfType<JsonObject>().First(o => o.ContainsKey("$sprite"));
        // With the fixture's width of 32 the rectangle now ends at 60 + 32 = 92, beyond the
        // texture's 64.
        sprite["rect"]![0] = 60;
        return root;
    }

    /// <summary>
    /// Walks depth first and lazily, giving a node before its children, starting with the node
    /// passed in.
    /// </summary>
    private static IEnumerable<JsonNode> Descendants(JsonNode node)
    {
        yield return node;
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        // A JSON null is a null reference in this tree. OfType drops it, so the recursion receives
        // real nodes.
        foreach (var child in children.OfType<JsonNode>().SelectMany(Descendants))
        {
            yield return child;
        }
    }

    /// <summary>
    /// Returns the live array inside the manifest, so adding to it changes what Manifest writes
    /// out.
    /// </summary>
    private static JsonArray Assets(JsonObject manifest) => manifest["assets"]!.AsArray();
}
