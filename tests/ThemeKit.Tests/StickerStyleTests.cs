/*
 * Writes the sticker style packages to a temporary folder and checks that each one validates,
 * loads and has a usable text whose font covers the letters it promises.
 */
using Glimmerly.ThemeKit.Stickers;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.UI;
using sticker.EditText;

namespace ThemeKit.Tests;

public sealed class StickerStyleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sticker-styles").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_style_package_validates_and_shows_a_text_in_group_0_that_covers_accents_and_cyrillic()
    {
        var files = StickerStyles.Write(_dir);
        Assert.Equal(StickerStyles.Names.Count, files.Count);
        foreach (var file in files)
        {
            Assert.Empty(PackageValidator.Validate(file, CorePackageTypes.Create()));
            using var package = AssetPackage.Open(file, CorePackageTypes.Create());
            var root = package.LoadMain();
            var data = root.GetComponent<EditTextData>();
            Assert.NotNull(data);
            Assert.NotNull(data._TextStyleGameObject);
            var group = data._Text[0];
            Assert.Single(new[] { group._Text.Count > 0, group._TextMeshPro.Count > 0 }, has => has); // one kind only
            var face = data._TextStyleGameObject.GetComponent<Text>()!;
            // The styled object's text must also be listed in group 0, whichever of the two lists
            // that group fills.
            Assert.Contains(face, group._Text.Concat<Text>(group._TextMeshPro));
            var latinOnly = StickerStyles.LatinOnly.Contains(Path.GetFileNameWithoutExtension(file));
            // Styles named in LatinOnly are tested with accented Latin letters alone; the others
            // must have Cyrillic glyphs too.
            foreach (var ch in latinOnly ? "ÉéëïàçñøßÅ" : "ÉéëïàЖжПривет")
            {
                Assert.True(face.Font.Typeface.ContainsGlyph(ch), $"{Path.GetFileName(file)} lacks '{ch}'");
            }
        }
    }
}
