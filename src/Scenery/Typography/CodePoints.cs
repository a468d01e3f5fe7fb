namespace Scenery.Typography;

internal static class CodePoints
{
    /// <summary>The code point at a UTF-16 index and how many units it takes; a lone surrogate stands for itself.</summary>
    public static int At(ReadOnlySpan<char> text, int i, out int units)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }

        units = 1;
        return text[i];
    }
}
