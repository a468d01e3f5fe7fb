using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyTunes;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;
using sticker.EditText;

namespace Glimmerly.ThemeKit.Stickers;

/// <summary>
/// The sample sticker styles: each a package whose main asset is a style template with an
/// <see cref="EditTextData"/>; group 0 is the sticker's text in every element that shows it (the face and
/// its outline or shadow copies), so an edited text reaches all of them.
/// </summary>
public static class StickerStyles
{
    public const string Folder = "_stickers";
    public const string Extension = ".gtsticker";
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>Dancing Script (SIL Open Font Licence) of Debian's fonts-dancingscript: Latin letters with their accents.</summary>
    private const string HandwritingFont = "/usr/share/fonts/opentype/dancingscript/DancingScript-Bold.otf";

    public static IReadOnlyList<string> Names => ["plain", "bold-outline", "shadow", "two-colour", "pop", "handwritten"];

    /// <summary>The styles whose font has Latin letters only; other scripts come from the text drawing's fallback fonts.</summary>
    public static IReadOnlyList<string> LatinOnly => ["handwritten"];

    /// <summary>Writes every style into the stickers folder of a themes folder; returns the files.</summary>
    public static IReadOnlyList<string> Write(string themesDirectory)
    {
        var dir = Path.Combine(themesDirectory, Folder);
        Directory.CreateDirectory(dir);
        var files = new List<string>();
        foreach (var name in Names)
        {
            var (root, font) = Make(name);
            var writer = new PackageWriter(CorePackageTypes.Create()) { MainAsset = root.Name };
            writer.AddFont(font.Name, font.Font, font.Bytes);
            writer.AddTemplate(root.Name, root);
            if (writer.Warnings.Count > 0)
            {
                throw new InvalidOperationException($"sticker style {name}: " + string.Join("; ", writer.Warnings));
            }

            var path = Path.Combine(dir, name + Extension);
            var temporary = path + ".tmp";
            writer.Save(temporary);
            File.Move(temporary, path, overwrite: true);
            var problems = PackageValidator.Validate(path, CorePackageTypes.Create());
            if (problems.Count > 0)
            {
                throw new InvalidOperationException($"the sticker style {name} does not validate: " + string.Join("; ", problems));
            }

            files.Add(path);
        }

        return files;
    }

    private static (SceneObject Root, ThemeFont Font) Make(string name) => name switch
    {
        "plain" => Single("Plain", Font("DejaVuSans"), Color.White, 56, []),
        "bold-outline" => Single("BoldOutline", Font("DejaVuSans-Bold"), Color.FromHex("#FFD34E"), 64, Ring(3, Color.FromHex("#1B1430"))),
        "shadow" => Single("Shadow", Font("DejaVuSerif-BoldItalic"), Color.White, 60, [(new Vector2(5, -5), new Color(0, 0, 0, 0.55f))]),
        "two-colour" => TwoColour(Font("DejaVuSans-Bold")),
        "pop" => Pop(Font("DejaVuSans-Bold")),
        "handwritten" => Single("Handwritten", ThemeFont.FromFile("DancingScript-Bold", HandwritingFont), Color.FromHex("#FFF4E0"), 80, [(new Vector2(3, -4), Color.FromHex("#7A2E4E"))]),
        _ => throw new ArgumentException("no sticker style " + name, nameof(name)),
    };

    private static ThemeFont Font(string file) => ThemeFont.FromFile(file, FontDir + file + ".ttf");

    /// <summary>Eight copies around the face make an even outline of the given width.</summary>
    private static (Vector2, Color)[] Ring(float width, Color color) =>
        [.. Enumerable.Range(0, 8).Select(i => (new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)) * width, color))];

    private static (SceneObject, ThemeFont) Single(string name, ThemeFont font, Color face, float size, (Vector2 Offset, Color Color)[] behind)
    {
        var root = new SceneObject(name);
        root.Transform.SetSize(640, 120);
        var data = root.AddComponent<EditTextData>();
        var group = new TextDetails { PlaceHolder = "Your text" };
        foreach (var (offset, color) in behind)
        {
            group._Text.Add(Line(root, "Edge", font, color, size, offset));
        }

        var main = Line(root, "Face", font, face, size, Vector2.Zero);
        group._Text.Add(main);
        data._TextStyleGameObject = main.SceneObject;
        data._Text.Add(group);
        return (root, font);
    }

    /// <summary>Two lines in two colours: the sticker's text in white rich text, a second line in gold below it.</summary>
    private static (SceneObject, ThemeFont) TwoColour(ThemeFont font)
    {
        var root = new SceneObject("TwoColour");
        root.Transform.SetSize(640, 200);
        var data = root.AddComponent<EditTextData>();
        var faceObject = new SceneObject("Face");
        faceObject.SetParent(root, keepWorldPosition: false);
        faceObject.Transform.SetSize(640, 90);
        faceObject.Transform.LocalPosition = new Vector3(0, 40, 0);
        var face = faceObject.AddComponent<RichText>();
        Style(face, font, Color.White, 60);
        face.Value = "Your text";
        var second = Line(root, "Second", font, Color.FromHex("#FF8FB1"), 44, new Vector2(0, -45));
        second.Value = "and more";
        data._TextStyleGameObject = faceObject;
        data._Text.Add(new TextDetails { PlaceHolder = "Your text", _TextMeshPro = [face] });
        data._Text.Add(new TextDetails { PlaceHolder = "and more", _Text = [second] });
        return (root, font);
    }

    /// <summary>A pink face with a white outline that beats gently: it grows by 8 % and back every second.</summary>
    private static (SceneObject, ThemeFont) Pop(ThemeFont font)
    {
        var (root, _) = Single("Pop", font, Color.FromHex("#FF4F9A"), 62, Ring(3, Color.White));
        var clip = new ClipBuilder(root, "Beat", 1f, loop: true);
        clip.Scale(root).Set(0f, 1f).Set(0.5f, 1.08f).Set(1f, 1f);
        var controller = new Scenery.Animation.AnimationController { Name = "Pop" };
        controller.AddLayer("Base").AddState("Beat", clip.Build());
        controller.Layers[0].DefaultState = "Beat";
        var animation = root.AddComponent<Scenery.Animation.AnimationPlayer>();
        animation.Controller = controller;
        root.GetComponent<EditTextData>()!._Text[0].TextAnim = animation;
        return (root, font);
    }

    private static Text Line(SceneObject root, string name, ThemeFont font, Color color, float size, Vector2 offset)
    {
        var o = new SceneObject(name);
        o.SetParent(root, keepWorldPosition: false);
        o.Transform.SetSize(640, 120);
        o.Transform.LocalPosition = new Vector3(offset, 0);
        var text = o.AddComponent<Text>();
        Style(text, font, color, size);
        text.Value = "Your text";
        return text;
    }

    private static void Style(Text text, ThemeFont font, Color color, float size)
    {
        text.Font = font.Font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
    }
}
