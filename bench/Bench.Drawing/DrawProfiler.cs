using System.Globalization;
using Scenery.Rendering;
using Scenery.UI;
using SkiaSharp;

namespace Bench.Drawing;

/// <summary>
/// Draws a camera's frame straight into a raster surface several times, timing each graphic on its own,
/// and lists the graphics by their median time, costliest first, with how they are drawn.
/// </summary>
internal sealed class DrawProfiler : IDrawObserver
{
    private readonly Dictionary<Graphic, List<double>> _times = [];
    private readonly Dictionary<Graphic, string> _descriptions = [];
    private readonly Dictionary<Graphic, string> _kinds = [];
    private double _start;

    public sealed record Entry(double Milliseconds, string Description, string Kind);

    /// <summary>The graphics of one kind of drawing (what, turned or upright, under which clip): how many and their median times summed.</summary>
    public sealed record KindTotal(string Kind, int Count, double Milliseconds);

    public static List<Entry> Profile(Camera camera, int runs)
    {
        var profiler = new DrawProfiler();
        using var surface = FrameTimer.Surface(camera.PixelWidth, camera.PixelHeight);
        for (var i = 0; i < runs; i++)
        {
            camera.Draw(surface.Canvas, profiler);
        }

        return [.. profiler._times
            .Select(p => new Entry(Median(p.Value), profiler._descriptions[p.Key], profiler._kinds[p.Key]))
            .OrderByDescending(e => e.Milliseconds)];
    }

    public static List<KindTotal> ByKind(List<Entry> profile) =>
        [.. profile.GroupBy(e => e.Kind).Select(g => new KindTotal(g.Key, g.Count(), g.Sum(e => e.Milliseconds))).OrderByDescending(k => k.Milliseconds)];

    public void BeforeDraw(Graphic graphic, SKCanvas canvas)
    {
        if (!_descriptions.ContainsKey(graphic))
        {
            _descriptions[graphic] = Describe(graphic, canvas.TotalMatrix);
            _kinds[graphic] = Kind(graphic, canvas);
            _times[graphic] = [];
        }

        _start = CpuClock.NowMilliseconds();
    }

    public void AfterDraw(Graphic graphic, SKCanvas canvas)
    {
        canvas.Flush();
        _times[graphic].Add(CpuClock.NowMilliseconds() - _start);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>What the graphic is, whether it is turned on the frame, and whether its clip is a plain rectangle.</summary>
    private static string Kind(Graphic graphic, SKCanvas canvas)
    {
        var m = canvas.TotalMatrix;
        var what = graphic switch
        {
            Image { Sprite: { } s } when s.Texture.Variants == null => "photo",
            Image { Sprite: not null } => "picture",
            Image => "rectangle",
            Text => "text",
            _ => graphic.GetType().Name,
        };
        var turn = m.SkewX != 0 || m.SkewY != 0 ? "turned" : "upright";
        var clip = canvas.IsClipRect ? "rectangle clip" : "shaped clip";
        return $"{what}, {turn}, {clip}";
    }

    /// <summary>The object's path, the picture, its size on the frame, scale, turn and opacity.</summary>
    private static string Describe(Graphic graphic, SKMatrix matrix)
    {
        var names = new List<string>();
        for (var o = graphic.SceneObject; o != null && names.Count < 3; o = o.Parent)
        {
            names.Insert(0, o.Name);
        }

        var r = graphic.Transform.Rect;
        var local = new SKRect(r.X, -(r.Y + r.Height), r.X + r.Width, -r.Y);
        var device = matrix.MapRect(local);
        var scaleX = MathF.Sqrt((matrix.ScaleX * matrix.ScaleX) + (matrix.SkewY * matrix.SkewY));
        var turn = MathF.Atan2(matrix.SkewY, matrix.ScaleX) * 180 / MathF.PI;
        var what = graphic switch
        {
            Image { Sprite: { } s } => $"image {s.Name} {s.Width:0}x{s.Height:0} drawn {r.Width * scaleX:0}x{r.Height * scaleX:0} ({r.Width * scaleX / s.Width:0.00}x)",
            Image => $"rectangle {r.Width * scaleX:0}x{r.Height * scaleX:0}",
            RawImage raw => $"raw image {raw.Texture?.Width}x{raw.Texture?.Height}",
            Text t => $"text \"{Truncate(t.Value)}\"",
            _ => graphic.GetType().Name,
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{string.Join('/', names)}: {what}, turned {turn:0.0}°, alpha {graphic.DrawColor.A:0.00}, bounds {device.Width:0}x{device.Height:0}");
    }

    private static string Truncate(string? s) => s == null ? "" : s.Length > 20 ? s[..20] + "…" : s;
}
