using SkiaSharp;

namespace Scenery.Typography;

/// <summary>A stretch of one style and one direction of a line, shaped, at its place in visual order.</summary>
internal readonly record struct ShapedSegment(int Span, string Text, SKFont Font, ShapedRun Shaped)
{
    /// <summary>The advance at the font's size, in canvas units.</summary>
    public float Width => Shaped.Advance * Font.Size;

    /// <summary>The glyphs as a blob with its origin at the segment's start on the baseline; null when there are none.</summary>
    public SKTextBlob? CreateBlob()
    {
        using var builder = new SKTextBlobBuilder();
        var any = false;
        var size = Font.Size;
        var x = 0f;
        foreach (var run in Shaped.Runs)
        {
            if (run.Glyphs.Length > 0)
            {
                var buffer = builder.AllocatePositionedRun(FallbackFonts.FontFor(run.Face, Font), run.Glyphs.Length);
                var glyphs = buffer.Glyphs;
                var positions = buffer.Positions;
                for (var g = 0; g < run.Glyphs.Length; g++)
                {
                    glyphs[g] = run.Glyphs[g];
                    positions[g] = new SKPoint(x + (run.Positions[g].X * size), run.Positions[g].Y * size);
                }

                any = true;
            }

            x += run.Advance * size;
        }

        return any ? builder.Build() : null;
    }
}

/// <summary>
/// Lays out one line of styled text: splits it into runs of one direction (<see cref="BidiLevels"/>), puts
/// them in visual order, and shapes each with its style's font (<see cref="TextShaper"/>). Measuring a text
/// goes through the same path as drawing it, so widths used for wrapping and alignment match what is drawn.
/// </summary>
internal static class LineShaper
{
    /// <summary>
    /// How far each character of the spans' text moves the pen when the spans are shaped as one line, in
    /// canvas units; a glyph made of several characters counts at its first. Summed over a stretch this is
    /// the stretch's width in that line, which is what wrapping measures words with.
    /// </summary>
    public static float[] Advances(IReadOnlyList<(string Text, SKFont Font)> spans, bool rightToLeft)
    {
        var advances = new float[spans.Sum(s => s.Text.Length)];
        foreach (var (segment, start) in ShapeWithStarts(spans, rightToLeft))
        {
            var size = segment.Font.Size;
            foreach (var run in segment.Shaped.Runs)
            {
                for (var g = 0; g < run.Glyphs.Length; g++)
                {
                    advances[start + run.Clusters[g]] += run.Advances[g] * size;
                }
            }
        }

        return advances;
    }

    /// <summary>Shapes the spans of a line, given in reading order; returns the segments from left to right.</summary>
    public static List<ShapedSegment> Shape(IReadOnlyList<(string Text, SKFont Font)> spans, bool rightToLeft) =>
        ShapeWithStarts(spans, rightToLeft).Select(s => s.Segment).ToList();

    private static List<(ShapedSegment Segment, int Start)> ShapeWithStarts(IReadOnlyList<(string Text, SKFont Font)> spans, bool rightToLeft)
    {
        var text = spans.Count == 1 ? spans[0].Text : string.Concat(spans.Select(s => s.Text));
        var segments = new List<(int Span, int Start, int Length, byte Level)>();
        if (!rightToLeft && !BidiLevels.HasRightToLeft(text))
        {
            var start = 0;
            for (var s = 0; s < spans.Count; s++)
            {
                segments.Add((s, start, spans[s].Text.Length, 0));
                start += spans[s].Text.Length;
            }
        }
        else
        {
            var levels = BidiLevels.Resolve(text, rightToLeft);
            var start = 0;
            for (var s = 0; s < spans.Count; s++)
            {
                var end = start + spans[s].Text.Length;
                var i = start;
                while (i < end)
                {
                    var j = i + 1;
                    while (j < end && levels[j] == levels[i])
                    {
                        j++;
                    }

                    segments.Add((s, i, j - i, levels[i]));
                    i = j;
                }

                start = end;
            }

            segments = BidiLevels.VisualOrder(segments, g => g.Level);
        }

        var shaped = new List<(ShapedSegment Segment, int Start)>(segments.Count);
        foreach (var (span, start, length, level) in segments)
        {
            if (length == 0)
            {
                continue;
            }

            var piece = start == 0 && length == text.Length ? text : text.Substring(start, length);
            var font = spans[span].Font;
            shaped.Add((new ShapedSegment(span, piece, font, TextShaper.Shape(piece, font.Typeface, (level & 1) == 1)), start));
        }

        return shaped;
    }
}
