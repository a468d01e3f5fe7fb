/*
 * Builds the sample data shared by the package tests: a small theme tree with transforms, a
 * picture, text, a font, an animation and a custom component that refers to the other parts.
 * ThemePackage saves that tree with a registry that knows SlotList and returns the package bytes.
 * Entries unpacks such bytes into a list that tests can alter, and Zip packs a list again. Tests
 * repeat many of the literal values set here, so changing a value, a name or the child order means
 * changing their assertions too.
 */
using System.IO.Compression;
using System.Numerics;
using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Scenery.Tests.Packages;

public enum SlotMode
{
    /// <summary>
    /// As the first value this is the default, which a SlotRecord keeps when it sets no mode.
    /// </summary>
    Still,
    Moving,
}

/// <summary>A record the theme components keep in lists.</summary>
[Serializable]
public sealed class SlotRecord
{
    public string Label = "";
    public int Order;
    public Vector2 Offset;
    public SlotMode Mode;
}

/// <summary>An app component that marks its package data, with references of every kind.</summary>
public sealed class SlotList : Component
{
    /// <summary>
    /// Theme puts the panel's own image here, so loading has to point the list at the loaded image.
    /// </summary>
    [PackageData]
    public List<Image> Slots = [];

    [PackageData]
    public Text? Title;

    [PackageData]
    public SceneObject? Target;

    [PackageData]
    public List<SlotRecord> Records = [];

    [PackageData]
    public AnimationClip? Clip;

    [PackageData]
    public float[] Weights = [];

    [PackageData]
    public Dictionary<string, Color> Tints = [];

    /// <summary>Not marked: a package can neither write nor set it.</summary>
    public int Secret;
}

internal static class PackageFixtures
{
    /// <summary>
    /// An absolute path: tests that build the theme need this font installed there, and the round
    /// trip expects the bold DejaVu Sans family from it.
    /// </summary>
    public const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Writing needs the SlotList registration as much as reading does, since saving an
    /// unregistered component throws.
    /// </summary>
    public static PackageTypeRegistry Registry() => PackageTypeRegistry.CreateDefault().Register<SlotList>("SlotList");

    /// <summary>A 64 x 32 texture, red on the left half and blue on the right.</summary>
    public static Texture2D HalfAndHalf()
    {
        // Four bytes per pixel in the order red, green, blue, alpha. Green is not written below
        // and stays 0.
        var pixels = new byte[64 * 32 * 4];
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // Rows are stored from y = 0 without padding: pixel (40, 10) starts at (10 * 64 +
                // 40) * 4 = 2720, so its blue byte is 2722.
                var i = ((y * 64) + x) * 4;
                pixels[i] = (byte)(x < 32 ? 255 : 0);
                pixels[i + 2] = (byte)(x < 32 ? 0 : 255);
                pixels[i + 3] = 255;
            }
        }

        var texture = Texture2D.FromPixels(64, 32, pixels);
        texture.Name = "halves";
        return texture;
    }

    /// <summary>A theme: root with a panel (image, slot list), a title text below the panel, and an animated badge.</summary>
    public static SceneObject Theme()
    {
        var root = new SceneObject("Theme") { Tag = "ThemeRoot" };
        var panel = new SceneObject("Panel");
        panel.SetParent(root, keepWorldPosition: false);
        // Affects the panel's own flag; the title below it keeps its own flag set, and the round
        // trip checks both.
        panel.SetActive(false);
        var t = panel.Transform;
        t.AnchorMin = new Vector2(0.1f, 0.2f);
        t.AnchorMax = new Vector2(0.9f, 0.8f);
        t.Pivot = new Vector2(0f, 1f);
        t.SizeDelta = new Vector2(-20, 30);
        t.AnchoredPosition = new Vector2(12.5f, -7.25f);
        // Changes the depth alone, so X and Y keep what they hold once the anchored position is
        // set.
        t.LocalPosition = t.LocalPosition with { Z = 3 };
        t.LocalEulerAngles = new Vector3(0, 0, 30);
        t.LocalScale = new Vector3(-1, 2, 1);

        var image = panel.AddComponent<Image>();
        // Covers the blue half, so both the texture and the rectangle have to be stored to get the
        // same picture back.
        image.Sprite = new Sprite(HalfAndHalf(), new Rect(32, 0, 32, 32), "right half");
        image.Color = new Color(1, 0.5f, 0.25f, 0.75f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.4f;

        var title = new SceneObject("Title");
        title.SetParent(panel, keepWorldPosition: false);
        var text = title.AddComponent<RichText>();
        text.Value = "<b>Happy</b> day";
        text.Font = FontAsset.FromFile(FontFile);
        text.FontSize = 42;
        text.Alignment = TextAnchor.MiddleCenter;

        var badge = new SceneObject("Badge");
        badge.SetParent(root, keepWorldPosition: false);
        // This one instance goes to the controller's state and to the slot list, which lets tests
        // check that sharing survives.
        var clip = new AnimationClip("pulse", 2f, loop: true)
            .With(new AnimationCurve("", "Transform", "LocalScale", Keyframe.Of(0, Vector3.One), Keyframe.Of(1, new Vector3(2, 2, 1))))
            .With(new AnimationEvent(1.5f, "NextSlide") { IntParameter = 3 });
        var controller = new AnimationController { Name = "badge" }.WithBool("isLoop", true);
        controller.AddLayer("Base").AddState("Pulse", clip, 0.5f).AddTransition(AnimationTransition.Between("Pulse", "Pulse").When("isLoop"));
        badge.AddComponent<AnimationPlayer>().Controller = controller;

        // Built last because it refers to the image, title, badge and clip created above.
        var slots = panel.AddComponent<SlotList>();
        slots.Slots = [image];
        slots.Title = text;
        slots.Target = badge;
        slots.Records = [new SlotRecord { Label = "first", Order = 1, Offset = new Vector2(3, 4), Mode = SlotMode.Moving }, new SlotRecord { Label = "second", Order = 2 }];
        slots.Clip = clip;
        // Standard JSON has no number literal for NaN, so this value exercises the special case.
        slots.Weights = [0.5f, float.NaN, -2];
        slots.Tints = new() { ["warm"] = new Color(1, 0.8f, 0.6f) };
        // A value other than 0 makes it visible if an unmarked member is carried into the package.
        slots.Secret = 42;
        return root;
    }

    public static byte[] Save(PackageWriter writer)
    {
        using var stream = new MemoryStream();
        writer.Save(stream);
        return stream.ToArray();
    }

    public static byte[] ThemePackage()
    {
        var writer = new PackageWriter(Registry());
        writer.AddTemplate("Theme", Theme());
        return Save(writer);
    }

    public static List<(string Name, byte[] Bytes)> Entries(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        // The spread runs the query at once, so the bytes are copied out before the archive
        // closes. FullName keeps the folder part that tests search by.
        return [.. archive.Entries.Select(e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return (e.FullName, m.ToArray());
        })];
    }

    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        using var stream = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block has to end
        // before ToArray; leaveOpen keeps the stream usable after that.
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // Create mode allows one open entry at a time, so the stream must close before the
                // next iteration. The name is passed on as given, which is how tests get hostile
                // paths into a zip.
                using var s = archive.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(bytes);
            }
        }

        return stream.ToArray();
    }
}
