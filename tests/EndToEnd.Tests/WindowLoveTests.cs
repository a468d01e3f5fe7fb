using SkiaSharp;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>The love calculator and the language in the window, used as a user does: clicks and typed names.</summary>
[Collection(RealTimeMovies)]
public sealed class WindowLoveTests : IDisposable
{
    /// <summary>The core screen's name fields, in its own pixels.</summary>
    private const string YourNameField = "360 618";
    private const string BelovedNameField = "360 718";

    private readonly WindowRun _window = new("window-love");

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// Two photos from the gallery picker, two names typed into the editor screen's fields, the Sweetheart
    /// design, the result playing, saved as a picture that the player then shows. The save clicks repeat:
    /// how soon the result is on the screen depends on the machine, and they land only once it is.
    /// </summary>
    [Fact]
    public void Two_photos_and_two_names_give_a_result_that_is_saved_as_a_picture()
    {
        TestTheme.Photos(_window.PhotoFolder, 2);
        var input = _window.Shot("input");
        var result = _window.Shot("result");
        var saves = string.Join("; ", Enumerable.Range(0, 12).Select(i => $"{420 + (i * 40)} click Save as picture; {430 + (i * 40)} click Keep it"));

        var (code, output, log) = _window.Run(
            "--themes", Path.Combine(Repo.Root, "themes"), "--photo-folder", _window.PhotoFolder, "--frames", "1040",
            "--script", "10 click Love calculator; 20 click Pick your photo; 30 click photo00.png; 34 click Use this photo; " +
                "50 click Pick beloved's photo; 60 click photo01.png; 64 click Use this photo; " +
                $"100 tapcore {YourNameField}; 106 type ab; 116 tapcore {BelovedNameField}; 122 type cd; 130 click Sweetheart; 140 shot {input}; " +
                $"150 click Calculate love; 400 shot {result}; {saves}");

        Assert.True(code == 0, output);
        Assert.Equal(2, Occurrences(log, "host call openGallary()"));
        Assert.Contains("love design Sweetheart", log);
        Assert.Contains("love calculated: ab and cd", log);
        Assert.Equal(1, Occurrences(log, "love saved as a picture"));
        Assert.Contains("watermark question OnSave: Keep", log);

        // Both photos in the panel before the calculation; the pink card on the editor screen after it.
        using (var before = SKBitmap.Decode(input))
        {
            Assert.True(Count(before, new SKRectI(560, 240, 655, 330), new SKColor(60, 120, 200), 30) > 500, "your photo is not in the panel");
            Assert.True(Count(before, new SKRectI(665, 240, 760, 330), new SKColor(100, 120, 170), 30) > 500, "the beloved's photo is not in the panel");
        }

        using (var shown = SKBitmap.Decode(result))
        {
            Assert.True(Count(shown, new SKRectI(549, 176, 770, 568), new SKColor(255, 240, 244), 30) > 3000, "the Sweetheart result is not on the editor screen");
        }

        var picture = Assert.Single(Directory.GetFiles(Path.Combine(_window.Dir, "pictures"), "Glimmerly_*.png"));
        Assert.Contains($"host call GoToVideoPlayer({picture})", log);
        using var still = SKBitmap.Decode(picture);
        Assert.Equal((720, 1280), (still.Width, still.Height));
        var heart = still.GetPixel(360, 930);
        Assert.True(heart.Red > 180 && heart.Green < 100, $"the saved heart is {heart}, not red");
        Assert.True(Count(still, new SKRectI(120, 380, 300, 560), new SKColor(60, 120, 200), 30) > 1000, "your photo is not in the saved picture");
    }

    /// <summary>The language chosen in the settings changes the editor screen's texts at once and is there again in the next run.</summary>
    [Fact]
    public void The_language_chosen_in_the_settings_changes_the_screen_and_is_kept()
    {
        var english = _window.Shot("english");
        var german = _window.Shot("german");
        var settings = _window.Shot("settings");

        var (code, output, log) = _window.Run(
            "--frames", "90", "--script", $"10 shot {english}; 20 click Settings; 30 shot {settings}; 40 click German; 46 click Done; 70 shot {german}");

        Assert.True(code == 0, output);
        Assert.Contains("language German", log);
        Assert.Contains("\"Language\": \"German\"", File.ReadAllText(Path.Combine(_window.Dir, "config", "glimmerly-tunes", "desktop.json")));
        var saveButton = new SKRectI(560, 656, 760, 690);
        using (var before = SKBitmap.Decode(english))
        using (var dialog = SKBitmap.Decode(settings))
        using (var after = SKBitmap.Decode(german))
        {
            Assert.True(Changed(before, after, saveButton) > 0, "the editor screen's Save button kept its English text");
            Assert.Equal(0, Changed(before, after, new SKRectI(16, 68, 272, 700)));
            Assert.True(Changed(before, dialog, new SKRectI(400, 250, 880, 600)) > 50, "the settings did not open");
        }

        var (again, secondOutput, secondLog) = _window.Run("--frames", "60", "--script", $"50 shot {english}");
        Assert.True(again == 0, secondOutput);
        Assert.Contains("language German (from the settings)", secondLog);
        using var kept = SKBitmap.Decode(english);
        using var earlier = SKBitmap.Decode(german);
        Assert.Equal(0, Changed(earlier, kept, saveButton));
    }
}
