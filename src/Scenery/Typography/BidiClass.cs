using System.Globalization;

namespace Scenery.Typography;

/// <summary>The bidirectional character classes that decide the order of right-to-left and left-to-right text.</summary>
internal enum BidiClass : byte
{
    /// <summary>Strong left-to-right: Latin, Cyrillic, Devanagari, CJK and most letters.</summary>
    L,

    /// <summary>Strong right-to-left: Hebrew and its relatives.</summary>
    R,

    /// <summary>Strong right-to-left Arabic letters (Arabic, Urdu, Persian, Syriac, Thaana).</summary>
    AL,

    /// <summary>European digits.</summary>
    EN,

    /// <summary>Arabic-Indic digits.</summary>
    AN,

    /// <summary>Plus and minus signs, between digits.</summary>
    ES,

    /// <summary>Signs that stick to a number: %, currency, degree.</summary>
    ET,

    /// <summary>Separators inside a number: comma, full stop, colon, slash.</summary>
    CS,

    /// <summary>Combining marks, which take the class of the character they sit on.</summary>
    NSM,

    /// <summary>Invisible format characters (joiners), treated like marks.</summary>
    BN,

    /// <summary>Paragraph separators.</summary>
    B,

    /// <summary>Tabs.</summary>
    S,

    /// <summary>Spaces.</summary>
    WS,

    /// <summary>Other neutrals: punctuation and symbols.</summary>
    ON,
}

/// <summary>
/// The bidirectional class of a code point. Covers the classes for the scripts the app's texts use exactly
/// (Latin, Cyrillic, Hebrew, Arabic, Devanagari, CJK) and the rest by general category, which is what the
/// Unicode data assigns for nearly all other characters.
/// </summary>
internal static class BidiClasses
{
    public static BidiClass Of(int cp)
    {
        if (cp < 0x80)
        {
            return Ascii(cp);
        }

        if (cp is >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F)
        {
            return IsMark(cp) ? BidiClass.NSM : BidiClass.R;
        }

        if (cp is >= 0x0600 and <= 0x06FF)
        {
            return Arabic(cp);
        }

        if (cp is >= 0x0700 and <= 0x08FF)
        {
            // Syriac, Arabic Supplement, Thaana, NKo, Samaritan, Mandaic, Arabic Extended.
            return IsMark(cp) ? BidiClass.NSM : cp is >= 0x07C0 and <= 0x085F ? BidiClass.R : BidiClass.AL;
        }

        if (cp is >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE)
        {
            return IsMark(cp) ? BidiClass.NSM : cp is 0xFD3E or 0xFD3F ? BidiClass.ON : BidiClass.AL;
        }

        if (cp is >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
        {
            return IsMark(cp) ? BidiClass.NSM : BidiClass.R;
        }

        switch (cp)
        {
            case 0x00A0 or 0x202F:
                return BidiClass.CS; // no-break spaces separate digit groups
            case 0x00AD:
                return BidiClass.BN;
            case 0x00B0 or 0x00B1 or (>= 0x2030 and <= 0x2034) or 0x2052 or 0x212E:
                return BidiClass.ET;
            case 0x00B2 or 0x00B3 or 0x00B9 or 0x2070 or (>= 0x2074 and <= 0x2079) or (>= 0x2080 and <= 0x2089)
                or (>= 0xFF10 and <= 0xFF19):
                return BidiClass.EN;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x2028:
                return BidiClass.WS;
            case 0x2029:
                return BidiClass.B;
            case 0xFF0B or 0xFF0D or 0x2212:
                return BidiClass.ES;
            case 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
        }

        return CharUnicodeInfo.GetUnicodeCategory(cp) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
            UnicodeCategory.Format or UnicodeCategory.Control => BidiClass.BN,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            UnicodeCategory.LineSeparator => BidiClass.WS,
            UnicodeCategory.ParagraphSeparator => BidiClass.B,
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber
                or UnicodeCategory.PrivateUse => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    private static BidiClass Ascii(int cp) => cp switch
    {
        >= '0' and <= '9' => BidiClass.EN,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => BidiClass.L,
        ' ' => BidiClass.WS,
        '\t' or 0x0B or 0x1F => BidiClass.S,
        '\n' or '\r' or (>= 0x1C and <= 0x1E) => BidiClass.B,
        '+' or '-' => BidiClass.ES,
        '#' or '$' or '%' => BidiClass.ET,
        ',' or '.' or '/' or ':' => BidiClass.CS,
        < 0x20 or 0x7F => BidiClass.BN,
        _ => BidiClass.ON,
    };

    private static BidiClass Arabic(int cp)
    {
        if (IsMark(cp))
        {
            return BidiClass.NSM;
        }

        return cp switch
        {
            (>= 0x0600 and <= 0x0605) or (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or 0x06DD => BidiClass.AN,
            >= 0x06F0 and <= 0x06F9 => BidiClass.EN,
            0x0609 or 0x060A or 0x066A => BidiClass.ET,
            0x060C => BidiClass.CS,
            0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9 => BidiClass.ON,
            _ => BidiClass.AL,
        };
    }

    private static bool IsMark(int cp) =>
        CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
}
