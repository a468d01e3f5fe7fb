/*
 * Draws ten sample pictures in code with SkiaSharp and saves them as JPEG files. WriteAll runs
 * Encode for each entry of All; Encode has Paint draw the scene upright, copies it turned where
 * the entry asks for it, and WithOrientation adds the tag that tells viewers to turn it back. The
 * tables All and Scenes are linked by position alone. The scene methods build a picture from back
 * to front with small helpers such as Sky, Glow and Hills, so the order of their calls decides
 * what hides what. Their scatter comes from a Random seeded by the photo's index, which makes the
 * drawing repeatable.
 */
using Glimmerly.ThemeKit.Authoring;
using SkiaSharp;

namespace Glimmerly.ThemeKit.Demo;

/// <summary>One demo photo: its file name, upright size and the EXIF orientation it is stored with (1: none).</summary>
public sealed record DemoPhoto(string FileName, int Width, int Height, int Orientation);

/// <summary>
/// Paints the demo photos: pleasant scenes (a sunset over hills, flowers, balloons, a beach, a night sky, a
/// cake, a mountain lake, an autumn forest, a city at dusk, a garden) as JPEGs of 1600 × 1200 or
/// 1200 × 1600. Some are stored turned and carry an EXIF orientation tag, as phone cameras write them.
/// </summary>
public static class DemoPhotos
{
    /// <summary>
    /// An entry's position picks its scene and its random seed, so moving an entry changes the
    /// picture behind its file name. Width and Height are the size as shown: 02-flowers.jpg shows
    /// as 1200 × 1600 but is stored as 1600 × 1200. Encode turns pixels for 6 and 8 only, so
    /// another value would be tagged without being turned.
    /// </summary>
    public static readonly IReadOnlyList<DemoPhoto> All =
    [
        new("01-sunset-hills.jpg", 1600, 1200, 1),
        new("02-flowers.jpg", 1200, 1600, 6),
        new("03-balloons.jpg", 1200, 1600, 1),
        new("04-beach.jpg", 1600, 1200, 1),
        new("05-night-sky.jpg", 1200, 1600, 1),
        new("06-birthday-cake.jpg", 1600, 1200, 1),
        new("07-mountain-lake.jpg", 1600, 1200, 8),
        new("08-autumn-forest.jpg", 1200, 1600, 6),
        new("09-city-dusk.jpg", 1600, 1200, 1),
        new("10-garden-hearts.jpg", 1200, 1600, 1),
    ];

    /// <summary>
    /// Must keep the same order and length as All, because Paint reads both with one index.
    /// </summary>
    private static readonly Action<SKCanvas, int, int, Random>[] Scenes =
        [SunsetHills, Flowers, Balloons, Beach, NightSky, Cake, MountainLake, AutumnForest, CityDusk, GardenHearts];

    /// <summary>Writes every demo photo into the folder; returns their paths in order.</summary>
    public static IReadOnlyList<string> WriteAll(string directory)
    {
        // Created once up front, before the parallel writes begin.
        Directory.CreateDirectory(directory);
        var paths = new string[All.Count];
        // The photos can be made in parallel because each index builds its own bitmap and Random
        // and fills only its own slot. The result therefore keeps the order of All, whichever
        // photo finishes first. A failure in the loop reaches the caller wrapped in an
        // AggregateException.
        Parallel.For(0, All.Count, i =>
        {
            paths[i] = Path.Combine(directory, All[i].FileName);
            Files.WriteAtomic(paths[i], Encode(i));
        });
        return paths;
    }

    /// <summary>The scene of photo <paramref name="index"/> painted upright at any size (themes use small ones as their own pictures).</summary>
    public static SKBitmap Paint(int index, int width, int height)
    {
        // An index outside the list throws here, before any bitmap is allocated.
        var photo = All[index];
        // The caller owns the returned bitmap and must dispose it, as Encode does.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // Scenes draw in the photo's full coordinates and the canvas shrinks the result, so fixed
        // pixel sizes such as stroke widths keep their proportion. At 400 × 300 a 1600 × 1200
        // scene is scaled by 0.25 both ways; a size of another shape stretches the picture.
        canvas.Scale(width / (float)photo.Width, height / (float)photo.Height);
        // The fixed seed gives the same sequence of numbers on each call, at any output size.
        // Scenes draw from it in order, so adding, removing or moving one random call in a scene
        // shifts everything that scene places after it.
        Scenes[index](canvas, photo.Width, photo.Height, new Random(1000 + index));
        return bitmap;
    }

    /// <summary>The JPEG bytes of photo <paramref name="index"/>, stored turned for its EXIF orientation.</summary>
    public static byte[] Encode(int index)
    {
        var photo = All[index];
        using var upright = Paint(index, photo.Width, photo.Height);

        // Both tags mean a quarter turn, so the stored bitmap swaps width and height.
        var turned = photo.Orientation is 6 or 8;
        using var stored = new SKBitmap(new SKImageInfo(turned ? photo.Height : photo.Width, turned ? photo.Width : photo.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(stored))
        {
            // Stored so that turning by the tag shows the picture upright: 6 turns clockwise to show, 8 counter-clockwise.
            switch (photo.Orientation)
            {
                case 6:
                    // Skia applies the later call to the points first: the turn sends (x, y) to
                    // (y, -x), which lies above the canvas, and the shift brings it back to (y,
                    // Width - x). For a 1200 × 1600 photo the upright top left corner lands at (0,
                    // 1200), the bottom left of the 1600 × 1200 bitmap.
                    canvas.Translate(0, photo.Width);
                    canvas.RotateDegrees(-90);
                    break;
                case 8:
                    // Here (x, y) becomes (Height - y, x). For a 1600 × 1200 photo the upright top
                    // left corner lands at (1200, 0), the top right of the stored bitmap.
                    canvas.Translate(photo.Height, 0);
                    canvas.RotateDegrees(90);
                    break;
            }

            canvas.DrawBitmap(upright, 0, 0);
        }

        using var data = stored.Encode(SKEncodedImageFormat.Jpeg, 86);
        var jpeg = data.ToArray();
        // Orientation 1 needs no turning, so those files go out just as the encoder made them.
        return photo.Orientation == 1 ? jpeg : WithOrientation(jpeg, photo.Orientation);
    }

    /// <summary>Inserts an EXIF block holding only the orientation tag right after the JPEG's start marker.</summary>
    internal static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        // The insertion point is only right if the data begins with the two-byte start marker FF
        // D8; shorter or other input is refused.
        if (jpeg.Length < 2 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
        {
            throw new ArgumentException("not a JPEG", nameof(jpeg));
        }

        // The length field 0x0022 is 34: itself 2, the Exif name with its zeros 6, the TIFF header
        // 8, the entry count 2, one entry 12 and the closing offset 4. It leaves out the FF E1
        // marker, so 36 bytes are inserted. Adding an entry means changing both the length and the
        // entry count. The orientation is a two-byte value at the left of its four-byte field,
        // hence the two zeros after it.
        byte[] exif =
        [
            0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0x00, 0x2A, 0x00, 0x00, 0x00, 0x08, // big-endian TIFF header, first directory at 8
            0x00, 0x01, // one entry
            0x01, 0x12, 0x00, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, (byte)orientation, 0x00, 0x00, // Orientation, SHORT, 1 value
            0x00, 0x00, 0x00, 0x00, // no further directory
        ];
        // The start marker must stay first, so the block goes between it and the rest of the
        // encoder's output.
        return [.. jpeg.AsSpan(0, 2), .. exif, .. jpeg.AsSpan(2)];
    }

    /// <summary>
    /// Paints the whole canvas, so it has to be a scene's first step. The colours are spread evenly
    /// from the top down to bottom, a fraction of the height, and the last one continues below:
    /// with h 1200 and bottom 0.75 the gradient ends at 900.
    /// </summary>
    private static void Sky(SKCanvas c, int w, int h, float bottom, params SKColor[] colors)
    {
        using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * bottom), colors, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, w, h, paint);
    }

    /// <summary>
    /// The outer colour is the same colour with zero alpha, so the light fades out exactly at the
    /// circle's rim and leaves no visible edge.
    /// </summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r, paint);
    }

    private static void Fill(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, paint);
    }

    private static void Disc(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A band of rolling hills whose crest wanders around <paramref name="y"/>.</summary>
    private static void Hills(SKCanvas c, int w, int h, float y, float amplitude, float waves, float phase, SKColor color)
    {
        // The outline starts in the bottom left corner, follows the crest and closes along the
        // bottom edge, so everything below the crest is filled and covers what was drawn before.
        using var path = new SKPath();
        path.MoveTo(0, h);
        // Steps of 8 reach the right edge exactly for both photo widths, as 1600 and 1200 are
        // multiples of 8.
        for (var x = 0; x <= w; x += 8)
        {
            // Measuring x as a fraction from 0 to 1 makes waves count half periods across the
            // picture: 3 gives one and a half. The second, faster sine adds up to 35% more, so the
            // crest stays within 1.35 × amplitude of y; with an amplitude of 48 that is about 65
            // pixels either way.
            var u = x / (float)w;
            path.LineTo(x, y + (amplitude * MathF.Sin((u * waves * MathF.PI) + phase)) + (amplitude * 0.35f * MathF.Sin((u * waves * 2.7f * MathF.PI) + (phase * 1.7f))));
        }

        path.LineTo(w, h);
        path.Close();
        Fill(c, path, color);
    }

    /// <summary>
    /// Scatters soft lights with alpha 30 to 99 and radii from 0.3 to 1.3 times maxRadius. Centres
    /// lie within w × h, but the lights may reach beyond it. At least one colour is needed, as one
    /// is picked by index.
    /// </summary>
    private static void Bokeh(SKCanvas c, int w, int h, Random random, int count, SKColor[] colors, float maxRadius)
    {
        for (var i = 0; i < count; i++)
        {
            var color = colors[random.Next(colors.Length)].WithAlpha((byte)(30 + random.Next(70)));
            Glow(c, (float)random.NextDouble() * w, (float)random.NextDouble() * h, maxRadius * (0.3f + (float)random.NextDouble()), color);
        }
    }

    private static void SunsetHills(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 0.75f, new SKColor(58, 35, 110), new SKColor(196, 78, 120), new SKColor(255, 150, 80), new SKColor(255, 214, 120));
        // Halo first, then the sun's disc, then the hills. The disc reaches down to 0.71 of the
        // height while the first crest runs near 0.66, so the sun looks half sunk behind it.
        Glow(c, w * 0.62f, h * 0.62f, h * 0.45f, new SKColor(255, 220, 150, 200));
        Disc(c, w * 0.62f, h * 0.62f, h * 0.09f, new SKColor(255, 240, 200));
        // Three bands from far to near, each lower and darker than the one before; another order
        // would let a far band cover a near one.
        Hills(c, w, h, h * 0.66f, h * 0.04f, 3, 0.5f, new SKColor(150, 70, 110));
        Hills(c, w, h, h * 0.74f, h * 0.05f, 2.2f, 2.1f, new SKColor(100, 45, 90));
        Hills(c, w, h, h * 0.84f, h * 0.05f, 1.6f, 4f, new SKColor(55, 25, 60));
        using var bird = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = new SKColor(60, 30, 60) };
        for (var i = 0; i < 5; i++)
        {
            var x = (w * 0.25f) + (i * w * 0.05f) + random.Next(30);
            var y = (h * 0.3f) + (random.Next(80) - 40);
            using var path = new SKPath();
            // Two curves meet at (x, y), the bird's body, with the wing tips 26 pixels to either
            // side and 10 above.
            path.MoveTo(x - 26, y - 10);
            path.QuadTo(x - 12, y - 16, x, y);
            path.QuadTo(x + 12, y - 16, x + 26, y - 10);
            c.DrawPath(path, bird);
        }
    }

    private static void Flowers(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 1f, new SKColor(180, 225, 235), new SKColor(150, 205, 160), new SKColor(70, 140, 80));
        Bokeh(c, w, h, random, 30, [SKColors.White, new SKColor(255, 240, 180)], w * 0.08f);
        SKColor[] petals = [new(255, 120, 170), new(255, 200, 60), new(250, 250, 245), new(200, 120, 255), new(255, 150, 90)];
        for (var i = 0; i < 9; i++)
        {
            var x = (w * 0.1f) + ((float)random.NextDouble() * w * 0.8f);
            var y = (h * 0.35f) + ((float)random.NextDouble() * h * 0.45f);
            // The radius is 0.07 to 0.12 of the width, 84 to 144 pixels at 1200, and the stem,
            // leaf, petals and centre are measured from it, so a flower keeps its proportions.
            var r = w * (0.07f + ((float)random.NextDouble() * 0.05f));
            using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.16f, Color = new SKColor(50, 120, 50) };
            c.DrawLine(x, y, x + (random.Next(60) - 30), h, stem);
            using var leaf = new SKPath();
            leaf.AddOval(new SKRect(x, y + (r * 2), x + (r * 1.4f), y + (r * 2.5f)));
            Fill(c, leaf, new SKColor(70, 150, 60));
            var color = petals[random.Next(petals.Length)];
            for (var p = 0; p < 8; p++)
            {
                // The petal is drawn lying along the x axis and turned about the flower's centre,
                // 45 degrees per step plus up to 9 for irregularity. Save and Restore keep the
                // turns from adding up.
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees((p * 45) + random.Next(10));
                using var petal = new SKPath();
                petal.AddOval(new SKRect(r * 0.15f, -r * 0.28f, r * 1.1f, r * 0.28f));
                Fill(c, petal, p % 2 == 0 ? color : Painter.Lighten(color, 0.2f));
                c.Restore();
            }

            // Drawn after the petals, which start at 0.15 r, so that this disc of 0.3 r hides
            // their inner ends.
            Disc(c, x, y, r * 0.3f, new SKColor(255, 190, 40));
            Disc(c, x - (r * 0.08f), y - (r * 0.08f), r * 0.12f, new SKColor(255, 230, 120));
        }
    }

    private static void Balloons(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 1f, new SKColor(90, 170, 240), new SKColor(170, 215, 250), new SKColor(240, 248, 255));
        for (var i = 0; i < 6; i++)
        {
            var x = (float)random.NextDouble() * w;
            var y = (float)random.NextDouble() * h * 0.8f;
            // One cloud is five discs in a slightly wavy row. They stand 0.05 of the width apart
            // with radii of 0.05 and 0.07 by turns, so neighbours overlap and merge.
            for (var k = 0; k < 5; k++)
            {
                Disc(c, x + (k * w * 0.05f), y + (MathF.Sin(k * 1.3f) * 20), w * (0.05f + (0.02f * (k % 2))), new SKColor(255, 255, 255, 200));
            }
        }

        SKColor[] colors = [new(240, 60, 90), new(255, 180, 40), new(80, 190, 120), new(90, 120, 240), new(200, 90, 220), new(255, 120, 60), new(40, 190, 210)];
        for (var i = 0; i < 9; i++)
        {
            var bw = (int)(w * (0.16f + ((float)random.NextDouble() * 0.08f)));
            // Seven colours serve nine balloons, so the last two repeat the first two. The
            // requested height is 2.2 times the width.
            var balloon = Painter.Balloon("b", bw, (int)(bw * 2.2f), colors[i % colors.Length]);
            var x = (w * 0.05f) + ((float)random.NextDouble() * w * 0.75f);
            var y = (h * 0.05f) + ((float)random.NextDouble() * h * 0.6f);
            c.DrawImage(balloon.Texture.Image, x, y);
            // Released only after the image has been drawn, since a new texture is requested on
            // each round.
            balloon.Texture.Dispose();
        }
    }

    private static void Beach(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 0.55f, new SKColor(60, 150, 230), new SKColor(150, 210, 245), new SKColor(230, 245, 255));
        Glow(c, w * 0.8f, h * 0.18f, h * 0.25f, new SKColor(255, 255, 220, 220));
        Disc(c, w * 0.8f, h * 0.18f, h * 0.06f, new SKColor(255, 252, 235));
        using (var sea = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.52f), new SKPoint(0, h * 0.75f), [new SKColor(20, 110, 170), new SKColor(40, 180, 190)], SKShaderTileMode.Clamp) })
        {
            // Starts at 0.52 of the height, above the end of the sky gradient at 0.55, so the
            // water's edge forms a hard horizon.
            c.DrawRect(0, h * 0.52f, w, h * 0.25f, sea);
        }

        using var shimmer = new SKPaint { IsAntialias = true, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = new SKColor(255, 255, 255, 90) };
        for (var i = 0; i < 60; i++)
        {
            // Keeps the glints between 0.54 and 0.74 of the height, inside the sea's band of 0.52
            // to 0.77.
            var y = (h * 0.54f) + ((float)random.NextDouble() * h * 0.2f);
            var x = (float)random.NextDouble() * w;
            c.DrawLine(x, y, x + 30 + random.Next(60), y, shimmer);
        }

        using var sand = new SKPath();
        sand.MoveTo(0, h * 0.78f);
        sand.CubicTo(w * 0.3f, h * 0.72f, w * 0.6f, h * 0.8f, w, h * 0.74f);
        sand.LineTo(w, h);
        sand.LineTo(0, h);
        sand.Close();
        using (var sandPaint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.72f), new SKPoint(0, h), [new SKColor(250, 225, 170), new SKColor(225, 185, 120)], SKShaderTileMode.Clamp) })
        {
            c.DrawPath(sand, sandPaint);
        }

        using var foam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(255, 255, 255, 200) };
        using var wave = new SKPath();
        // The same curve as the sand's edge, with each point 0.01 of the height higher, 12 pixels
        // at 1200. If the sand's curve changes, this one must follow.
        wave.MoveTo(0, h * 0.77f);
        wave.CubicTo(w * 0.3f, h * 0.71f, w * 0.6f, h * 0.79f, w, h * 0.73f);
        c.DrawPath(wave, foam);

        // A palm leaning in from the left.
        using var trunk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 36, StrokeCap = SKStrokeCap.Round, Color = new SKColor(110, 75, 45) };
        using var t = new SKPath();
        t.MoveTo(w * 0.12f, h * 0.95f);
        t.QuadTo(w * 0.1f, h * 0.5f, w * 0.24f, h * 0.25f);
        c.DrawPath(t, trunk);
        // Seven fronds fan out from the trunk's tip, turned from -170 to 82 degrees in steps of
        // 42. The point set by Translate must match the end of the trunk's curve. Each frond runs
        // out along an upper arc and back along a lower one, which makes a thin blade.
        for (var i = 0; i < 7; i++)
        {
            c.Save();
            c.Translate(w * 0.24f, h * 0.25f);
            c.RotateDegrees(-170 + (i * 42));
            using var frond = new SKPath();
            frond.MoveTo(0, 0);
            frond.QuadTo(w * 0.1f, -h * 0.06f, w * 0.2f, h * 0.03f);
            frond.QuadTo(w * 0.1f, -h * 0.01f, 0, 0);
            Fill(c, frond, new SKColor(40, 120, 60));
            c.Restore();
        }
    }

    private static void NightSky(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 1f, new SKColor(8, 10, 40), new SKColor(30, 30, 90), new SKColor(90, 60, 130));
        Glow(c, w * 0.45f, h * 0.4f, w * 0.7f, new SKColor(120, 100, 200, 60));
        for (var i = 0; i < 500; i++)
        {
            // Multiplying two random numbers favours small results: radii run from 0.8 to just
            // under 4.8 but average about 1.8, so large stars are rare.
            var r = (float)(0.8 + (random.NextDouble() * random.NextDouble() * 4));
            Disc(c, (float)random.NextDouble() * w, (float)random.NextDouble() * h * 0.8f, r, new SKColor(255, 255, 240, (byte)(120 + random.Next(135))));
        }

        for (var i = 0; i < 8; i++)
        {
            var x = (float)random.NextDouble() * w;
            var y = (float)random.NextDouble() * h * 0.6f;
            Glow(c, x, y, 18, new SKColor(255, 255, 255, 160));
            Disc(c, x, y, 3.5f, SKColors.White);
        }

        Glow(c, w * 0.72f, h * 0.18f, w * 0.3f, new SKColor(255, 250, 220, 90));
        // Drawn after the stars so that it hides those behind it; the two darker spots must follow
        // the disc to be seen.
        Disc(c, w * 0.72f, h * 0.18f, w * 0.09f, new SKColor(250, 245, 225));
        Disc(c, w * 0.69f, h * 0.165f, w * 0.018f, new SKColor(225, 220, 200));
        Disc(c, w * 0.75f, h * 0.2f, w * 0.012f, new SKColor(225, 220, 200));
        Hills(c, w, h, h * 0.8f, h * 0.07f, 2.5f, 0.3f, new SKColor(25, 20, 55));
        Hills(c, w, h, h * 0.88f, h * 0.04f, 1.5f, 2.3f, new SKColor(10, 8, 30));
    }

    private static void Cake(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 1f, new SKColor(120, 50, 80), new SKColor(220, 120, 110), new SKColor(250, 190, 140));
        // Passing two thirds of the height, 800 of 1200, keeps the centres of the lights above the
        // table, which starts at 864 and covers any light reaching lower.
        Bokeh(c, w, h * 2 / 3, random, 40, [new SKColor(255, 220, 150), new SKColor(255, 160, 190), SKColors.White], w * 0.05f);
        using (var table = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.72f), new SKPoint(0, h), [new SKColor(250, 240, 235), new SKColor(215, 195, 190)], SKShaderTileMode.Clamp) })
        {
            c.DrawRect(0, h * 0.72f, w, h * 0.28f, table);
        }

        var cx = w / 2f;
        using var plate = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255) };
        c.DrawOval(new SKRect(cx - (w * 0.3f), h * 0.74f, cx + (w * 0.3f), h * 0.86f), plate);
        SKColor[] layers = [new(250, 160, 180), new(255, 230, 240)];
        // Each row holds half the width, the top and the bottom of a tier, as fractions of the
        // picture. The upper tier ends at 0.56, where the lower one begins, and is drawn second so
        // that it stands on the lower tier's icing.
        float[][] tiers = [[0.22f, 0.56f, 0.8f], [0.16f, 0.38f, 0.56f]];
        for (var i = 0; i < 2; i++)
        {
            var half = w * tiers[i][0];
            var top = h * tiers[i][1];
            var bottom = h * tiers[i][2];
            using var body = new SKPaint { IsAntialias = true, Color = layers[i] };
            c.DrawRect(cx - half, top, half * 2, bottom - top, body);
            // An oval at the bottom and one at the top turn the flat rectangle into a round tier.
            c.DrawOval(new SKRect(cx - half, bottom - (h * 0.03f), cx + half, bottom + (h * 0.03f)), body);
            using var icing = new SKPaint { IsAntialias = true, Color = new SKColor(255, 250, 252) };
            c.DrawOval(new SKRect(cx - half, top - (h * 0.03f), cx + half, top + (h * 0.03f)), icing);
            for (var d = 0; d < 9; d++)
            {
                // Centres nine drips in equal slots across the tier: for the lower one, 704 wide
                // from 448, the first is at about 487. Their lengths cycle through 0.03, 0.05 and
                // 0.07 of the height.
                var x = cx - half + (half * 2 * (d + 0.5f) / 9);
                c.DrawRoundRect(new SKRoundRect(new SKRect(x - 14, top, x + 14, top + (h * (0.03f + (0.02f * (d % 3))))), 14), icing);
            }

            for (var s = 0; s < 14; s++)
            {
                // The vertical range runs from 0.06 of the height below the tier's top to 0.02
                // above its bottom, which keeps sprinkles off the top icing; colours follow in
                // turn.
                Disc(c, cx - half + ((float)random.NextDouble() * half * 2), top + (h * 0.06f) + ((float)random.NextDouble() * (bottom - top - (h * 0.08f))), 6,
                    new[] { new SKColor(255, 90, 120), new SKColor(90, 170, 255), new SKColor(255, 210, 60) }[s % 3]);
            }
        }

        for (var i = 0; i < 5; i++)
        {
            // Five candles from 0.1 of the width left of the centre to 0.1 right of it, within the
            // upper tier's half width of 0.16. They end at 0.36 of the height, just inside the
            // icing oval even at the outer two.
            var x = cx - (w * 0.1f) + (i * w * 0.05f);
            var top = h * 0.27f;
            using var candle = new SKPaint { IsAntialias = true, Color = i % 2 == 0 ? new SKColor(120, 190, 255) : new SKColor(255, 200, 90) };
            c.DrawRoundRect(new SKRoundRect(new SKRect(x - 9, top, x + 9, h * 0.36f), 4), candle);
            Glow(c, x, top - 28, 60, new SKColor(255, 200, 100, 150));
            using var flame = new SKPath();
            flame.MoveTo(x, top - 52);
            flame.QuadTo(x + 16, top - 20, x, top - 6);
            flame.QuadTo(x - 16, top - 20, x, top - 52);
            Fill(c, flame, new SKColor(255, 210, 90));
            Disc(c, x, top - 18, 5, new SKColor(255, 250, 220));
        }
    }

    private static void MountainLake(SKCanvas c, int w, int h, Random random)
    {
        var horizon = h * 0.58f;
        // Draws one jagged ridge on the canvas it is given. Peaks rise 0.45 to 1 times peakScale ×
        // h above the horizon and the dips between them 0.25 times: for 0.32 and a height of 1200
        // that is 173 to 384 pixels against 96. The heights come from a sine, not from Random, so
        // a second drawing matches the first.
        void Range(SKCanvas c, float peakScale, SKColor rock, bool snow, float seedShift)
        {
            using var path = new SKPath();
            path.MoveTo(0, horizon);
            var peaks = new List<SKPoint>();
            for (var i = 0; i <= 6; i++)
            {
                var x = w * i / 6f;
                var y = horizon - (h * peakScale * (0.45f + (0.55f * MathF.Abs(MathF.Sin((i * 1.9f) + seedShift)))));
                peaks.Add(new SKPoint(x, y));
                path.LineTo(x, y);
                path.LineTo(x + (w / 12f), horizon - (h * peakScale * 0.25f));
            }

            path.LineTo(w, horizon);
            path.Close();
            Fill(c, path, rock);
            if (snow)
            {
                foreach (var p in peaks)
                {
                    using var cap = new SKPath();
                    cap.MoveTo(p.X, p.Y);
                    cap.LineTo(p.X + (w * 0.035f), p.Y + (h * 0.06f));
                    cap.LineTo(p.X, p.Y + (h * 0.045f));
                    cap.LineTo(p.X - (w * 0.03f), p.Y + (h * 0.06f));
                    cap.Close();
                    Fill(c, cap, new SKColor(250, 250, 255));
                }
            }
        }

        // Called once for the picture and once for the mirror image. It must stay free of random
        // draws, or the reflection would differ from the mountains above it.
        void Above(SKCanvas c)
        {
            Sky(c, w, h, 0.55f, new SKColor(120, 170, 230), new SKColor(230, 200, 210), new SKColor(255, 225, 190));
            Range(c, 0.32f, new SKColor(120, 120, 160), true, 0.4f);
            Range(c, 0.18f, new SKColor(70, 90, 110), false, 2.2f);
        }

        Above(c);

        // The lake mirrors what stands above it, darker and a little blue.
        using var upper = new SKBitmap(w, h);
        using (var offscreen = new SKCanvas(upper))
        {
            Above(offscreen);
        }

        using (var above = SKImage.FromBitmap(upper))
        {
            c.Save();
            c.ClipRect(new SKRect(0, horizon, w, h));
            // Together with the flip this sends y to 2 × horizon - y. With the horizon at 696,
            // that row stays in place and row 192 lands on the bottom edge at 1200. The clip keeps
            // the flipped picture off the real mountains.
            c.Translate(0, horizon * 2);
            c.Scale(1, -1);
            // SrcATop lays the blue over the image at alpha 120 of 255, a little under half, and
            // keeps the image's own alpha.
            using var mirror = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(30, 70, 110, 120), SKBlendMode.SrcATop) };
            c.DrawImage(above, 0, 0, mirror);
            c.Restore();
        }

        using var ripple = new SKPaint { IsAntialias = true, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 60) };
        for (var i = 0; i < 50; i++)
        {
            var y = horizon + 10 + ((float)random.NextDouble() * (h - horizon));
            var x = (float)random.NextDouble() * w;
            c.DrawLine(x, y, x + 40 + random.Next(80), y, ripple);
        }

        for (var i = 0; i < 9; i++)
        {
            // Five trees stand at the left and four at the right; i % 5 restarts the spacing at
            // 0.78 of the width. They are drawn after the mirror image and so do not appear in it.
            var x = (i < 5 ? w * 0.02f : w * 0.78f) + (i % 5 * w * 0.045f);
            var size = h * (0.16f + (0.05f * (i % 3)));
            using var tree = new SKPath();
            tree.MoveTo(x, horizon + 20 - size);
            tree.LineTo(x + (size * 0.22f), horizon + 20);
            tree.LineTo(x - (size * 0.22f), horizon + 20);
            tree.Close();
            Fill(c, tree, new SKColor(25, 60, 45));
        }
    }

    private static void AutumnForest(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 1f, new SKColor(255, 230, 170), new SKColor(250, 180, 100), new SKColor(160, 90, 50));
        Glow(c, w * 0.5f, h * 0.35f, w * 0.8f, new SKColor(255, 245, 210, 160));
        SKColor[] leaves = [new(230, 100, 40), new(245, 170, 50), new(200, 60, 40), new(250, 200, 80)];
        for (var i = 0; i < 7; i++)
        {
            var x = w * ((i + 0.5f) / 7f) + (random.Next(60) - 30);
            using var trunk = new SKPaint { IsAntialias = true, Color = new SKColor(90, 55, 35) };
            // The trunk reaches down to 0.8 of the height so that the ground, drawn later from
            // 0.72, covers its foot. Its top at 0.35 lies within the band where the leaf discs are
            // centred, 0.2 to 0.45.
            c.DrawRect(x - 18, h * 0.35f, 36, h * 0.45f, trunk);
            for (var k = 0; k < 16; k++)
            {
                var lx = x + (((float)random.NextDouble() - 0.5f) * w * 0.26f);
                var ly = (h * 0.2f) + ((float)random.NextDouble() * h * 0.25f);
                Disc(c, lx, ly, w * (0.04f + ((float)random.NextDouble() * 0.05f)), leaves[random.Next(leaves.Length)].WithAlpha(230));
            }
        }

        using var path = new SKPath();
        // The path narrows from 0.7 of the width at the bottom edge to 0.16 at the far end, which
        // gives the view depth. It is filled only after the ground, or the ground would hide it.
        path.MoveTo(w * 0.42f, h * 0.72f);
        path.LineTo(w * 0.58f, h * 0.72f);
        path.LineTo(w * 0.85f, h);
        path.LineTo(w * 0.15f, h);
        path.Close();
        using (var ground = new SKPaint { Color = new SKColor(150, 80, 40) })
        {
            c.DrawRect(0, h * 0.72f, w, h * 0.28f, ground);
        }

        Fill(c, path, new SKColor(210, 160, 100));
        for (var i = 0; i < 40; i++)
        {
            c.Save();
            // Leaves land anywhere on the picture, so some seem to be still falling. The oval is
            // centred on the origin and therefore turns about its own middle.
            c.Translate((float)random.NextDouble() * w, (float)random.NextDouble() * h);
            c.RotateDegrees(random.Next(360));
            using var leaf = new SKPath();
            leaf.AddOval(new SKRect(-14, -7, 14, 7));
            Fill(c, leaf, leaves[random.Next(leaves.Length)]);
            c.Restore();
        }
    }

    private static void CityDusk(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 0.7f, new SKColor(30, 40, 100), new SKColor(140, 80, 150), new SKColor(255, 150, 110));
        var ground = h * 0.7f;
        for (var layer = 0; layer < 2; layer++)
        {
            // Starting left of the edge lets the first building be cut off. Each round moves x on
            // by at least 64, so the loop ends.
            var x = -20f;
            while (x < w)
            {
                var bw = 60 + random.Next(110);
                // Back buildings reach 0.2 to 0.42 of the height and front ones 0.12 to 0.34, so
                // the lighter back row shows above the darker front one.
                var bh = (layer == 0 ? 0.2f : 0.12f) * h + random.Next((int)(h * 0.22f));
                var color = layer == 0 ? new SKColor(60, 50, 100) : new SKColor(30, 25, 60);
                using var b = new SKPaint { Color = color };
                c.DrawRect(x, ground - bh, bw, bh, b);
                if (layer == 1)
                {
                    using var lit = new SKPaint { Color = new SKColor(255, 220, 130) };
                    for (var wy = ground - bh + 14; wy < ground - 14; wy += 26)
                    {
                        for (var wx = x + 10; wx < x + bw - 14; wx += 22)
                        {
                            // About two windows in three are lit. The number of draws depends on
                            // the building's size, so changing the window spacing also moves later
                            // buildings and the reflections.
                            if (random.Next(3) > 0)
                            {
                                c.DrawRect(wx, wy, 10, 14, lit);
                            }
                        }
                    }
                }

                x += bw + (layer == 0 ? 10 : 4);
            }
        }

        using (var water = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, ground), new SKPoint(0, h), [new SKColor(40, 30, 80), new SKColor(15, 10, 35)], SKShaderTileMode.Clamp) })
        {
            c.DrawRect(0, ground, w, h - ground, water);
        }

        using var reflection = new SKPaint { IsAntialias = true, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 120; i++)
        {
            var x = (float)random.NextDouble() * w;
            var y = ground + 8 + ((float)random.NextDouble() * (h - ground) * 0.8f);
            // One paint serves all the strokes; only its colour changes, with alpha from 40 to
            // 139.
            reflection.Color = new SKColor(255, 200, 120, (byte)(40 + random.Next(100)));
            c.DrawLine(x, y, x + 10 + random.Next(30), y, reflection);
        }
    }

    private static void GardenHearts(SKCanvas c, int w, int h, Random random)
    {
        Sky(c, w, h, 1f, new SKColor(255, 214, 230), new SKColor(250, 180, 210), new SKColor(220, 150, 220));
        Bokeh(c, w, h, random, 40, [SKColors.White, new SKColor(255, 240, 250)], w * 0.1f);
        for (var i = 0; i < 14; i++)
        {
            var size = (int)(w * (0.08f + ((float)random.NextDouble() * 0.18f)));
            var heart = Painter.Heart("h", size, new[] { new SKColor(240, 60, 110), new SKColor(255, 120, 160), new SKColor(255, 255, 255, 220) }[i % 3]);
            c.Save();
            // Subtracting the size keeps the heart's square inside the picture before it is tilted
            // by up to 20 degrees about its own centre.
            c.Translate((float)random.NextDouble() * (w - size), (float)random.NextDouble() * (h - size));
            c.RotateDegrees(random.Next(40) - 20, size / 2f, size / 2f);
            c.DrawImage(heart.Texture.Image, 0, 0);
            c.Restore();
            heart.Texture.Dispose();
        }

        for (var i = 0; i < 3; i++)
        {
            var x = w * (0.25f + (i * 0.25f));
            var y = h * (0.3f + (0.2f * (i % 2)));
            foreach (var side in new[] { -1, 1 })
            {
                using var wing = new SKPath();
                // Side -1 mirrors side 1 about x: the upper wing spans 4 to 74 on the right and
                // -74 to -4 on the left. Both ovals share one path, so their overlap is filled
                // once and the translucent colour does not double.
                wing.AddOval(new SKRect(x + (side > 0 ? 4 : -74), y - 50, x + (side > 0 ? 74 : -4), y + 10));
                wing.AddOval(new SKRect(x + (side > 0 ? 4 : -54), y, x + (side > 0 ? 54 : -4), y + 50));
                Fill(c, wing, new SKColor(130, 90, 230, 220));
            }

            using var body = new SKPaint { IsAntialias = true, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round, Color = new SKColor(60, 30, 60) };
            // At 9 pixels wide the body covers the gap of 8 left between the wings.
            c.DrawLine(x, y - 40, x, y + 44, body);
        }
    }
}
