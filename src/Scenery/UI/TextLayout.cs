using System.Globalization;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Typography;
using SkiaSharp;

namespace Scenery.UI;

/// <summary>A stretch of text in one style.</summary>
internal readonly record struct TextRun(string Text, bool Bold, bool Italic, float Size, Color? Color);

/// <summary>A piece of a laid-out line: one font and colour, at an offset from the line's start.</summary>
internal readonly record struct TextPiece(string Text, float X, float Width, SKFont Font, Color? Color)
{
    /// <summary>The glyphs, made once with the layout so that drawing a frame does not shape text again.</summary>
    public SKTextBlob? Blob { get; init; }
}

internal sealed class TextLine
{
    public List<TextPiece> Pieces { get; } = [];

    public float Width { get; set; }

    /// <summary>Distance from the line's top to its baseline.</summary>
    public float Ascent { get; set; }

    public float Height { get; set; }
}

/// <summary>
/// Lines of styled text broken greedily at spaces to fit a width; a word longer than the width is broken
/// between characters. Each line is shaped (<see cref="LineShaper"/>): right-to-left stretches are put in
/// visual order in the direction of their paragraph, and characters the font lacks come from the fallback
/// faces. Its pieces are then in visual order, one per stretch of one style and direction. Immutable once
/// built, so components can share and cache it.
/// </summary>
internal sealed class TextLayout
{
    private TextLayout(List<TextLine> lines)
    {
        Lines = lines;
        foreach (var line in lines)
        {
            Width = MathF.Max(Width, line.Width);
            Height += line.Height;
        }
    }

    public List<TextLine> Lines { get; }

    public float Width { get; }

    public float Height { get; }

    public static TextLayout Build(IReadOnlyList<TextRun> runs, FontAsset fontAsset, float maxWidth, float lineSpacing)
    {
        var fonts = runs.Select(r => fontAsset.GetFont(Math.Max(r.Size, 0.01f), r.Bold, r.Italic)).ToArray();
        var plain = runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
        var directions = ParagraphDirections(plain);
        var builder = new Builder(maxWidth, lineSpacing, directions, Advances(runs, fonts, plain, directions));
        var offset = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            builder.Font = fonts[r];
            builder.Color = runs[r].Color;
            builder.Add(runs[r].Text, offset);
            offset += runs[r].Text.Length;
        }

        return new TextLayout(builder.Finish());
    }

    /// <summary>Whether each paragraph (text between newlines) reads right to left, from its first strong letter.</summary>
    private static bool[] ParagraphDirections(string text)
    {
        if (!BidiLevels.HasRightToLeft(text))
        {
            return [];
        }

        return text.Split('\n').Select(p => BidiLevels.IsRightToLeft(p)).ToArray();
    }

    /// <summary>The advance of every character with each paragraph shaped as one line, to measure words in their context.</summary>
    private static float[] Advances(IReadOnlyList<TextRun> runs, SKFont[] fonts, string plain, bool[] directions)
    {
        var advances = new float[plain.Length];
        var spans = new List<(string Text, SKFont Font)>();
        var paragraph = 0;
        var paragraphStart = 0;
        var offset = 0;

        void EndParagraph()
        {
            if (spans.Count > 0)
            {
                LineShaper.Advances(spans, paragraph < directions.Length && directions[paragraph]).CopyTo(advances, paragraphStart);
                spans.Clear();
            }
        }

        for (var r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text;
            var start = 0;
            for (var i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n')
                {
                    continue;
                }

                if (i > start)
                {
                    spans.Add((text[start..i], fonts[r]));
                }

                if (i < text.Length)
                {
                    EndParagraph();
                    paragraph++;
                    paragraphStart = offset + i + 1;
                }

                start = i + 1;
            }

            offset += text.Length;
        }

        EndParagraph();
        return advances;
    }

    private sealed class Builder(float maxWidth, float lineSpacing, bool[] rightToLeft, float[] advances)
    {
        private readonly List<TextLine> _lines = [];
        private readonly List<TextPiece> _pieces = [];
        private float _x;
        private bool _afterWrap;
        private SKFont? _lineFont;
        private int _paragraph;
        private int _offset;

        public SKFont Font { get; set; } = null!;

        public Color? Color { get; set; }

        /// <summary>Adds a run's text, which starts at an offset in the whole text.</summary>
        public void Add(string text, int offset)
        {
            _offset = offset;
            _lineFont ??= Font;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\n')
                {
                    EndLine(trim: false);
                    _afterWrap = false;
                    _paragraph++;
                    i++;
                    continue;
                }

                if (c == '\r')
                {
                    i++;
                    continue;
                }

                var start = i;
                var space = char.IsWhiteSpace(c);
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && char.IsWhiteSpace(text[i]) == space)
                {
                    i++;
                }

                var token = text[start..i];
                if (space)
                {
                    if (!_afterWrap || _pieces.Count > 0)
                    {
                        Append(token, Measure(start, i));
                    }
                }
                else
                {
                    AddWord(token, start);
                }
            }
        }

        public List<TextLine> Finish()
        {
            EndLine(trim: false);
            return _lines;
        }

        private void AddWord(string word, int start)
        {
            var width = Measure(start, start + word.Length);
            if (_x + width > maxWidth && _x > 0)
            {
                EndLine(trim: true);
                _afterWrap = true;
            }

            if (width <= maxWidth)
            {
                Append(word, width);
                return;
            }

            // Longer than a whole line: break between characters, keeping surrogate pairs together.
            var enumerator = StringInfo.GetTextElementEnumerator(word);
            var chunkStart = 0;
            var chunkWidth = 0f;
            while (enumerator.MoveNext())
            {
                var element = (string)enumerator.Current;
                var w = Measure(start + enumerator.ElementIndex, start + enumerator.ElementIndex + element.Length);
                if (_x + chunkWidth + w > maxWidth && (_x > 0 || chunkWidth > 0))
                {
                    Append(word[chunkStart..enumerator.ElementIndex], chunkWidth);
                    EndLine(trim: true);
                    _afterWrap = true;
                    chunkStart = enumerator.ElementIndex;
                    chunkWidth = 0;
                }

                chunkWidth += w;
            }

            Append(word[chunkStart..], chunkWidth);
        }

        private bool RightToLeft => _paragraph < rightToLeft.Length && rightToLeft[_paragraph];

        /// <summary>The width of the characters from start to end of the current run, as shaped in their paragraph.</summary>
        private float Measure(int start, int end)
        {
            var width = 0f;
            for (var i = _offset + start; i < _offset + end; i++)
            {
                width += advances[i];
            }

            return width;
        }

        private void Append(string text, float width)
        {
            if (text.Length == 0)
            {
                return;
            }

            _lineFont ??= Font;
            if (_pieces.Count > 0 && _pieces[^1] is var last && ReferenceEquals(last.Font, Font) && last.Color == Color)
            {
                _pieces[^1] = last with { Text = last.Text + text, Width = last.Width + width };
            }
            else
            {
                _pieces.Add(new TextPiece(text, _x, width, Font, Color));
            }

            _x += width;
        }

        private void EndLine(bool trim)
        {
            var line = new TextLine();
            var ascent = 0f;
            var height = 0f;
            foreach (var piece in _pieces)
            {
                Measure(piece.Font, ref ascent, ref height);
            }

            if (_pieces.Count == 0)
            {
                Measure(_lineFont ?? Font, ref ascent, ref height);
            }

            if (trim && _pieces.Count > 0)
            {
                var last = _pieces[^1];
                var trimmed = last.Text.TrimEnd();
                if (trimmed.Length != last.Text.Length)
                {
                    if (trimmed.Length == 0)
                    {
                        _pieces.RemoveAt(_pieces.Count - 1);
                    }
                    else
                    {
                        _pieces[^1] = last with { Text = trimmed };
                    }
                }
            }

            // Shaped as a whole line, so the pieces' places and the line's width are those of the glyphs drawn.
            var x = 0f;
            if (_pieces.Count > 0)
            {
                foreach (var segment in LineShaper.Shape(_pieces.Select(p => (p.Text, p.Font)).ToList(), RightToLeft))
                {
                    var width = segment.Width;
                    line.Pieces.Add(new TextPiece(segment.Text, x, width, segment.Font, _pieces[segment.Span].Color) { Blob = segment.CreateBlob() });
                    x += width;
                }
            }

            line.Width = x;
            line.Ascent = ascent;
            line.Height = height * lineSpacing;
            _lines.Add(line);
            _pieces.Clear();
            _x = 0;
            _lineFont = Font;
        }

        private static void Measure(SKFont font, ref float ascent, ref float height)
        {
            font.GetFontMetrics(out var m);
            ascent = MathF.Max(ascent, -m.Ascent);
            height = MathF.Max(height, m.Descent - m.Ascent + m.Leading);
        }
    }
}
