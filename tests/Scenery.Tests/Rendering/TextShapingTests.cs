using System.Runtime.CompilerServices;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Typography;
using Scenery.UI;
using SkiaSharp;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>
/// Text in the app's seven languages: shaped, in visual order, with no missing glyphs, and measured as drawn.
/// Set SCENERY_UPDATE_GOLDEN=1 to rewrite the reference picture after an intended change.
/// </summary>
public sealed class TextShapingTests
{
    private static readonly SKFont DefaultFont = FontAsset.Default.GetFont(40, false, false);

    [Fact]
    public void Arabic_is_joined_and_drawn_right_to_left_like_the_reference()
    {
        using var target = RenderText("حاسبة الحب", 200, 64, TextAnchor.MiddleCenter);
        using var actual = target.ToBitmap();
        var reference = Path.Combine(GoldenDirectory(), "arabic-shaped-text.png");
        GoldenImage.AssertMatches(actual, reference, new GoldenTolerance(48, AllowedShare: 0.01), "SCENERY_UPDATE_GOLDEN");
    }

    [Fact]
    public void A_devanagari_conjunct_becomes_fewer_glyphs_than_its_characters()
    {
        // प्र is pa, virama, ra: one conjunct glyph, with the short i sign placed before it.
        var shaped = TextShaper.Shape("प्रियतम", DefaultFont.Typeface, false);
        var glyphs = shaped.Runs.SelectMany(r => r.Glyphs).ToList();
        Assert.NotEqual("प्रियतम".Length, glyphs.Count);
        Assert.DoesNotContain((ushort)0, glyphs);
    }

    [Theory]
    [InlineData("恋愛計算機 ムービーを保存")]
    [InlineData("प्रियतम की फ़ोटो")]
    [InlineData("محبوب کی تصویر")]
    [InlineData("إعادة التشغيل")]
    [InlineData("Wähle Fotos, Calculadora do amor, Привет")]
    public void Every_language_draws_without_missing_glyphs(string text)
    {
        var segments = LineShaper.Shape([(text, DefaultFont)], BidiLevels.IsRightToLeft(text));
        var glyphs = segments.SelectMany(s => s.Shaped.Runs).SelectMany(r => r.Glyphs).ToList();
        Assert.NotEmpty(glyphs);
        Assert.DoesNotContain((ushort)0, glyphs);
    }

    [Theory]
    [InlineData("Love 93% حب", new[] { "Love 93% ", "حب" })] // a left-to-right paragraph
    [InlineData("حب Love 93%", new[] { "Love 93%", "حب " })] // a right-to-left one: the Latin keeps its order
    [InlineData("מחיר 93% הנחה", new[] { " הנחה", "93%", "מחיר " })] // Hebrew: the sign stays with the number
    [InlineData("حب 93% Love", new[] { "Love", "% ", "93", "حب " })] // after Arabic letters digits are Arabic numbers, the sign not theirs
    public void Mixed_directions_are_laid_out_in_visual_order(string text, string[] leftToRight)
    {
        var line = Assert.Single(TextLayout.Build([new TextRun(text, false, false, 40, null)], FontAsset.Default, float.PositiveInfinity, 1).Lines);
        Assert.Equal(leftToRight, line.Pieces.Select(p => p.Text));
        for (var i = 1; i < line.Pieces.Count; i++)
        {
            Assert.Equal(line.Pieces[i - 1].X + line.Pieces[i - 1].Width, line.Pieces[i].X, 0.01f);
        }
    }

    [Theory]
    [InlineData("Love 93% حب प्रियतम 恋人")]
    [InlineData("جارٍ حفظ صورتك...")]
    public void The_measured_width_is_the_width_drawn(string text)
    {
        const int Left = 10;
        var canvas = NewCanvas();
        var text1 = Placed(canvas.SceneObject, "text", Left, 0, 580, 80).AddComponent<Text>();
        text1.Value = text;
        text1.FontSize = 36;
        text1.Alignment = TextAnchor.MiddleLeft;
        var measured = text1.PreferredWidth;

        using var target = Render(canvas, 600, 80);
        var (inkLeft, inkRight) = InkColumns(target);
        Assert.InRange(inkLeft, Left - 1, Left + 4); // side bearings are small
        Assert.InRange(inkRight, Left + measured - 6, Left + measured + 2);

        // A rectangle exactly as wide as measured holds the text on one line.
        text1.Transform.SizeDelta = new System.Numerics.Vector2(MathF.Ceiling(measured), 80);
        Assert.Single(text1.Layout(MathF.Ceiling(measured)).Lines);
    }

    [Fact]
    public void A_word_the_font_lacks_takes_a_fallback_face_alone()
    {
        // A Devanagari face with Latin letters but no Cyrillic, as a theme's own font.
        var path = FallbackFonts.Locate(FallbackFonts.Faces.Single(f => f.FileName == "Lohit-Devanagari.ttf"));
        Assert.NotNull(path);
        var own = FontAsset.FromFile(path).Typeface;
        var runs = FaceRuns.Split("Hello Привет world", own, FallbackFonts.Typefaces);
        Assert.Equal(["Hello ", "Привет ", "world"], runs.Select(r => "Hello Привет world".Substring(r.Start, r.Length)));
        Assert.Same(own, runs[0].Face);
        Assert.NotSame(own, runs[1].Face);
        Assert.NotEqual(0, runs[1].Face.GetGlyph('П'));
        Assert.Same(own, runs[2].Face);
    }

    [Fact]
    public void A_missing_fallback_face_is_named_in_the_log()
    {
        using var log = new Diagnostics.Log();
        FallbackFonts.ReportMissing(log, [new FallbackFace("Klingon", "NoSuchFace.ttf", "fonts-none", "/nowhere/NoSuchFace.ttf")]);
        var line = Assert.Single(log.Entries).Message;
        Assert.Contains("Font for Klingon not found", line, StringComparison.Ordinal);
        Assert.Contains("fonts-none", line, StringComparison.Ordinal);
    }

    private static RenderTexture RenderText(string value, int width, int height, TextAnchor alignment)
    {
        var canvas = NewCanvas();
        var text = Stretched(canvas.SceneObject, "text").AddComponent<Text>();
        text.Value = value;
        text.FontSize = 36;
        text.Alignment = alignment;
        text.Color = new Color(1, 1, 0.8f);
        return Render(canvas, width, height);
    }

    /// <summary>The first and last pixel column that has ink.</summary>
    private static (int Left, int Right) InkColumns(RenderTexture texture)
    {
        var left = -1;
        var right = -1;
        for (var x = 0; x < texture.Width; x++)
        {
            if (texture.Ink(x, 0, x + 1, texture.Height) > 0)
            {
                left = left < 0 ? x : left;
                right = x + 1;
            }
        }

        return (left, right);
    }

    private static string GoldenDirectory([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "Golden"));
}
