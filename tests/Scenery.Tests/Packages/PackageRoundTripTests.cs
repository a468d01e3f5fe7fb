/*
 * Checks that what PackageWriter saves comes back through AssetPackage with the same values, and
 * that unsupported content is refused or skipped with a warning. The loading tests open the theme
 * package from PackageFixtures with a registry that knows SlotList and compare the loaded tree
 * with the values set in the fixture. Two tests change the template's JSON between unpacking and
 * zipping it again. The remaining tests cover registration and writer errors, saving to a path,
 * running a loaded template in an engine, and what Unload does to textures. The tests share no
 * state, and a package can be loaded from only until it is unloaded.
 */
using System.Numerics;
using System.Text;
using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Scenery.Tests.Packages;

public sealed class PackageRoundTripTests
{
    [Fact]
    public void TemplateComesBackWithItsTreeTransformsAndMembers()
    {
        var original = PackageFixtures.Theme();
        using var package = AssetPackage.Open(new MemoryStream(PackageFixtures.ThemePackage()), registry: PackageFixtures.Registry());

        var root = package.LoadMain();

        Assert.Empty(package.Warnings);
        Assert.Equal(("Theme", "ThemeRoot"), (root.Name, root.Tag));
        // Depth first, with children in the order they were attached: the title comes before the
        // badge because it sits inside the panel.
        Assert.Equal(["Theme", "Panel", "Title", "Badge"], root.SelfAndDescendants().Select(o => o.Name));
        var panel = root.Find("Panel")!;
        Assert.False(panel.ActiveSelf);
        Assert.True(root.Find("Panel/Title")!.ActiveSelf);
        // Compares with a freshly built theme and without tolerance, so the floats have to survive
        // the trip through JSON text exactly.
        var (a, b) = (original.Find("Panel")!.Transform, panel.Transform);
        Assert.Equal((a.AnchorMin, a.AnchorMax, a.Pivot, a.SizeDelta, a.AnchoredPosition, a.LocalPosition.Z, a.LocalRotation, a.LocalScale),
            (b.AnchorMin, b.AnchorMax, b.Pivot, b.SizeDelta, b.AnchoredPosition, b.LocalPosition.Z, b.LocalRotation, b.LocalScale));

        var image = panel.GetComponent<Image>()!;
        Assert.Equal((new Color(1, 0.5f, 0.25f, 0.75f), ImageType.Filled, FillMethod.Radial360, 0.4f), (image.Color, image.Type, image.FillMethod, image.FillAmount));
        Assert.Equal((new Rect(32, 0, 32, 32), "right half"), (image.Sprite!.Rect, image.Sprite.Name));
        Assert.Equal((64, 32), (image.Sprite.Texture.Width, image.Sprite.Texture.Height));
        // x = 40 lies in the blue half and x = 10 in the red one. The red pixel is outside the
        // sprite's rectangle, so the whole texture must have been stored, not a cut-out.
        Assert.Equal(new Color(0, 0, 1), image.Sprite.Texture.GetPixel(40, 10));
        Assert.Equal(new Color(1, 0, 0), image.Sprite.Texture.GetPixel(10, 10));

        var text = root.Find("Panel/Title")!.GetComponent<RichText>()!;
        Assert.Equal(("<b>Happy</b> day", 42f, TextAnchor.MiddleCenter), (text.Value, text.FontSize, text.Alignment));
        // Without this check a silent fallback to the default font could be mistaken for a loaded
        // one.
        Assert.NotSame(FontAsset.Default, text.Font);
        Assert.Equal("DejaVu Sans", text.Font.Typeface.FamilyName);
        Assert.True(text.Font.Typeface.IsBold);
    }

    [Fact]
    public void ReferencesInsideTheTemplateAreRemappedAndSharedDataStaysShared()
    {
        using var package = AssetPackage.Open(new MemoryStream(PackageFixtures.ThemePackage()), registry: PackageFixtures.Registry());

        var root = package.LoadTemplate("Theme");
        // A second load must build separate objects; the badge comparison below relies on it.
        var again = package.LoadTemplate("Theme");

        var slots = root.Find("Panel")!.GetComponent<SlotList>()!;
        // Assert.Single returns the one element, so this checks the count and the identity
        // together.
        Assert.Same(root.Find("Panel")!.GetComponent<Image>(), Assert.Single(slots.Slots));
        Assert.Same(root.Find("Panel/Title")!.GetComponent<RichText>(), slots.Title);
        Assert.Same(root.Find("Badge"), slots.Target);
        Assert.NotSame(slots.Target, again.Find("Badge"));
        // The fixture saved the component with 42 here, so 0 shows that the value did not travel.
        Assert.Equal(0, slots.Secret);

        // The second record set neither offset nor mode, so it has to come back with the defaults.
        Assert.Equal(["first:1:<3, 4>:Moving", "second:2:<0, 0>:Still"], slots.Records.Select(r => $"{r.Label}:{r.Order}:{r.Offset}:{r.Mode}"));
        // Assert.Equal compares floats through Equals, for which NaN equals NaN; the == operator
        // would say they differ.
        Assert.Equal([0.5f, float.NaN, -2f], slots.Weights);
        Assert.Equal(new Color(1, 0.8f, 0.6f), slots.Tints["warm"]);

        // The clip is one data entry: the slot list and the controller's state get the same object.
        var player = root.Find("Badge")!.GetComponent<AnimationPlayer>()!;
        var state = Assert.Single(Assert.Single(player.Controller!.Layers).States);
        Assert.Same(slots.Clip, state.Clip);
        Assert.Equal(("pulse", 2f, true, 0.5f), (state.Clip!.Name, state.Clip.Length, state.Clip.Loop, state.Speed));
        var curve = Assert.Single(state.Clip.Curves);
        Assert.Equal(("", "Transform", "LocalScale"), (curve.Path, curve.Component, curve.Member));
        // Two keys of three components each, flattened into one row: (1, 1, 1) and then (2, 2, 1).
        Assert.Equal([1f, 1f, 1f, 2f, 2f, 1f], curve.Keys.SelectMany(k => k.Value));
        Assert.Equal(("NextSlide", 1.5f, 3), (state.Clip.Events[0].FunctionName, state.Clip.Events[0].Time, state.Clip.Events[0].IntParameter));
        Assert.Equal("isLoop", player.Controller.Layers[0].Transitions[0].Conditions[0].Parameter);
        Assert.True(player.Controller.Parameters[0].DefaultBool);
        // Loading by name has to return the object the template already uses, not a second copy.
        Assert.Same(slots.Clip, package.LoadData<AnimationClip>(slots.Clip!.Name));
    }

    [Fact]
    public void LoadedTemplateInstantiatesAndDrawsInARunningScene()
    {
        using var package = AssetPackage.Open(new MemoryStream(PackageFixtures.ThemePackage()), registry: PackageFixtures.Registry());
        var template = package.LoadMain();
        // Using declarations are disposed in reverse order, so the engine goes before the package
        // its objects came from.
        using var engine = new Scenery.Runtime.Engine();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        engine.AddToScene(canvas);

        var live = engine.Instantiate(template, canvas);
        // No pixels are checked; one frame of a thirtieth of a second has to run without throwing.
        engine.Tick(1 / 30f);

        Assert.True(live.IsLive);
        var slots = live.Find("Panel")!.GetComponent<SlotList>()!;
        // References inside the live copy must lead to its own image and not back to the
        // template's.
        Assert.Same(live.Find("Panel")!.GetComponent<Image>(), slots.Slots[0]);
    }

    [Fact]
    public void SavedFileOpensFromItsPathAndLeavesNoTemporaryFile()
    {
        // The directory belongs to this test alone, so the finally block removes it even when an
        // assertion fails.
        var dir = Directory.CreateTempSubdirectory("glimmerly-package-").FullName;
        try
        {
            var writer = new PackageWriter(PackageFixtures.Registry());
            writer.AddTemplate("Theme", PackageFixtures.Theme());
            var path = Path.Combine(dir, "theme.pkg");
            writer.Save(path);

            // The listing is taken right after Save, so a leftover working file would show up
            // beside the package.
            Assert.Equal(["theme.pkg"], Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Empty(PackageValidator.Validate(path, PackageFixtures.Registry()));
            // Scoped to the try block, so the package is disposed before the finally block deletes
            // the directory.
            using var package = AssetPackage.Open(path, PackageFixtures.Registry());
            Assert.Equal("Theme", package.MainAsset);
            // The clip is used by the controller and by the slot list but stored once, which is
            // why there are two data entries and not three.
            Assert.Equal([PackageAssetKind.Template, PackageAssetKind.Data, PackageAssetKind.Data, PackageAssetKind.Texture, PackageAssetKind.Font],
                package.Assets.Select(a => a.Kind));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void UnknownComponentTypeIsSkippedWithAWarningAndTheRestLoads()
    {
        var entries = PackageFixtures.Entries(PackageFixtures.ThemePackage());
        var i = entries.FindIndex(e => e.Name.StartsWith("templates/", StringComparison.Ordinal));
        // The new name is a real .NET class, yet it must count as unknown: registration decides
        // what a template may create, not whether the type exists.
        var json = Encoding.UTF8.GetString(entries[i].Bytes).Replace("\"type\": \"Image\"", "\"type\": \"System.IO.File\"", StringComparison.Ordinal);
        entries[i] = (entries[i].Name, Encoding.UTF8.GetBytes(json));
        using var package = AssetPackage.Open(new MemoryStream(PackageFixtures.Zip(entries)), registry: PackageFixtures.Registry());

        var root = package.LoadMain();

        Assert.Null(root.Find("Panel")!.GetComponent<Image>());
        Assert.NotNull(root.Find("Panel/Title")!.GetComponent<RichText>());
        var slots = root.Find("Panel")!.GetComponent<SlotList>()!;
        // The list pointed at the skipped image. That reference is dropped, so the list is empty
        // and holds no null.
        Assert.Empty(slots.Slots);
        Assert.Contains(package.Warnings, w => w.Message.Contains("unknown component type 'System.IO.File'", StringComparison.Ordinal));
        // The lost reference gets a warning of its own that names the member, besides the one for
        // the component.
        Assert.Contains(package.Warnings, w => w.Message.Contains("Slots", StringComparison.Ordinal) && w.Message.Contains("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void MembersThatAreNotPackageDataAreNeverSet()
    {
        var entries = PackageFixtures.Entries(PackageFixtures.ThemePackage());
        var i = entries.FindIndex(e => e.Name.StartsWith("templates/", StringComparison.Ordinal));
        // Puts an extra property in front of Slots, so the reader meets Secret inside SlotList's
        // own data.
        var json = Encoding.UTF8.GetString(entries[i].Bytes).Replace("\"Slots\":", "\"Secret\": 7, \"Slots\":", StringComparison.Ordinal);
        entries[i] = (entries[i].Name, Encoding.UTF8.GetBytes(json));
        using var package = AssetPackage.Open(new MemoryStream(PackageFixtures.Zip(entries)), registry: PackageFixtures.Registry());

        var slots = package.LoadMain().Find("Panel")!.GetComponent<SlotList>()!;

        // Neither the 7 from the edited JSON nor the fixture's 42 may arrive.
        Assert.Equal(0, slots.Secret);
        Assert.Contains(package.Warnings, w => w.Message.Contains("'Secret' is not package data of SlotList", StringComparison.Ordinal));
    }

    [Fact]
    public void RegistryRefusesMembersItCannotCarry()
    {
        var registry = new PackageTypeRegistry();

        // A member name that does not exist is refused at registration, before any package is read
        // or written.
        Assert.Throws<ArgumentException>(() => registry.Register<Image>("Image", "NoSuchMember"));
        // Unpackable marks a Stream as package data, and the message has to name that type.
        var e = Assert.Throws<ArgumentException>(() => registry.Register<Unpackable>("Unpackable"));
        Assert.Contains("Stream", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WriterRefusesComponentsThatAreNotRegistered()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Unpackable>();
        var writer = new PackageWriter();
        // Adding the template succeeds; the missing registration comes to light when Save writes
        // it.
        writer.AddTemplate("Root", root);

        var e = Assert.Throws<InvalidOperationException>(() => writer.Save(new MemoryStream()));

        Assert.Contains("Unpackable", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnloadWithoutKeepingReleasesTheTextures()
    {
        // Not in a using declaration, because Unload itself ends the package's life here.
        var package = AssetPackage.Open(new MemoryStream(PackageFixtures.ThemePackage()), registry: PackageFixtures.Registry());
        var kept = package.LoadMain().Find("Panel")!.GetComponent<Image>()!.Sprite!.Texture;
        package.Unload(keepLoadedObjects: true);
        Assert.False(kept.IsDisposed);
        // Keeping the loaded objects does not keep the package open, so further loads must fail.
        Assert.Throws<ObjectDisposedException>(() => package.LoadMain());

        var other = AssetPackage.Open(new MemoryStream(PackageFixtures.ThemePackage()), registry: PackageFixtures.Registry());
        var released = other.LoadMain().Find("Panel")!.GetComponent<Image>()!.Sprite!.Texture;
        other.Unload(keepLoadedObjects: false);
        // Here the texture goes with the package even though the loaded tree still refers to it.
        Assert.True(released.IsDisposed);
    }

    /// <summary>
    /// Serves two refusals: registering it fails because of its Stream member, and saving it fails
    /// because it is not registered.
    /// </summary>
    public sealed class Unpackable : Component
    {
        [PackageData]
        public Stream? Data { get; set; }
    }
}
