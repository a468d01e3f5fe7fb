namespace Scenery.Typography;

/// <summary>A stretch of a line at one embedding level: odd levels run right to left.</summary>
internal readonly record struct LevelRun(int Start, int Length, byte Level)
{
    public bool RightToLeft => (Level & 1) == 1;
}

/// <summary>
/// A small form of the Unicode bidirectional algorithm for plain text: the paragraph direction from its first
/// strong character, the weak rules for digits and the signs around them, neutrals between strong runs, and the
/// reordering of a line into visual order. Explicit embeddings, overrides and isolates (the control characters
/// U+202A–U+202E and U+2066–U+2069) are not applied: app texts are not expected to carry them.
/// </summary>
internal static class BidiLevels
{
    /// <summary>Whether the paragraph's first strong character is right-to-left (rules P2, P3).</summary>
    public static bool IsRightToLeft(ReadOnlySpan<char> paragraph)
    {
        for (var i = 0; i < paragraph.Length; i++)
        {
            var cls = BidiClasses.Of(CodePoints.At(paragraph, i, out var units));
            if (cls == BidiClass.L)
            {
                return false;
            }

            if (cls is BidiClass.R or BidiClass.AL)
            {
                return true;
            }

            if (cls == BidiClass.B)
            {
                return false;
            }

            i += units - 1;
        }

        return false;
    }

    /// <summary>Whether any character of the text is right-to-left; text without one needs no reordering.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c >= 0x0590 && (c <= 0x08FF || c is >= '\uFB1D' and <= '\uFEFE' || char.IsSurrogate(c)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The embedding level of every UTF-16 unit of one line (the two halves of a pair share one).</summary>
    public static byte[] Resolve(ReadOnlySpan<char> line, bool rightToLeft)
    {
        var n = line.Length;
        var classes = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            var cls = BidiClasses.Of(CodePoints.At(line, i, out var units));
            classes[i] = cls;
            if (units == 2)
            {
                classes[++i] = cls;
            }
        }

        var embedding = rightToLeft ? BidiClass.R : BidiClass.L;
        ResolveWeak(classes, embedding);
        ResolveNeutral(classes, embedding);

        var baseLevel = (byte)(rightToLeft ? 1 : 0);
        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            // I1, I2: raise the levels of what runs against the paragraph.
            levels[i] = (rightToLeft, classes[i]) switch
            {
                (false, BidiClass.R) => 1,
                (false, BidiClass.EN or BidiClass.AN) => 2,
                (true, BidiClass.L or BidiClass.EN or BidiClass.AN) => 2,
                _ => baseLevel,
            };
        }

        // L1: tabs, and the spaces at the line's end, go back to the paragraph level.
        var original = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            original[i] = BidiClasses.Of(line[i]);
        }

        for (var i = n - 1; i >= 0 && original[i] is BidiClass.WS or BidiClass.S or BidiClass.B or BidiClass.BN; i--)
        {
            levels[i] = baseLevel;
        }

        for (var i = 0; i < n; i++)
        {
            if (original[i] is BidiClass.S or BidiClass.B)
            {
                levels[i] = baseLevel;
                for (var j = i - 1; j >= 0 && original[j] is BidiClass.WS or BidiClass.BN; j--)
                {
                    levels[j] = baseLevel;
                }
            }
        }

        return levels;
    }

    /// <summary>
    /// Stretches of a line, each at one level, put in the order they are shown from left to right (rule L2:
    /// from the highest level down to the lowest odd one, every sequence at that level or above is reversed).
    /// </summary>
    public static List<T> VisualOrder<T>(IEnumerable<T> logical, Func<T, byte> levelOf)
    {
        var items = logical.ToList();
        if (items.Count < 2)
        {
            return items;
        }

        var levels = items.Select(levelOf).ToArray();
        var highest = levels.Max();
        var lowestOdd = levels.Where(l => (l & 1) == 1).Select(l => (int)l).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            var i = 0;
            while (i < items.Count)
            {
                if (levels[i] < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < items.Count && levels[end] >= level)
                {
                    end++;
                }

                items.Reverse(i, end - i);
                Array.Reverse(levels, i, end - i);
                i = end;
            }
        }

        return items;
    }

    /// <summary>Splits levels into runs of equal level, in logical order.</summary>
    public static List<LevelRun> LogicalRuns(byte[] levels)
    {
        var runs = new List<LevelRun>();
        var start = 0;
        for (var i = 1; i <= levels.Length; i++)
        {
            if (i == levels.Length || levels[i] != levels[start])
            {
                runs.Add(new LevelRun(start, i - start, levels[start]));
                start = i;
            }
        }

        return runs;
    }

    private static void ResolveWeak(BidiClass[] c, BidiClass embedding)
    {
        var n = c.Length;

        // W1: marks and joiners take the class of what they sit on.
        for (var i = 0; i < n; i++)
        {
            if (c[i] is BidiClass.NSM or BidiClass.BN)
            {
                c[i] = i == 0 ? embedding : c[i - 1];
            }
        }

        // W2: European digits after Arabic letters are Arabic digits. W3: Arabic letters are right-to-left.
        var lastStrong = embedding;
        for (var i = 0; i < n; i++)
        {
            switch (c[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    lastStrong = c[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    c[i] = BidiClass.AN;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (c[i] == BidiClass.AL)
            {
                c[i] = BidiClass.R;
            }
        }

        // W4: one separator between two digits of a kind joins them.
        for (var i = 1; i < n - 1; i++)
        {
            if (c[i] == BidiClass.ES && c[i - 1] == BidiClass.EN && c[i + 1] == BidiClass.EN)
            {
                c[i] = BidiClass.EN;
            }
            else if (c[i] == BidiClass.CS && c[i - 1] == c[i + 1] && c[i - 1] is BidiClass.EN or BidiClass.AN)
            {
                c[i] = c[i - 1];
            }
        }

        // W5: signs such as % next to European digits belong to the number.
        for (var i = 0; i < n; i++)
        {
            if (c[i] != BidiClass.ET)
            {
                continue;
            }

            var end = i;
            while (end < n && c[end] == BidiClass.ET)
            {
                end++;
            }

            if ((i > 0 && c[i - 1] == BidiClass.EN) || (end < n && c[end] == BidiClass.EN))
            {
                Array.Fill(c, BidiClass.EN, i, end - i);
            }

            i = end - 1;
        }

        // W6: separators left over are neutral. W7: European digits in left-to-right context are left-to-right.
        lastStrong = embedding;
        for (var i = 0; i < n; i++)
        {
            switch (c[i])
            {
                case BidiClass.ES or BidiClass.ET or BidiClass.CS:
                    c[i] = BidiClass.ON;
                    break;
                case BidiClass.L or BidiClass.R:
                    lastStrong = c[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.L:
                    c[i] = BidiClass.L;
                    break;
            }
        }
    }

    private static void ResolveNeutral(BidiClass[] c, BidiClass embedding)
    {
        // N1: neutrals between two strong runs of one direction take it (digits count as right-to-left);
        // N2: other neutrals take the paragraph's direction.
        var n = c.Length;
        var i = 0;
        while (i < n)
        {
            if (!IsNeutral(c[i]))
            {
                i++;
                continue;
            }

            var end = i;
            while (end < n && IsNeutral(c[end]))
            {
                end++;
            }

            var before = i == 0 ? embedding : Direction(c[i - 1]);
            var after = end == n ? embedding : Direction(c[end]);
            Array.Fill(c, before == after ? before : embedding, i, end - i);
            i = end;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    private static BidiClass Direction(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;
}
