/*
 * Measures text work per language in three phases, each through the same Median helper: layout
 * with the shape cache cleared, layout at a size that grows every run, and drawing of layouts
 * built beforehand. The order matters, since the resized phase relies on shapes left by the first
 * one. Results go to the console, one line a language.
 */
using System.Globalization;
using GlimmerlyTunes;
using Scenery.Rendering;
using Scenery.Typography;
using Scenery.UI;
using SkiaSharp;

namespace Bench.Drawing;

/// <summary>
/// The cost of laying out and drawing the core's own texts in each language: the first layout (shaping from
/// nothing), a layout at a new size each frame as an animated size makes (the shapes are kept), and drawing
/// the laid-out lines. Run with --texts.
/// </summary>
internal static class TextTiming
{
    public static void Run(int runs)
    {
        Console.WriteLine($"the core's {CoreTexts.All.Count} texts per language, wrapped to 420 units, on one thread, {CpuClock.Kind}, median of {runs} runs");
        using var surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (var language in Language.Names)
        {
            // A text without this language becomes an empty string, so the count stays the same
            // for each language.
            var texts = CoreTexts.All.Values.Select(l => l.TryGet(language, out var t) ? t : "").ToList();
            var first = Median(runs, () =>
            {
                // Clearing inside the timed action makes every run shape from nothing, not just
                // the first.
                TextShaper.ClearCache();
                Layouts(texts, 28);
            });
            var size = 20f;
            // The captured size grows before each layout (20.25, 20.5, ...), warm-up runs
            // included, so no run in this phase repeats an earlier size.
            var resized = Median(runs, () => Layouts(texts, size += 0.25f));
            var layouts = Layouts(texts, 28);
            var drawn = Median(runs, () =>
            {
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Black);
                var y = 40f;
                foreach (var layout in layouts)
                {
                    foreach (var line in layout.Lines)
                    {
                        foreach (var piece in line.Pieces)
                        {
                            if (piece.Blob != null)
                            {
                                // Text is placed by its baseline, so the line's ascent is added to
                                // its top edge y.
                                canvas.DrawText(piece.Blob, 20 + piece.X, y + line.Ascent, paint);
                            }
                        }

                        y += line.Height;
                    }
                }

                surface.Flush();
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{language,-11} first layout {first,7:0.000} ms, at a new size {resized,7:0.000} ms, drawn {drawn,7:0.000} ms (all {texts.Count} texts)"));
        }
    }

    /// <summary>
    /// ToList forces the layouts to be built here; a lazy sequence would leave the timed action
    /// with nothing done.
    /// </summary>
    private static List<TextLayout> Layouts(List<string> texts, float size) =>
        texts.Select(t => TextLayout.Build([new TextRun(t, false, false, size, null)], FontAsset.Default, 420, 1)).ToList();

    private static double Median(int runs, Action action)
    {
        var times = new double[runs];
        // Two unrecorded warm-up runs come first. The action still runs then, so its side effects
        // happen runs + 2 times.
        for (var i = -2; i < runs; i++)
        {
            var start = CpuClock.NowMilliseconds();
            action();
            if (i >= 0)
            {
                times[i] = CpuClock.NowMilliseconds() - start;
            }
        }

        Array.Sort(times);
        return times[runs / 2];
    }
}
