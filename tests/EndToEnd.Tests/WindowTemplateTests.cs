/*
 * Runs the window once with a template theme and one demo photo, then reads the outcome from the
 * exit code, the host's log and one screenshot pixel. A script whose steps start with a frame
 * number drives it. WindowRun owns the temporary folder, and disposing the test deletes it.
 */
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>A template theme in the real window: its text editor, its mirror button and its video/image switch.</summary>
public sealed class WindowTemplateTests : IDisposable
{
    private readonly WindowRun _window = new("window-template");

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_texts_are_edited_in_labelled_fields_and_come_back_edited_and_the_photo_mirrors()
    {
        var photos = Path.Combine(_window.Dir, "photos");
        Directory.CreateDirectory(photos);
        File.Copy(Path.Combine(Repo.Root, "demo", "photos", "06-birthday-cake.jpg"), Path.Combine(photos, "cake.jpg"));
        var editor = _window.Shot("text-editor");
        var edited = _window.Shot("edited");

        // Four backspaces clear the four letters of Anna in the field before Maya is typed. The
        // visit at frame 250 is only cancelled: opening the editor again makes the host log its
        // current texts.
        var (code, output, log) = _window.Run(
            "--themes", Path.Combine(Repo.Root, "themes"), "--photo-folder", photos, "--frames", "330",
            "--script", "10 click Add photos; 14 click Select all; 18 click Add to movie; 24 click Choose theme; 30 click Birthday Spotlight; " +
                $"150 click Edit texts; 170 shot {editor}; 175 field 3; 176 backspace; 177 backspace; 178 backspace; 179 backspace; 180 type Maya; " +
                $"185 click OK; 230 click Mirror photo; 250 click Edit texts; 280 click Cancel; 320 shot {edited}");

        Assert.True(code == 0, output);
        // One line per opening, so the second shows whether the edit was kept.
        var offers = log.Split('\n').Where(l => l.Contains("host call GoToTextEdit", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, offers.Count);
        Assert.Contains("\"Anna\"", offers[0], StringComparison.Ordinal);
        Assert.Contains("\"Maya\"", offers[1], StringComparison.Ordinal);
        Assert.Contains("texts edited: ", log, StringComparison.Ordinal);
        Assert.Contains("texts not changed", log, StringComparison.Ordinal);
        Assert.Contains("mirror photo", log, StringComparison.Ordinal);
        using var dialog = SKBitmap.Decode(editor);
        Assert.Equal(new SKColor(38, 30, 58), dialog.GetPixel(640, 180));
    }
}
