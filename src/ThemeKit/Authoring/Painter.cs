/*
 * Draws decoration pictures in code and returns them as sprites. The sprite methods hand a drawing
 * callback to Paint, which makes the surface, runs the callback once and turns the result into a
 * texture, so the callbacks only draw. FillGradient, HeartPath, StarPath, Lighten and Darken are
 * shared helpers for those callbacks. Coordinates are pixels with y running down, and most
 * measures are fractions of the requested size, so a shape keeps its proportions when the size
 * changes. No state is kept between calls, and within a callback later draws cover or blend with
 * earlier ones.
 */
using Scenery.Rendering;
using SkiaSharp;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>Shapes of confetti pieces; they are painted white so that an image's colour tints them.</summary>
public enum ConfettiShape
{
    Strip,
    Disc,
    Triangle,
    Curl,
    Star,
}

/// <summary>Line-art decorations for the margin of a photo print.</summary>
public enum DoodleShape
{
    Heart,
    Sun,
    Star,
    Flower,
    Swirl,
}

/// <summary>
/// Paints the pictures of theme packages with SkiaSharp: gradients, soft bokeh, paper cards and their
/// shadows, rings, confetti, hearts, sparkles, balloons and other decorations without text. Everything is
/// drawn from its parameters (and a seed where it scatters things), so the same call gives the same pixels.
/// </summary>
public static class Painter
{
    /// <summary>A sprite of the given pixel size drawn by the callback onto a transparent canvas.</summary>
    public static Sprite Paint(string name, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Create gives null for a size it cannot allocate, such as a width of 0, so the call fails
        // here before the callback runs.
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot paint a {width} x {height} picture");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        // The snapshot is an immutable image that stays valid after the surface is disposed on
        // return. It is handed to the texture, so it must not be disposed here.
        var texture = new Texture2D(surface.Snapshot()) { Name = name };
        return new Sprite(texture, name: name);
    }

    /// <summary>A gradient from top to bottom through the colours, evenly spaced unless stops are given.</summary>
    public static Sprite VerticalGradient(string name, int width, int height, SKColor[] colors, float[]? stops = null) =>
        Paint(name, width, height, c => FillGradient(c, width, height, colors, stops));

    /// <summary>A white disc whose edge fades out; tinted by the image colour it makes bokeh and glows.</summary>
    public static Sprite SoftDisc(string name, int size, float solid = 0.35f) => Paint(name, size, size, c =>
    {
        var r = size / 2f;
        using var paint = new SKPaint { IsAntialias = true };
        // Fully white up to the solid share of the radius, then fading in two steps. With size 100
        // and solid 0.35 the radius is 50: white until 17.5 px, alpha 110 at 33.75 px, nothing at
        // 50 px. The stops must ascend, so solid belongs between 0 and 1.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [SKColors.White, SKColors.White, new SKColor(255, 255, 255, 110), SKColors.Transparent], [0f, solid, (solid + 1) / 2, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(r, r, r, paint);
    });

    /// <summary>A bokeh highlight: a soft disc with a slightly brighter rim, as an out-of-focus light looks.</summary>
    public static Sprite Bokeh(string name, int size) => Paint(name, size, size, c =>
    {
        var r = size / 2f;
        using var paint = new SKPaint { IsAntialias = true };
        // The gradient ends at 96% of the radius, so the outermost ring of the circle is empty and
        // no edge shows. For size 100 alpha climbs to 210 at 43.2 px from the centre and drops to
        // 0 at 48 px, which makes the rim.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r * 0.96f,
            [new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 210), SKColors.Transparent],
            [0f, 0.7f, 0.9f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(r, r, r, paint);
    });

    /// <summary>A backdrop: a vertical gradient scattered with soft out-of-focus lights.</summary>
    public static Sprite Backdrop(string name, int width, int height, SKColor[] gradient, SKColor[] lights, int lightCount, int seed) =>
        Paint(name, width, height, c =>
        {
            // The gradient has to be down first, because the lights are screened onto it and can
            // only brighten what is already there.
            FillGradient(c, width, height, gradient, null);
            // The picture depends on the order in which numbers are drawn: x, y, two for the
            // radius, the colour index, then the alpha. Adding or moving a draw changes the
            // picture for existing seeds.
            var random = new Random(seed);
            using var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen };
            for (var i = 0; i < lightCount; i++)
            {
                var x = (float)random.NextDouble() * width;
                var y = (float)random.NextDouble() * height;
                // Multiplying two random numbers favours small lights with a few large ones. The
                // radius runs from 2% to just under 12% of the longer side: for 1080 x 1920 from
                // 38 to 230 px, about 86 px on average.
                var r = (float)(0.02 + (random.NextDouble() * random.NextDouble() * 0.1)) * Math.Max(width, height);
                // Alpha falls between 40 and 129 and replaces the light's own. The palette needs
                // at least one colour unless lightCount is 0, since an index is read from it for
                // each light.
                var color = lights[random.Next(lights.Length)].WithAlpha((byte)(40 + random.Next(90)));
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
                    [color, color.WithAlpha((byte)(color.Alpha * 0.8f)), SKColors.Transparent], [0f, 0.75f, 1f], SKShaderTileMode.Clamp);
                c.DrawCircle(x, y, r, paint);
            }

            // A soft vignette keeps the eye in the middle.
            using var vignette = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), Math.Max(width, height) * 0.75f,
                    [SKColors.Transparent, new SKColor(0, 0, 0, 90)], [0.55f, 1f], SKShaderTileMode.Clamp),
            };
            // Drawn last so that it darkens the lights too. For 1080 x 1920 the radius is 1440 px
            // and the darkening starts 792 px from the centre, so the middles of the long sides
            // stay clear while the corners, about 1101 px out, reach an alpha near 43.
            c.DrawRect(0, 0, width, height, vignette);
        });

    /// <summary>A card of paper: rounded corners, a faint gradient and grain.</summary>
    public static Sprite Paper(string name, int width, int height, float radius, SKColor top, SKColor bottom, int seed) =>
        Paint(name, width, height, c =>
        {
            var rect = new SKRoundRect(new SKRect(0, 0, width, height), radius);
            // The end point is shifted by 30% of the width, which tilts the gradient slightly away
            // from the vertical.
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width * 0.3f, height), [top, bottom], SKShaderTileMode.Clamp),
            };
            c.DrawRoundRect(rect, paint);
            c.Save();
            // Without the clip, specks would land on the transparent pixels outside the rounded
            // corners.
            c.ClipRoundRect(rect, antialias: true);
            var random = new Random(seed);
            using var grain = new SKPaint { IsAntialias = false };
            // One speck per 40 pixels of area, so a 400 x 600 card gets 6000 and the density is
            // the same at any size.
            for (var i = 0; i < width * height / 40; i++)
            {
                // Dark and light specks are equally likely and nearly transparent, so the grain
                // shows only through their number. Here too the order of the random draws (tone,
                // x, y) fixes the pattern for a seed.
                grain.Color = random.Next(2) == 0 ? new SKColor(0, 0, 0, 6) : new SKColor(255, 255, 255, 10);
                c.DrawRect(random.Next(width), random.Next(height), 1.5f, 1.5f, grain);
            }

            c.Restore();
        });

    /// <summary>
    /// The shadow of a rounded card: a blurred dark rounded rectangle with a margin of
    /// <paramref name="blur"/> × 3 pixels around the card's size on every side.
    /// </summary>
    public static Sprite Shadow(string name, int width, int height, float radius, float blur, byte alpha = 150)
    {
        // The blur value is the sigma of a Gaussian, which has all but vanished three sigmas out,
        // so the shadow is not cut off at the sprite's edge. A 300 x 400 card with blur 12 gets a
        // margin of 36 and a 372 x 472 sprite; whoever places it must allow for that margin to
        // line it up with the card.
        var margin = (int)MathF.Ceiling(blur * 3);
        return Paint(name, width + (2 * margin), height + (2 * margin), c =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(20, 10, 5, alpha),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
            };
            c.DrawRoundRect(new SKRoundRect(new SKRect(margin, margin, margin + width, margin + height), radius), paint);
        });
    }

    /// <summary>A ring: a circle outline, optionally with a dotted outer band.</summary>
    public static Sprite Ring(string name, int size, float thickness, SKColor color, SKColor? dots = null, float cornerRadius = -1) =>
        Paint(name, size, size, c =>
        {
            // A stroke is centred on its outline, so half the thickness plus 1 px keeps a plain
            // ring inside the sprite. With dots it moves further in to leave room for the band: at
            // thickness 10 the inset is 19 and the ring covers 14 to 24 px from the edge.
            var inset = dots.HasValue ? thickness * 1.9f : thickness / 2 + 1;
            var rect = new SKRect(inset, inset, size - inset, size - inset);
            // A negative corner radius, the default, means a full circle; 0 gives square corners.
            var radius = cornerRadius < 0 ? rect.Width / 2 : cornerRadius;
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = thickness, Color = color };
            c.DrawRoundRect(new SKRoundRect(rect, radius), paint);
            if (dots is { } d)
            {
                var outer = new SKRect(thickness * 0.5f, thickness * 0.5f, size - (thickness * 0.5f), size - (thickness * 0.5f));
                using var path = new SKPath();
                // The band's outline lies 1.4 thicknesses outside the ring's (inset 0.5 against
                // 1.9), so its corner radius grows by the same amount and the two stay parallel
                // round the corners.
                path.AddRoundRect(new SKRoundRect(outer, cornerRadius < 0 ? outer.Width / 2 : cornerRadius + (thickness * 1.4f)));
                // The dashes are almost without length, so the round caps turn them into dots as
                // wide as the stroke. At thickness 10 that is a dot about 5.5 px wide every 13.1
                // px.
                using var dotted = new SKPaint
                {
                    IsAntialias = true,
                    Style = SKPaintStyle.Stroke,
                    StrokeWidth = thickness * 0.55f,
                    StrokeCap = SKStrokeCap.Round,
                    Color = d,
                    PathEffect = SKPathEffect.CreateDash([0.1f, thickness * 1.3f], 0),
                };
                c.DrawPath(path, dotted);
            }
        });

    /// <summary>A heart, filled, with a soft highlight.</summary>
    public static Sprite Heart(string name, int size, SKColor color) => Paint(name, size, size, c =>
    {
        using var path = HeartPath(size * 0.08f, size * 0.1f, size * 0.84f);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, paint);
        using var shine = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(size * 0.33f, size * 0.3f), size * 0.3f,
                [new SKColor(255, 255, 255, 120), SKColors.Transparent], SKShaderTileMode.Clamp),
        };
        // Filling the same path again confines the highlight to the heart; beyond the gradient's
        // radius it adds nothing.
        c.DrawPath(path, shine);
    });

    /// <summary>A four-pointed sparkle with a glow, white unless a colour is given.</summary>
    public static Sprite Sparkle(string name, int size, SKColor? color = null) => Paint(name, size, size, c =>
    {
        var col = color ?? SKColors.White;
        var r = size / 2f;
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r * 0.7f, [col.WithAlpha(130), col.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r * 0.7f, glow);
        // An inner radius of only 16% of r draws the points out thin, and starting at -90 degrees
        // puts them up, right, down and left. The star comes after the glow so that its edges stay
        // crisp.
        using var path = StarPath(r, r, r * 0.98f, r * 0.16f, 4, -90);
        using var paint = new SKPaint { IsAntialias = true, Color = col };
        c.DrawPath(path, paint);
    });

    /// <summary>A confetti piece in white.</summary>
    public static Sprite Confetti(string name, ConfettiShape shape, int width, int height) => Paint(name, width, height, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        switch (shape)
        {
            case ConfettiShape.Strip:
                // This shape and the others below keep clear of the sprite's border, which leaves
                // room for antialiased edges.
                c.DrawRoundRect(new SKRoundRect(new SKRect(1, 1, width - 1, height - 1), Math.Min(width, height) * 0.2f), paint);
                break;
            case ConfettiShape.Disc:
                c.DrawOval(new SKRect(1, 1, width - 1, height - 1), paint);
                break;
            case ConfettiShape.Triangle:
                using (var tri = new SKPath())
                {
                    tri.MoveTo(width / 2f, 1);
                    tri.LineTo(width - 1, height - 1);
                    tri.LineTo(1, height - 1);
                    tri.Close();
                    c.DrawPath(tri, paint);
                }

                break;
            case ConfettiShape.Curl:
                paint.Style = SKPaintStyle.Stroke;
                // The stroke width also sets how far the line stays from the edges. For 20 x 40 it
                // is 5.6, so the line swings 4.4 px either side of the centre and runs from y 5.6
                // to 34.4, with its round caps still inside.
                paint.StrokeWidth = width * 0.28f;
                paint.StrokeCap = SKStrokeCap.Round;
                using (var curl = new SKPath())
                {
                    curl.MoveTo(width / 2f, paint.StrokeWidth);
                    for (var i = 1; i <= 24; i++)
                    {
                        var u = i / 24f;
                        // The sine covers three half waves from top to bottom, drawn as 24 short
                        // segments.
                        curl.LineTo((width / 2f) + (MathF.Sin(u * MathF.PI * 3) * (width / 2f - paint.StrokeWidth)), paint.StrokeWidth + (u * (height - (2 * paint.StrokeWidth))));
                    }

                    c.DrawPath(curl, paint);
                }

                break;
            // Draws Star, and also any value that is not a named shape.
            default:
                using (var star = StarPath(width / 2f, height / 2f, Math.Min(width, height) / 2f - 1, Math.Min(width, height) / 4.5f, 5, -90))
                {
                    c.DrawPath(star, paint);
                }

                break;
        }
    });

    /// <summary>A party balloon with a highlight, a knot and a curly string below.</summary>
    public static Sprite Balloon(string name, int width, int height, SKColor color) => Paint(name, width, height, c =>
    {
        // The body takes the top 62% of the height, and the rest is left for the knot and string.
        var bh = height * 0.62f;
        // This rectangle only places control points, which the curves pull towards without
        // reaching. At width 100 its left is 6, yet the balloon's own edge comes to about x 15.
        var body = new SKRect(width * 0.06f, 2, width * 0.94f, bh);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(width * 0.36f, bh * 0.3f), width * 0.8f,
                [Lighten(color, 0.35f), color, Darken(color, 0.3f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        using (var balloon = new SKPath())
        {
            balloon.MoveTo(width / 2f, bh);
            // The outline climbs the left side from the bottom tip to the top, and the next curve
            // mirrors it down the right. Change both together or the balloon turns lopsided.
            balloon.CubicTo(body.Left - (width * 0.05f), bh * 0.72f, body.Left, body.Top, width / 2f, body.Top);
            balloon.CubicTo(body.Right, body.Top, body.Right + (width * 0.05f), bh * 0.72f, width / 2f, bh);
            balloon.Close();
            c.DrawPath(balloon, paint);
        }

        using var knot = new SKPaint { IsAntialias = true, Color = Darken(color, 0.15f) };
        using (var k = new SKPath())
        {
            // Starting 2 px above the body's tip makes the knot overlap it, so no gap opens
            // between them.
            k.MoveTo(width / 2f, bh - 2);
            k.LineTo((width / 2f) + (width * 0.06f), bh + (width * 0.08f));
            k.LineTo((width / 2f) - (width * 0.06f), bh + (width * 0.08f));
            k.Close();
            c.DrawPath(k, knot);
        }

        using var highlight = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150) };
        c.DrawOval(new SKRect(width * 0.22f, bh * 0.12f, width * 0.36f, bh * 0.34f), highlight);
        using var thread = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, width * 0.018f), Color = new SKColor(255, 255, 255, 190) };
        using var s = new SKPath();
        s.MoveTo(width / 2f, bh + (width * 0.08f));
        for (var i = 1; i <= 30; i++)
        {
            var u = i / 30f;
            // Two full waves that start at the knot's base and stop just short of the bottom. For
            // 100 x 200 the string runs from y 132 to 198 and swings 7 px to each side.
            s.LineTo((width / 2f) + (MathF.Sin(u * MathF.PI * 4) * width * 0.07f), bh + (width * 0.08f) + (u * (height - bh - (width * 0.1f))));
        }

        c.DrawPath(s, thread);
    });

    /// <summary>Rays of light around a soft core, for title cards.</summary>
    public static Sprite SunBurst(string name, int size, SKColor color, int rays = 16) => Paint(name, size, size, c =>
    {
        var r = size / 2f;
        using var rayPaint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, [color.WithAlpha(150), color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        using var path = new SKPath();
        for (var i = 0; i < rays; i++)
        {
            // Each ray is a wedge around its own direction, narrower than the spacing so that gaps
            // remain. With 16 rays the spacing is 22.5 degrees and a wedge about 8.7 wide. With 0
            // rays the loop is skipped and only the core is drawn.
            var a0 = (i * 2 * MathF.PI / rays) - (MathF.PI / rays / 2.6f);
            var a1 = (i * 2 * MathF.PI / rays) + (MathF.PI / rays / 2.6f);
            path.MoveTo(r, r);
            path.LineTo(r + (MathF.Cos(a0) * r), r + (MathF.Sin(a0) * r));
            path.LineTo(r + (MathF.Cos(a1) * r), r + (MathF.Sin(a1) * r));
            path.Close();
        }

        // The wedges' tips lie where the gradient has faded to nothing, so their straight ends do
        // not show. The core goes on afterwards and hides the point where they meet.
        c.DrawPath(path, rayPaint);
        using var core = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r * 0.42f, [SKColors.White.WithAlpha(230), color.WithAlpha(200), color.WithAlpha(0)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r * 0.42f, core);
    });

    /// <summary>A strip of translucent paper tape with torn ends.</summary>
    public static Sprite Tape(string name, int width, int height, SKColor color) => Paint(name, width, height, c =>
    {
        using var path = new SKPath();
        // An even count makes both ends finish on an inner point at the bottom, matching the
        // corners at the top.
        const int teeth = 6;
        path.MoveTo(4, 0);
        path.LineTo(width - 4, 0);
        for (var i = 1; i <= teeth; i++)
        {
            // Odd points touch the sprite's edge and even ones sit 4 px in, a depth that does not
            // scale with the tape. Dividing by a float keeps the steps exact when the height is
            // not a multiple of the count.
            path.LineTo(width - (i % 2 == 0 ? 4 : 0), height * i / (float)teeth);
        }

        path.LineTo(4, height);
        // Runs upwards, because the outline goes clockwise and has to end at the top left where it
        // began.
        for (var i = teeth - 1; i >= 0; i--)
        {
            path.LineTo(i % 2 == 0 ? 4 : 0, height * i / (float)teeth);
        }

        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, paint);
        using var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 40) };
        c.DrawRect(0, height * 0.2f, width, height * 0.15f, stripe);
    });

    /// <summary>A small hand-drawn decoration in ink.</summary>
    public static Sprite Doodle(string name, DoodleShape shape, int size, SKColor ink) => Paint(name, size, size, c =>
    {
        using var pen = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = size * 0.06f,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = ink,
        };
        // The margin is wider than half the pen (12% of the size against 3%), so the strokes that
        // use it are not cut off at the border.
        var m = size * 0.12f;
        var r = size / 2f;
        switch (shape)
        {
            case DoodleShape.Heart:
                using (var heart = HeartPath(m, m, size - (2 * m)))
                {
                    c.DrawPath(heart, pen);
                }

                break;
            case DoodleShape.Sun:
                c.DrawCircle(r, r, size * 0.18f, pen);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    // Rays start clear of the disc even with the pen's width and caps counted. At
                    // size 100 the disc's ink ends 21 px from the centre and a ray's begins at 25.
                    c.DrawLine(r + (MathF.Cos(a) * size * 0.28f), r + (MathF.Sin(a) * size * 0.28f), r + (MathF.Cos(a) * size * 0.42f), r + (MathF.Sin(a) * size * 0.42f), pen);
                }

                break;
            case DoodleShape.Star:
                using (var star = StarPath(r, r, r - m, (r - m) * 0.45f, 5, -90))
                {
                    c.DrawPath(star, pen);
                }

                break;
            case DoodleShape.Flower:
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3;
                    // Neighbouring petals have centres 0.22 of the size apart but radii of 0.14,
                    // so their outlines cross.
                    c.DrawCircle(r + (MathF.Cos(a) * size * 0.22f), r + (MathF.Sin(a) * size * 0.22f), size * 0.14f, pen);
                }

                c.DrawCircle(r, r, size * 0.07f, pen);
                break;
            // Draws Swirl, and also any value that is not a named shape.
            default:
                using (var swirl = new SKPath())
                {
                    swirl.MoveTo(r, r);
                    for (var i = 1; i <= 60; i++)
                    {
                        var u = i / 60f;
                        // Angle and radius grow together, which gives an evenly spaced spiral of
                        // two and a quarter turns. Its 60 segments turn 13.5 degrees each, and it
                        // ends straight below the centre.
                        var a = u * MathF.PI * 4.5f;
                        swirl.LineTo(r + (MathF.Cos(a) * u * (r - m)), r + (MathF.Sin(a) * u * (r - m)));
                    }

                    c.DrawPath(swirl, pen);
                }

                break;
        }
    });

    /// <summary>A thin line that fades at both ends with a small diamond in the middle.</summary>
    public static Sprite Divider(string name, int width, int height, SKColor color) => Paint(name, width, height, c =>
    {
        var y = height / 2f;
        // One gradient spans the whole width and serves both halves, so each fades towards its
        // outer end only. At width 400 the colour is full between x 120 and 280.
        using var line = new SKPaint
        {
            IsAntialias = true,
            StrokeWidth = Math.Max(1.5f, height * 0.12f),
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(width, y),
                [color.WithAlpha(0), color, color, color.WithAlpha(0)], [0f, 0.3f, 0.7f, 1f], SKShaderTileMode.Clamp),
        };
        // Each half stops one sprite height from the centre, leaving a gap round the diamond. For
        // 400 x 20 the lines end at 180 and resume at 220, while the diamond covers 191 to 209. If
        // the width is less than twice the height, both lines fall outside the sprite and only the
        // diamond is left.
        c.DrawLine(0, y, (width / 2f) - height, y, line);
        c.DrawLine((width / 2f) + height, y, width, y, line);
        using var diamond = new SKPath();
        diamond.MoveTo(width / 2f, y - (height * 0.45f));
        diamond.LineTo((width / 2f) + (height * 0.45f), y);
        diamond.LineTo(width / 2f, y + (height * 0.45f));
        diamond.LineTo((width / 2f) - (height * 0.45f), y);
        diamond.Close();
        using var fill = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(diamond, fill);
    });

    /// <summary>A soft dark ellipse behind text, so it stays readable over any photo.</summary>
    public static Sprite Scrim(string name, int width, int height, SKColor color) => Paint(name, width, height, c =>
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), width / 2f,
                [color, color.WithAlpha((byte)(color.Alpha / 2)), color.WithAlpha(0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        // Squashes the canvas about its middle row, which turns the circle and its gradient into
        // an ellipse that fits the sprite. For 600 x 200 the factor is 1/3, so the radius of 300
        // becomes 100 vertically. The cast matters: integer division would give 0 here.
        c.Scale(1, (float)height / width, 0, height / 2f);
        c.DrawCircle(width / 2f, height / 2f, width / 2f, paint);
    });

    /// <summary>A rounded pill, for badges behind short texts.</summary>
    public static Sprite Pill(string name, int width, int height, SKColor fill, SKColor? border = null) => Paint(name, width, height, c =>
    {
        // The border is 4 px wide and centred on this outline, so it reaches 2 px outwards and the
        // inset of 3 leaves 1 px to spare. A radius of half the inner height makes the ends
        // semicircles: 27 for a height of 60.
        var rect = new SKRoundRect(new SKRect(3, 3, width - 3, height - 3), (height - 6) / 2f);
        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        c.DrawRoundRect(rect, paint);
        if (border is { } b)
        {
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = b };
            c.DrawRoundRect(rect, edge);
        }
    });

    /// <summary>
    /// Moves each channel the given share of the way to 255 and keeps alpha. Fractions are cut off:
    /// 100 at 0.5 gives 177. The amount must lie between 0 and 1 for the results to fit a byte.
    /// </summary>
    public static SKColor Lighten(SKColor c, float amount) => new(
        (byte)(c.Red + ((255 - c.Red) * amount)), (byte)(c.Green + ((255 - c.Green) * amount)), (byte)(c.Blue + ((255 - c.Blue) * amount)), c.Alpha);

    /// <summary>
    /// Scales each channel towards 0 and keeps alpha, for amounts from 0 to 1; 155 at 0.5 gives 77.
    /// </summary>
    public static SKColor Darken(SKColor c, float amount) => new(
        (byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    /// <summary>
    /// Covers the whole area from y 0 to the given height. Null stops space the colours evenly;
    /// otherwise there must be one stop per colour, in ascending order.
    /// </summary>
    internal static void FillGradient(SKCanvas c, int width, int height, SKColor[] colors, float[]? stops)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), colors, stops, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>
    /// Traces a heart inside the square at x, y: from the bottom tip up the left lobe, down to the
    /// notch, then the mirror image on the right. At size 100 from the origin the tip is (50, 92),
    /// the lobes peak at (27, 5) and (73, 5), and the notch is (50, 24). An edit to one half needs
    /// its mirror in the other. The caller disposes the path.
    /// </summary>
    internal static SKPath HeartPath(float x, float y, float size)
    {
        var path = new SKPath();
        path.MoveTo(x + (size / 2), y + (size * 0.92f));
        path.CubicTo(x - (size * 0.05f), y + (size * 0.55f), x, y + (size * 0.05f), x + (size * 0.27f), y + (size * 0.05f));
        path.CubicTo(x + (size * 0.4f), y + (size * 0.05f), x + (size * 0.48f), y + (size * 0.14f), x + (size / 2), y + (size * 0.24f));
        path.CubicTo(x + (size * 0.52f), y + (size * 0.14f), x + (size * 0.6f), y + (size * 0.05f), x + (size * 0.73f), y + (size * 0.05f));
        path.CubicTo(x + size, y + (size * 0.05f), x + (size * 1.05f), y + (size * 0.55f), x + (size / 2), y + (size * 0.92f));
        path.Close();
        return path;
    }

    /// <summary>
    /// Walks round the centre through twice as many corners as points, alternating outer and inner
    /// radius. Because y runs down, -90 degrees is straight up and angles grow clockwise: five
    /// points from -90 give an outer corner at -90, an inner one at -54 and an outer one at -18.
    /// The caller disposes the path.
    /// </summary>
    internal static SKPath StarPath(float cx, float cy, float outer, float inner, int points, float startDegrees)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (startDegrees + (i * 180f / points)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }
}
