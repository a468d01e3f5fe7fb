/*
 * Measures how long the gallery's loader takes per picture and how much process memory a loaded
 * picture holds. The JPEGs are written to a temporary folder first, then loaded on one thread and
 * kept, then loaded again in parallel and dropped at once. The memory figure is the difference
 * between two readings of the process's private bytes, with Settle run before both so that garbage
 * is not counted. The folder is deleted at the end, also when a step throws.
 */
using System.Diagnostics;
using Scenery.Pictures;
using SkiaSharp;

// Makes 20 synthetic 12 MP JPEGs, then loads them all at 1080 the way the photo list does, and reports the
// time per picture and the memory a loaded picture keeps.
const int Count = 20;
const int Width = 4000;
const int Height = 3000;

var dir = Directory.CreateTempSubdirectory("glimmerly-bench-pictures-").FullName;
try
{
    Console.WriteLine($"Making {Count} JPEGs of {Width} x {Height} in {dir} ...");
    var paths = new string[Count];
    Parallel.For(0, Count, i =>
    {
        paths[i] = Path.Combine(dir, $"photo{i:00}.jpg");
        File.WriteAllBytes(paths[i], Photo(i));
    });
    var bytes = paths.Sum(p => new FileInfo(p).Length);
    Console.WriteLine($"  {bytes / Count / 1024} KiB per file");

    var loader = new GalleryImageLoader();
    loader.Load(paths[0]).Dispose(); // warm the codecs and the JIT

    Settle();
    var before = Process.GetCurrentProcess().PrivateMemorySize64;
    // The list keeps the pictures alive until after the second memory reading; disposing them
    // sooner would leave nothing to measure.
    var pictures = new List<GalleryPicture>();
    var watch = Stopwatch.StartNew();
    foreach (var path in paths)
    {
        pictures.Add(loader.Load(path));
    }

    watch.Stop();
    Settle();
    var after = Process.GetCurrentProcess().PrivateMemorySize64;
    var first = pictures[0].Texture;
    // The cast comes first so that the product is computed in 64 bits.
    var pixelBytes = (long)first.Width * first.Height * first.Image.Info.BytesPerPixel;
    Console.WriteLine($"Loaded {Count} at {GalleryImageLoader.DefaultMaxSize}: {watch.Elapsed.TotalMilliseconds:0} ms in all, {watch.Elapsed.TotalMilliseconds / Count:0.0} ms per picture (one thread)");
    Console.WriteLine($"  picture size {first.Width} x {first.Height}, {pixelBytes / 1024.0 / 1024.0:0.00} MiB of pixels each");
    Console.WriteLine($"  process memory kept per loaded picture: {(after - before) / (double)Count / 1024 / 1024:0.00} MiB");

    foreach (var p in pictures)
    {
        p.Dispose();
    }

    watch.Restart();
    Parallel.ForEach(paths, path => loader.Load(path).Dispose());
    Console.WriteLine($"Loaded {Count} on {Environment.ProcessorCount} threads: {watch.Elapsed.TotalMilliseconds:0} ms in all");
}
finally
{
    Directory.Delete(dir, recursive: true);
}

static void Settle()
{
    // The first collection queues unreachable objects for finalizing, the wait lets their
    // finalizers release native memory, and the second collection reclaims the objects themselves.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
}

// A photo-like picture: gradients and soft shapes, so that the JPEG is of a realistic size.
static byte[] Photo(int seed)
{
    var random = new Random(seed);
    using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
    var canvas = surface.Canvas;
    using var paint = new SKPaint { IsAntialias = true };
    paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
        [new SKColor((uint)random.Next() | 0xFF000000), new SKColor((uint)random.Next() | 0xFF000000)], SKShaderTileMode.Clamp);
    canvas.DrawRect(0, 0, Width, Height, paint);
    // While a shader is set it supplies the colour, so without this the circles would repeat the
    // gradient and be invisible.
    paint.Shader = null;
    for (var i = 0; i < 400; i++)
    {
        // Next is never negative, so its top bit is free; setting it makes alpha 128 to 255. For
        // example 0x12345678 becomes 0x92345678, alpha 146.
        paint.Color = new SKColor((uint)random.Next() | 0x80000000);
        canvas.DrawCircle(random.Next(Width), random.Next(Height), random.Next(10, 300), paint);
    }

    using var image = surface.Snapshot();
    using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
    return data.ToArray();
}
