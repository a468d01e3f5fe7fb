/*
 * Lays out and draws a string, plain or with inline tags, in a rectangle. Runs splits the value
 * into styled runs, TextLayout.Build breaks and shapes them into lines, and OnDraw places the
 * lines by alignment and paints their glyph blobs. RichText overrides only the Runs step with its
 * tag parser, so measuring, caching and drawing are shared. Setters invalidate nothing: each
 * request for a layout compares a key of the current inputs with the key of the cached one.
 */
using Scenery.Mathematics;
using Scenery.Rendering;
using SkiaSharp;

namespace Scenery.UI;

/// <summary>
/// The order matters: three columns to a row, so OnDraw gets the column from the number modulo 3
/// and the row from its division by 3. TryGetStaticKey also packs the number into the low 8 bits of
/// a key.
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces to fit the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines break only at newlines and may run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle's bottom are dropped.</summary>
    Truncate,

    /// <summary>Every line is drawn, inside the rectangle or not.</summary>
    Overflow,
}

/// <summary>
/// Plain text in the rectangle: one font, size, style and colour, aligned on both axes and wrapped to the
/// width. Sizes are canvas units. The layout is cached until something it depends on changes.
/// The string is <see cref="Value"/>, since a member cannot share the class's name.
/// </summary>
public class Text : Graphic
{
    /// <summary>
    /// Two cached layouts, each valid only with its own key. The second holds the unwrapped one, so
    /// that asking for PreferredWidth between draws does not evict the wrapped layout.
    /// </summary>
    private TextLayout? _layout;
    private LayoutKey _layoutKey;
    private TextLayout? _unwrapped;
    private LayoutKey _unwrappedKey;

    public string Value { get; set; } = "";

    public FontAsset Font { get; set; } = FontAsset.Default;

    public float FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The width the text needs on one line per paragraph, without wrapping.</summary>
    public float PreferredWidth => Unwrapped().Width;

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => Layout(Transform.Rect.Width).Height;

    /// <summary>The runs of styled text the value stands for.</summary>
    internal virtual IReadOnlyList<TextRun> Runs()
    {
        var bold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        return [new TextRun(Value ?? "", bold, italic, FontSize, null)];
    }

    internal TextLayout Layout(float rectWidth)
    {
        // A width of zero or less counts as unlimited, so a rectangle without a size yet gives
        // unwrapped lines.
        var width = HorizontalOverflow == HorizontalWrapMode.Wrap && rectWidth > 0 ? rectWidth : float.PositiveInfinity;
        // Must cover everything Runs and Build read, or a stale layout is returned. The
        // component's own colour is left out because OnDraw applies it, so animating it costs no
        // new layout; tag colours are covered by the string.
        var key = new LayoutKey(Value ?? "", Font, FontSize, FontStyle, width, LineSpacing);
        if (_layout == null || !_layoutKey.Equals(key))
        {
            _layout = TextLayout.Build(Runs(), Font, width, LineSpacing);
            _layoutKey = key;
        }

        return _layout;
    }

    private TextLayout Unwrapped()
    {
        var key = new LayoutKey(Value ?? "", Font, FontSize, FontStyle, float.PositiveInfinity, LineSpacing);
        // When the main layout was itself built without a width limit, it already is the answer.
        if (_layoutKey.Equals(key) && _layout != null)
        {
            return _layout;
        }

        if (_unwrapped == null || !_unwrappedKey.Equals(key))
        {
            _unwrapped = TextLayout.Build(Runs(), Font, float.PositiveInfinity, LineSpacing);
            _unwrappedKey = key;
        }

        return _unwrapped;
    }

    protected internal override void OnDraw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Value))
        {
            return;
        }

        var rect = context.Rect;
        var layout = Layout(rect.Width);
        // MiddleRight is 5, which gives h = 2 (right) and v = 1 (middle).
        var (h, v) = ((int)Alignment % 3, (int)Alignment / 3);
        var y = v switch
        {
            0 => rect.Top,
            1 => rect.MidY - (layout.Height / 2),
            _ => rect.Bottom - layout.Height,
        };
        var canvas = context.Canvas;
        var paint = context.Paint;
        var color = context.Color;
        var baseColor = color.ToSkColor();
        foreach (var line in layout.Lines)
        {
            // Half a unit of tolerance keeps a last line that passes the bottom only by a rounding
            // error. Since y only moves down, the lines after the first dropped one are dropped
            // too.
            if (VerticalOverflow == VerticalWrapMode.Truncate && y + line.Height > rect.Bottom + 0.5f)
            {
                break;
            }

            // h / 2 is the share of the free width put on the left: a line of 60 in a width of 100
            // starts at 0, 20 or 40. A line wider than the rectangle makes the share negative, so
            // it overhangs on the left when centred or right-aligned.
            var x = rect.Left + ((rect.Width - line.Width) * h / 2f);
            var baseline = y + line.Ascent;
            foreach (var piece in line.Pieces)
            {
                if (piece.Blob != null)
                {
                    // Tag colours are multiplied by the drawing colour, so a tint or fade of the
                    // component reaches them as well.
                    paint.Color = piece.Color is { } pc ? (pc * color).ToSkColor() : baseColor;
                    canvas.DrawText(piece.Blob, x + piece.X, baseline, paint);
                }
            }

            y += line.Height;
        }
    }

    /// <summary>The layout stands for the string, font, size, style and width; it is kept while they stay.</summary>
    internal override bool TryGetStaticKey(in DrawList.Item item, out StaticKey key)
    {
        var layout = string.IsNullOrEmpty(Value) ? null : Layout(item.Rect.Width);
        // Layout returns the same instance until its inputs change, so the instance stands for all
        // of them here. Alignment and vertical overflow only matter when drawing and are added as
        // bits: LowerRight with Overflow gives 8 | 256 = 264.
        key = new StaticKey(this, item.Matrix, item.Rect, item.Color, layout, null, 0, 0, (int)Alignment | ((int)VerticalOverflow << 8));
        return true;
    }

    private readonly record struct LayoutKey(string Text, FontAsset? Font, float Size, FontStyle Style, float Width, float LineSpacing);
}

/// <summary>
/// Text with simple markup: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name)
/// and &lt;size=N&gt;, each closed by its end tag. Anything that is not a known tag stays as text.
/// </summary>
public sealed class RichText : Text
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(1, 0, 0),
        ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.65f, 0),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>The text without its tags.</summary>
    public string PlainText => string.Concat(Runs().Select(r => r.Text));

    internal override IReadOnlyList<TextRun> Runs() => Parse(Value ?? "", FontSize, FontStyle);

    internal static List<TextRun> Parse(string text, float baseSize, FontStyle style)
    {
        var runs = new List<TextRun>();
        // Counters rather than flags, so nested tags work: in <b><b>x</b>y</b>, y is still bold. A
        // bold component starts at 1, so a lone </b> ends its base style.
        var bold = style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        var italic = style is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var pending = new System.Text.StringBuilder();

        void Flush()
        {
            if (pending.Length > 0)
            {
                // A null colour means that no colour tag is open, and OnDraw then uses the
                // component's colour.
                runs.Add(new TextRun(pending.ToString(), bold > 0, italic > 0, sizes.Count > 0 ? sizes.Peek() : baseSize,
                    colors.Count > 0 ? colors.Peek() : null));
                pending.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            // A '<' with no '>' after it is ordinary text.
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(text[i]);
                i++;
                continue;
            }

            var tag = text[(i + 1)..close].Trim();
            bool known;
            var lower = tag.ToLowerInvariant();
            // Must run before the tag changes any state, since the pending text belongs to the
            // styles in force before it.
            Flush();
            switch (lower)
            {
                case "b":
                    bold++;
                    known = true;
                    break;
                case "/b":
                    // Tested before the decrement, so an end tag with nothing open stays as text.
                    // The floor of 0 keeps such a tag from cancelling a later <b>.
                    known = bold > 0;
                    bold = Math.Max(0, bold - 1);
                    break;
                case "i":
                    italic++;
                    known = true;
                    break;
                case "/i":
                    known = italic > 0;
                    italic = Math.Max(0, italic - 1);
                    break;
                case "/color":
                    known = colors.TryPop(out _);
                    break;
                case "/size":
                    known = sizes.TryPop(out _);
                    break;
                default:
                    known = TryOpen(lower, tag, colors, sizes, baseSize);
                    break;
            }

            if (!known)
            {
                // Copied from the source text, so the tag keeps its case and inner spaces.
                pending.Append(text, i, close - i + 1);
            }

            i = close + 1;
        }

        Flush();
        return runs;
    }

    /// <summary>
    /// Pushes a colour or size only when it returns true, so a rejected tag leaves the stacks as
    /// they were. The lowered copy serves to match the prefix; the value is cut from the original
    /// tag.
    /// </summary>
    private static bool TryOpen(string lower, string tag, Stack<Color> colors, Stack<float> sizes, float baseSize)
    {
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = tag[6..].Trim().Trim('"', '\'');
            if (value.StartsWith('#'))
            {
                try
                {
                    colors.Push(Color.FromHex(value));
                    return true;
                }
                catch (FormatException)
                {
                    return false;
                }
            }

            if (NamedColors.TryGetValue(value, out var named))
            {
                colors.Push(named);
                return true;
            }

            return false;
        }

        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            var value = tag[5..].Trim().Trim('"', '\'');
            var percent = value.EndsWith('%');
            // Parsed with the invariant culture, so "1.5" reads the same on every system. The
            // limits apply to the number as written, before a percentage is resolved, and NaN
            // fails them.
            if (float.TryParse(percent ? value[..^1] : value, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var size) && size > 0 && size < 10000)
            {
                // A percentage refers to the component's size, not to an enclosing size tag: 150%
                // of 14 is 21 at any depth.
                sizes.Push(percent ? baseSize * size / 100f : size);
                return true;
            }
        }

        return false;
    }
}
