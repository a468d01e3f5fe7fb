/*
 * These tests measure small drawn pictures and check the figures against geometry worked out by
 * hand. Each test builds a texture, asks its variants for the coverage of a level (0 is the
 * picture itself, -1 its doubled copy) and reads regions or single numbers from it. Bounds are
 * ranges where sampling or rounding moves the result. The last test needs no texture and checks
 * the rounded region that the others query.
 */
using Scenery.Rendering;
using SkiaSharp;
using static Scenery.Tests.Rendering.Pictures;

namespace Scenery.Tests.Rendering;

/// <summary>What is measured of a picture once: where it is opaque or clear, how round and how smooth it is.</summary>
public sealed class TextureCoverageTests
{
    [Fact]
    public void A_photo_is_opaque_everywhere_and_holds_something_everywhere()
    {
        using var photo = Photo(40, 30);
        var coverage = photo.Variants!.Coverage(0).Coverage;

        // The content reaches every edge, so the opaque region is the full 40 by 30 and Bounded is
        // false; the ring and the empty picture below give true.
        Assert.Equal(new SKRect(0, 0, 40, 30), coverage.Opaque.Largest(true).Rect);
        Assert.True(coverage.Clear.Largest(true).IsEmpty);
        Assert.False(coverage.Bounded);
    }

    [Fact]
    public void A_card_is_opaque_but_for_its_rounded_corners()
    {
        using var card = Card(60, 80, 8);
        var opaque = card.Variants!.Coverage(0).Coverage.Opaque.Largest(false);

        // Full width between the corners' arcs, or full height: either way most of the card, never a corner.
        Assert.True(opaque.Area > 0.8f * 60 * 80);
        // With a corner radius of 8 the arc's centre is (8, 8), and (1, 1) is about 9.9 away, so
        // it lies outside the card. The point (59, 79) mirrors it at the opposite corner.
        Assert.False(opaque.Contains(new SKPoint(1, 1)));
        Assert.False(opaque.Contains(new SKPoint(59, 79)));
        Assert.True(opaque.Contains(new SKPoint(30, 40)));
    }

    [Fact]
    public void A_ring_is_clear_inside_its_band_and_holds_nothing_outside_it()
    {
        using var ring = Ring(128, 40, 8); // the band runs from 36 to 44 from the centre
        var coverage = ring.Variants!.Coverage(0).Coverage;
        var clear = coverage.Clear.Largest(true);
        var content = coverage.Content.Smallest(true);

        Assert.True(coverage.Bounded);
        // Each range is one-sided around the band: a clear radius above 36 or a content radius
        // below 44 would cut into painted texels, while 4 texels of caution the other way are
        // accepted.
        Assert.InRange(clear.Radius, 32, 36);
        Assert.InRange(content.Radius, 44, 48);
        Assert.Equal(new SKPoint(64, 64), new SKPoint(clear.Rect.MidX, clear.Rect.MidY));
        Assert.True(coverage.Opaque.Largest(true).IsEmpty);
    }

    [Fact]
    public void A_picture_with_nothing_in_it_holds_nothing()
    {
        using var empty = Paint(16, 16, _ => { });
        var coverage = empty.Variants!.Coverage(0).Coverage;

        Assert.True(coverage.Bounded);
        Assert.True(coverage.Content.Smallest(true).IsEmpty);
    }

    [Theory]
    [InlineData("soft disc", 0, 4)]
    [InlineData("star", TextureCoverage.RadialMeasuredUpTo, 255)] // measured only until it is plainly not round
    [InlineData("ring", 8, 255)] // its hard edges sample differently at each turn
    [InlineData("photo", 255, 255)] // not square, not measured
    public void Round_pictures_barely_depart_from_their_profile_and_others_do(string picture, float least, float most)
    {
        using var texture = picture switch
        {
            "soft disc" => SoftDisc(128),
            "star" => Star(64),
            "ring" => Ring(64, 24, 4),
            _ => Photo(),
        };

        // A picture that is not measured answers 255, which is why the photo row pins exactly that
        // value.
        Assert.InRange(texture.Variants!.Coverage(0).Coverage.RadialDeviation, least, most);
    }

    [Theory]
    [InlineData("flat", 0, 0)]
    [InlineData("fade", 1, 8)]
    [InlineData("checker", 255, 255)]
    public void Roughness_is_the_largest_step_between_neighbouring_texels(string picture, int least, int most)
    {
        // The last arm takes every other name, so a new row needs its own arm or it will measure
        // the checker.
        using var texture = picture switch
        {
            "flat" => Paint(16, 16, c => c.Clear(SKColors.Teal)),
            "fade" => Fade(48),
            _ => Checker(16),
        };

        Assert.InRange(texture.Variants!.Coverage(0).Coverage.Roughness, least, most);
    }

    [Fact]
    public void A_doubled_copy_is_half_as_rough()
    {
        using var fade = Fade(48);
        var original = fade.Variants!.Coverage(0);
        var doubled = fade.Variants!.Coverage(-1);

        Assert.Equal((96, 96), (doubled.Width, doubled.Height));
        // Doubling puts a texel between two neighbours and so splits their step. The extra 1
        // covers integer division and rounding: a roughness of 5 allows up to 3.
        Assert.InRange(doubled.Coverage.Roughness, 0, (original.Coverage.Roughness / 2) + 1);
    }

    [Fact]
    public void Regions_follow_the_rounded_shape()
    {
        // A radius of half the side makes this a circle around (10, 10). Inset by 2 its radius is
        // 8, so (10, 2.5) at distance 7.5 is inside and (10, 1.5) at 8.5 is not. An inset of 11
        // exceeds the half width and leaves nothing.
        var region = new RoundedRegion(new SKRect(0, 0, 20, 20), 10);

        Assert.True(region.Contains(new SKPoint(10, 0.5f)));
        Assert.False(region.Contains(new SKPoint(1, 1)));
        Assert.True(region.Inset(2).Contains(new SKPoint(10, 2.5f)));
        Assert.False(region.Inset(2).Contains(new SKPoint(10, 1.5f)));
        Assert.Equal(8, region.Inset(2).Radius);
        Assert.True(region.Inset(11).IsEmpty);
    }
}
