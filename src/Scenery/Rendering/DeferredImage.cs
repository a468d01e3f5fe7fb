using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// An image recorded now and drawn into pixels when it is first drawn: on the thread that draws the frame
/// (a worker, for a frame recorded to be drawn elsewhere), not on the one that records it. Skia keeps the
/// pixels in its cache for the frames after, and draws them again should the cache have given them up. The
/// pixels are those of a premultiplied surface in the platform's order, cleared and drawn the same way, so a
/// copy made this way draws the same as one drawn at once.
/// </summary>
internal static class DeferredImage
{
    public static SKImage? Record(int width, int height, Action<SKCanvas> draw)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
        draw(canvas);
        using var picture = recorder.EndRecording();
        return SKImage.FromPicture(picture, new SKSizeI(width, height));
    }
}
