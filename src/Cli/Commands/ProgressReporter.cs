/*
 * Writes progress only when the percentage changes, comparing each report with the last one shown,
 * so callers may report as often as they like.
 */
namespace Glimmerly.Cli.Commands;

/// <summary>Shows the export's progress: a bar on a terminal, a line every tenth otherwise.</summary>
public sealed class ProgressReporter(TextWriter output)
{
    private readonly bool _terminal = !Console.IsErrorRedirected && ReferenceEquals(output, Console.Error);
    private int _last = -1;

    public void Stage(string text) => output.WriteLine(text);

    public void Report(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == _last)
        {
            return;
        }

        if (_terminal)
        {
            // Whole-number division rounds down: 50 fills 15 of 30 places and 99 fills 29, so only
            // 100 shows a full bar.
            var filled = percent * 30 / 100;
            output.Write($"\r  [{new string('#', filled)}{new string('.', 30 - filled)}] {percent,3}%");
            if (percent == 100)
            {
                output.WriteLine();
            }
        }
        else if (percent / 10 != _last / 10 || _last < 0)
        {
            // A step from 9 to 12 prints, one from 12 to 19 does not. The test for a negative
            // _last is needed because -1 / 10 is 0, which would hide a first report below 10.
            output.WriteLine($"  {percent}%");
        }

        _last = percent;
    }
}
