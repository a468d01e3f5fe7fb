namespace Tessary;

/// <summary>
/// The size rules that fit a template's photo. Integer arithmetic throughout, multiplying before the
/// truncating division, so that a size is the same on every machine and in the editor and the export.
/// </summary>
public static class TemplateFitting
{
    /// <summary>The frame the non-moveable copies (backgrounds, tinted frames) fill: 720 wide, 880 high.</summary>
    public const int NonMoveableWidth = 720;
    public const int NonMoveableHeight = 880;

    /// <summary>
    /// The moveable photo's size for a photo of <paramref name="width"/> × <paramref name="height"/> pixels
    /// within the limits: a photo smaller than both limits grows to the height limit (its width may then pass
    /// the width limit); a larger one shrinks to the width limit, then to the height limit if still too tall.
    /// </summary>
    public static (int Width, int Height) Moveable(int width, int height, int maxWidth, int maxHeight) =>
        Fit(width, height, maxWidth, maxHeight);

    /// <summary>The size of the non-moveable copies, by the same rules within 720 × 880.</summary>
    public static (int Width, int Height) NonMoveable(int width, int height) =>
        Fit(width, height, NonMoveableWidth, NonMoveableHeight);

    private static (int Width, int Height) Fit(int w, int h, int maxWidth, int maxHeight)
    {
        // A picture without pixels keeps its size: there is no aspect ratio to keep.
        if (w <= 0 || h <= 0)
        {
            return (w, h);
        }

        if (w < maxWidth && h < maxHeight)
        {
            return ((int)((long)maxHeight * w / h), maxHeight);
        }

        if (w > maxWidth)
        {
            h = (int)((long)maxWidth * h / w);
            w = maxWidth;
        }

        if (h > maxHeight)
        {
            w = (int)((long)maxHeight * w / h);
            h = maxHeight;
        }

        return (w, h);
    }
}
