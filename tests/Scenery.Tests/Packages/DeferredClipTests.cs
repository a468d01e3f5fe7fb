/*
 * Compares clips read together with their template with clips whose reading is put off by
 * DefersAnimationClips. Each test opens a package from bytes in memory, loads the Theme template
 * and takes the clip from the player on Badge. Touching the clip's content triggers the late read,
 * so the checks on IsDeferred and on warnings depend on their place in the test.
 */
using System.Text;
using Scenery.Animation;
using Scenery.Packages;

namespace Scenery.Tests.Packages;

/// <summary>Clips a package reads only when something first asks for their content.</summary>
public sealed class DeferredClipTests
{
    private static AssetPackage Open(byte[] zip) =>
        AssetPackage.Open(new MemoryStream(zip), registry: PackageFixtures.Registry());

    /// <summary>
    /// The nested Single calls also check the fixture: one layer with one state, which must have a
    /// clip.
    /// </summary>
    private static AnimationClip ClipOf(Scenery.SceneGraph.SceneObject root) =>
        Assert.Single(Assert.Single(root.Find("Badge")!.GetComponent<AnimationPlayer>()!.Controller!.Layers).States).Clip!;

    [Fact]
    public void ClipStaysUnreadThroughTheTemplateAndItsPlayerThenReadsAsTheEagerOne()
    {
        using var eager = Open(PackageFixtures.ThemePackage());
        var expected = ClipOf(eager.LoadTemplate("Theme"));

        using var package = Open(PackageFixtures.ThemePackage());
        package.DefersAnimationClips = true;
        var root = package.LoadTemplate("Theme");
        package.DropParsedEntries();
        // The parsed entries are gone by now, so the late read has to manage without them.
        var clip = ClipOf(root);

        // Setting the controller entered its default state without reading the clip.
        Assert.True(clip.IsDeferred);
        // Player and slot list hold the same instance, so one late read serves both.
        Assert.Same(clip, root.Find("Panel")!.GetComponent<SlotList>()!.Clip);

        // Reading these properties loads the clip, which is why IsDeferred is checked both before
        // and after.
        Assert.Equal((expected.Name, expected.Length, expected.Loop), (clip.Name, clip.Length, clip.Loop));
        Assert.False(clip.IsDeferred);
        var (a, b) = (Assert.Single(expected.Curves), Assert.Single(clip.Curves));
        Assert.Equal((a.Path, a.Component, a.Member), (b.Path, b.Component, b.Member));
        Assert.Equal(a.Keys.SelectMany(k => k.Value), b.Keys.SelectMany(k => k.Value));
        Assert.Equal(expected.Events.Select(e => (e.Time, e.FunctionName, e.IntParameter)), clip.Events.Select(e => (e.Time, e.FunctionName, e.IntParameter)));
        Assert.Empty(package.Warnings);
    }

    [Fact]
    public void ClipThatCannotBeReadWhenPlayedIsLeftEmptyWithAWarning()
    {
        // A clip entry that is not JSON: refused when read at once, left empty when read late.
        var entries = PackageFixtures.Entries(PackageFixtures.ThemePackage());
        var index = entries.FindIndex(e => e.Name != PackageManifest.EntryName && Encoding.UTF8.GetString(e.Bytes).Contains("\"AnimationClip\"", StringComparison.Ordinal));
        Assert.True(index >= 0);
        // The JSON breaks off inside the Curves array, so the entry still names its type but
        // cannot be parsed.
        entries[index] = (entries[index].Name, Encoding.UTF8.GetBytes("""{ "type": "AnimationClip", "value": { "Name": "pulse", "Curves": [ """));
        var damaged = PackageFixtures.Zip(entries);

        using (var eager = Open(damaged))
        {
            Assert.Throws<PackageException>(() => eager.LoadTemplate("Theme"));
        }

        using var package = Open(damaged);
        package.DefersAnimationClips = true;
        var clip = ClipOf(package.LoadTemplate("Theme"));
        // Asking for the curves starts the failing read, so the warning can only be checked
        // afterwards.
        Assert.Empty(clip.Curves);
        Assert.Contains(package.Warnings, w => w.ToString().Contains("the clip is left empty", StringComparison.Ordinal));

        var closed = Open(PackageFixtures.ThemePackage());
        closed.DefersAnimationClips = true;
        var unread = ClipOf(closed.LoadTemplate("Theme"));
        // The loaded objects outlive the package, but a clip not read by then has lost its source
        // and comes out empty with its own warning.
        closed.Unload(keepLoadedObjects: true);
        Assert.Empty(unread.Curves);
        Assert.Contains(closed.Warnings, w => w.ToString().Contains("closed before the clip was played", StringComparison.Ordinal));
    }
}
