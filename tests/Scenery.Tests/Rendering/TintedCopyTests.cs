using Scenery.Mathematics;
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.Tests.Rendering;

/// <summary>The kept tinted copies of images: reused while they fit the byte budget, the least recent given up.</summary>
public sealed class TintedCopyTests
{
    [Fact]
    public void Copies_stay_within_the_budget_and_a_recorded_frame_still_draws_a_copy_that_was_given_up()
    {
        var context = new DrawContext();
        var warm = new Color(1f, 0.5f, 0.25f);
        var photos = Enumerable.Range(0, 16).Select(_ => Photo(1080, 810, SKColors.White)).ToList();
        try
        {
            // A picture recorded with the first copy, as an export frame in flight holds it.
            using var recorder = new SKPictureRecorder();
            recorder.BeginRecording(new SKRect(0, 0, 4, 4)).DrawImage(context.Tinted(photos[0], warm), SKRect.Create(4, 4));
            using var picture = recorder.EndRecording();

            Assert.Same(context.Tinted(photos[0], warm), context.Tinted(photos[0], warm));
            foreach (var photo in photos)
            {
                context.Tinted(photo, warm);
                Assert.InRange(context.TintedBytes, 1, DrawContext.MaxTintedBytes);
            }

            // The most recent copies are kept; the first one was given up but its frame still draws it.
            var last = context.Tinted(photos[^1], warm);
            Assert.Same(last, context.Tinted(photos[^1], warm));
            using var frame = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(frame))
            {
                canvas.DrawPicture(picture);
            }

            var pixel = frame.GetPixel(2, 2);
            Assert.Equal(255, pixel.Red);
            Assert.InRange(pixel.Green, 127, 128);
            Assert.InRange(pixel.Blue, 63, 64);
        }
        finally
        {
            photos.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public void White_needs_no_copy()
    {
        var context = new DrawContext();
        using var photo = Photo(8, 8, SKColors.Red);
        Assert.Same(photo, context.Tinted(photo, Color.White));
        Assert.Equal(0, context.TintedBytes);
    }

    [Fact]
    public void A_moving_tint_draws_through_a_filter_and_a_steady_one_from_a_copy_with_the_same_pixels()
    {
        var context = new DrawContext();
        using var photo = Photo(64, 48, new SKColor(200, 180, 160));
        using var target = new SKBitmap(new SKImageInfo(64, 48, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(target);
        var drawn = new List<SKColor>();
        void Draw(Color tint)
        {
            context.Color = tint;
            context.ResetPaint();
            context.DrawTinted(canvas, photo, SKRect.Create(64, 48), SKRect.Create(64, 48), new SKSamplingOptions(SKFilterMode.Linear));
            drawn.Add(target.GetPixel(10, 10));
        }

        // A photo warming up frame by frame: every tint is new, so no copy is made.
        for (var i = 0; i < 10; i++)
        {
            Draw(new Color(1f, 1f - (i * 0.02f), 1f - (i * 0.05f)));
        }

        Assert.Equal(0, context.TintedBytes);

        // Once the tint stays, the second frame in it makes a copy, and the copy draws what the filter drew.
        var warm = new Color(1f, 0.8f, 0.5f);
        Draw(warm);
        Draw(warm);
        Draw(warm);
        Assert.Equal(64 * 48 * 4, context.TintedBytes);
        foreach (var later in drawn.TakeLast(2))
        {
            Assert.InRange(Math.Abs(later.Red - drawn[^3].Red), 0, 1);
            Assert.InRange(Math.Abs(later.Green - drawn[^3].Green), 0, 1);
            Assert.InRange(Math.Abs(later.Blue - drawn[^3].Blue), 0, 1);
        }
    }

    private static SKImage Photo(int w, int h, SKColor colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        surface.Canvas.Clear(colour);
        return surface.Snapshot();
    }
}
