using System.Globalization;
using SkiaSharp;

namespace Scenery.Typography;

/// <summary>A stretch of text drawn with one face.</summary>
internal readonly record struct FaceRun(int Start, int Length, SKTypeface Face);

/// <summary>
/// Chooses the face for every stretch of a text: its own face where that has the glyphs, otherwise the first
/// fallback face that has them. The choice is made per script run (a word of Arabic with the spaces and
/// marks around it), so that one word never mixes faces and letters keep joining; only where no face has a
/// whole run is the choice made character by character. Runs end at spaces, so a word the own face lacks
/// takes a fallback face alone. A face that has only part of the letters of a
/// script that the app's languages write (DejaVu Sans has the Arabic letters but not all of Urdu's) is not
/// used for that script at all, so that all texts of a language look alike.
/// </summary>
internal static class FaceRuns
{
    /// <summary>The letters of each script the app's languages write, which a face must all have to serve it.</summary>
    private static readonly Dictionary<Script, string> ScriptLetters = new()
    {
        [Script.Arabic] = "ءآأؤإئابةتثجحخدذرزسشصضطظعغفقكلمنهويٹپچڈڑژکگںھہیےۓ",
        [Script.Devanagari] = "अआइईउऊएऐओऔकखगघङचछजझञटठडढणतथदधनपफबभमयरलवशषसहािीुूृेैोौंःँ़्",
        [Script.Hebrew] = "אבגדהוזחטיכךלמםנןסעפףצץקרשת",
        [Script.Cjk] = "あいうえおかがきくけこさしすせそたちつてとなにぬねのはばぱひふへほまみむめもやゆよらりるれろわをんアイウエオカキクケコサシスセソタチツテトナニヌネノハヒフヘホマミムメモヤユヨラリルレロワヲンー日本語写真恋愛計算機人",
    };

    private static readonly Dictionary<(SKTypeface Face, Script Script), bool> Serves = [];
    private enum Script : byte
    {
        /// <summary>Spaces, punctuation, digits and symbols, shared by every script.</summary>
        Common,

        /// <summary>Marks, joiners and variation selectors, which belong to the character before them.</summary>
        Inherited,
        Latin,
        Arabic,
        Hebrew,
        Devanagari,
        Cjk,
        Other,
    }

    public static List<FaceRun> Split(string text, SKTypeface own, IReadOnlyList<SKTypeface> fallbacks)
    {
        var result = new List<FaceRun>();
        foreach (var (start, length, script) in ScriptRuns(text))
        {
            var face = FirstCovering(text, start, length, script, ServesScript(own, script) ? own : null, fallbacks)
                ?? FirstCovering(text, start, length, Script.Common, own, []);
            if (face != null)
            {
                Add(result, new FaceRun(start, length, face));
                continue;
            }

            // No face has the whole run: each character takes the first face that has it.
            var i = start;
            SKTypeface? previous = null;
            while (i < start + length)
            {
                var cp = CodePoints.At(text, i, out var units);
                var chosen = IsIgnorable(cp) || Classify(cp) == Script.Inherited
                    ? previous ?? own
                    : FirstHaving(cp, own, fallbacks) ?? previous ?? own;
                Add(result, new FaceRun(i, units, chosen));
                previous = chosen;
                i += units;
            }
        }

        return result;
    }

    /// <summary>Runs of one script, the shared characters joined to the run before them (or after, at the start).</summary>
    private static List<(int Start, int Length, Script Script)> ScriptRuns(string text)
    {
        var runs = new List<(int Start, int Length, Script Script)>();
        var runStart = 0;
        var runScript = Script.Common;
        var afterSpace = false;
        var i = 0;
        while (i < text.Length)
        {
            var cp = CodePoints.At(text, i, out var units);
            var script = Classify(cp);
            var space = char.IsWhiteSpace(text, i);
            if (afterSpace && !space)
            {
                // Words are chosen for one by one: a word the face lacks does not move the whole sentence.
                runs.Add((runStart, i - runStart, runScript));
                runStart = i;
                runScript = Script.Common;
            }

            afterSpace = space;
            if (script is not (Script.Common or Script.Inherited))
            {
                if (runScript == Script.Common)
                {
                    runScript = script;
                }
                else if (script != runScript)
                {
                    runs.Add((runStart, i - runStart, runScript));
                    runStart = i;
                    runScript = script;
                }
            }

            i += units;
        }

        if (text.Length > runStart)
        {
            runs.Add((runStart, text.Length - runStart, runScript));
        }

        return runs;
    }

    private static bool ServesScript(SKTypeface face, Script script)
    {
        if (!ScriptLetters.TryGetValue(script, out var letters))
        {
            return true;
        }

        lock (Serves)
        {
            if (!Serves.TryGetValue((face, script), out var serves))
            {
                serves = Covers(face, letters, 0, letters.Length);
                Serves[(face, script)] = serves;
            }

            return serves;
        }
    }

    private static SKTypeface? FirstCovering(string text, int start, int length, Script script, SKTypeface? own, IReadOnlyList<SKTypeface> fallbacks)
    {
        if (own != null && Covers(own, text, start, length))
        {
            return own;
        }

        foreach (var face in fallbacks)
        {
            if (ServesScript(face, script) && Covers(face, text, start, length))
            {
                return face;
            }
        }

        return null;
    }

    private static SKTypeface? FirstHaving(int cp, SKTypeface own, IReadOnlyList<SKTypeface> fallbacks)
    {
        if (own.GetGlyph(cp) != 0)
        {
            return own;
        }

        foreach (var face in fallbacks)
        {
            if (face.GetGlyph(cp) != 0)
            {
                return face;
            }
        }

        return null;
    }

    private static bool Covers(SKTypeface face, string text, int start, int length)
    {
        var i = start;
        while (i < start + length)
        {
            var cp = CodePoints.At(text, i, out var units);
            if (!IsIgnorable(cp) && face.GetGlyph(cp) == 0)
            {
                return false;
            }

            i += units;
        }

        return true;
    }

    /// <summary>Characters a face need not have: controls, joiners and direction marks, variation selectors.</summary>
    private static bool IsIgnorable(int cp) =>
        cp < 0x20 || cp is 0xAD or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F)
            or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0100 and <= 0xE01EF);

    private static Script Classify(int cp)
    {
        if (cp < 0x80)
        {
            return cp is >= 'A' and <= 'Z' or >= 'a' and <= 'z' ? Script.Latin : Script.Common;
        }

        if (IsIgnorable(cp))
        {
            return Script.Inherited;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return Script.Inherited;
        }

        var letterLike = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber;
        return cp switch
        {
            >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF => Script.Devanagari, // with its danda and digits
            >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF
                or >= 0xFE70 and <= 0xFEFE => letterLike || category == UnicodeCategory.DecimalDigitNumber ? Script.Arabic : Script.Common,
            >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F => letterLike ? Script.Hebrew : Script.Common,
            >= 0x3040 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF
                or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F or >= 0x20000 and <= 0x3FFFF
                or >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF => Script.Cjk,
            >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFF65 => Script.Common,
            _ when !letterLike => Script.Common,
            < 0x0590 or >= 0x1E00 and <= 0x1EFF => Script.Latin, // Latin, Greek, Cyrillic and their extensions
            _ => Script.Other,
        };
    }

    private static void Add(List<FaceRun> runs, FaceRun run)
    {
        if (runs.Count > 0 && runs[^1] is var last && ReferenceEquals(last.Face, run.Face) && last.Start + last.Length == run.Start)
        {
            runs[^1] = last with { Length = last.Length + run.Length };
        }
        else
        {
            runs.Add(run);
        }
    }
}
