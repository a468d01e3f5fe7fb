/*
 * These tests cover the copies a texture keeps for drawing at other sizes and tints: which level
 * is chosen, how much may be kept, and when copies are released. Drawing through the variants
 * creates copies, and the Count and Bytes figures show what is held. Positive levels halve the
 * picture that many times and -1 doubles it. Coverage figures must agree with the pixels that
 * drawing really produces, so the last test reads a drawn copy back and measures it again.
 */
using Scenery.Rendering;
using SkiaSharp;
using static Scenery.Tests.Rendering.Pictures;

namespace Scenery.Tests.Rendering;

/// <summary>The tinted, smaller and doubled copies a texture keeps: bounded, and released with it.</summary>
public sealed class TextureVariantsTests
{
    /// <summary>
    /// Level n fits while the scale is at most 1 / 2^n. At 0.3, level 1 has 0.6 device pixels per
    /// texel, but level 2 would have 1.2 and look coarse. At 0.01, level 6 (0.0156) still fits and
    /// level 7 (0.0078) does not. A scale of zero gives the original.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.2f, 2)]
    [InlineData(0.01f, 6)]
    [InlineData(0f, 0)]
    public void A_picture_is_drawn_from_the_smallest_copy_with_a_texel_per_device_pixel(float devicePixelsPerTexel, int level)
    {
        Assert.Equal(level, TextureVariants.LevelFor(devicePixelsPerTexel));
    }

    [Fact]
    public void Copies_stay_within_their_count_and_bytes_however_many_tints_are_asked_for()
    {
        using var texture = Photo(512, 512);
        using var surface = SKSurface.Create(new SKImageInfo(64, 64));
        using var paint = new SKPaint();
        // The budget is four full-size copies of 1,048,576 bytes each. The loop asks for 40
        // different tints, 14 of them at full size, so older copies must be given up to pass.
        // Checking after each draw also catches a passing excess.
        var budget = 4L * 512 * 512 * 4;
        for (var i = 0; i < 40; i++)
        {
            texture.Variants!.Draw(surface.Canvas, i % 3, new SKColor((byte)(i * 6), 200, 100), new SKRect(0, 0, 512, 512), new SKRect(0, 0, 64, 64),
                new SKSamplingOptions(SKFilterMode.Linear), paint);
            Assert.InRange(texture.Variants.Bytes, 0, budget);
            Assert.InRange(texture.Variants.Count, 0, 16);
        }
    }

    [Fact]
    public void Copies_go_with_their_texture_but_a_recorded_picture_keeps_what_it_drew()
    {
        // Disposed by hand midway, because the checks that follow need the texture already gone.
        var texture = Paint(32, 32, c => c.Clear(SKColors.White));
        using var recorder = new SKPictureRecorder();
        using var paint = new SKPaint();
        texture.Variants!.Draw(recorder.BeginRecording(new SKRect(0, 0, 8, 8)), 2, new SKColor(255, 0, 0), new SKRect(0, 0, 32, 32), new SKRect(0, 0, 8, 8),
            new SKSamplingOptions(SKFilterMode.Linear), paint);
        using var picture = recorder.EndRecording();
        // Without a copy here, the zero counts after disposal would prove nothing.
        Assert.True(texture.Variants.Count > 0);

        texture.Dispose();

        Assert.Equal((0, 0L), (texture.Variants.Count, texture.Variants.Bytes));
        using var target = new RenderTexture(8, 8);
        // Replayed only after disposal: the recording must hold the tinted copy itself. White
        // multiplied by red gives pure red.
        target.Canvas.DrawPicture(picture);
        Assert.Equal(new SKColor(255, 0, 0), target.GetPixel(4, 4));
    }

    [Fact]
    public void A_halved_copy_averages_its_texels()
    {
        using var checker = Checker(8);
        var (coverage, width, height) = checker.Variants!.Coverage(1);

        Assert.Equal((4, 4), (width, height));
        Assert.InRange(coverage.Roughness, 0, 2); // every texel the same grey
    }

    public static TheoryData<string> PicturesMeasuredAhead => ["soft disc", "star", "ring"];

    [Theory]
    [MemberData(nameof(PicturesMeasuredAhead))]
    public void Figures_measured_ahead_on_a_worker_are_those_of_the_picture_and_of_its_doubled_copy(string name)
    {
        using var texture = name switch
        {
            "soft disc" => SoftDisc(128),
            "star" => Star(96),
            _ => Ring(80, 30, 6),
        };
        var variants = texture.Variants!;
        // Both figures are asked for before anything is drawn, so they cannot come from a copy
        // that drawing made.
        var (original, width, height) = variants.Coverage(0);
        var (doubled, doubledWidth, doubledHeight) = variants.Coverage(-1);

        // The doubled copy as drawing makes it, read back texel for texel.
        using var surface = SKSurface.Create(new SKImageInfo(2 * width, 2 * height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        // Src replaces the target's pixels, alpha included. With a white tint, nearest sampling
        // and a one-to-one size, the surface receives the copy's texels unchanged.
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        variants.Draw(surface.Canvas, -1, SKColors.White, new SKRect(0, 0, width, height), new SKRect(0, 0, 2 * width, 2 * height),
            new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None), paint);
        using var copy = surface.Snapshot();

        Assert.Equal((texture.Width, texture.Height, 2 * width, 2 * height), (width, height, doubledWidth, doubledHeight));
        Assert.Equal(Figures(TextureCoverage.Measure(texture.Image)), Figures(original));
        Assert.Equal(Figures(TextureCoverage.Measure(copy)), Figures(doubled));
        Assert.NotEqual(255, doubled.Roughness);
    }

    /// <summary>
    /// Gathers the figures in a tuple so that they compare by value; a figure left out here is not
    /// compared.
    /// </summary>
    private static (RegionChoice, RegionChoice, RegionChoice, bool, float, int, float) Figures(TextureCoverage c) =>
        (c.Opaque, c.Clear, c.Content, c.Bounded, c.RadialDeviation, c.Roughness, c.FilterError);
}
