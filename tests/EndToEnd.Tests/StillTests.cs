/*
 * Renders a still in-process for several themes and checks either the saved picture or the
 * refusal. Each theory row carries the expected exit code and a piece of the error text; the
 * picture is opened only when the command succeeded.
 */
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>`glimmerly render --mode image`: a grid theme's still picture as a PNG at its shape's size.</summary>
public sealed class StillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("still").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Memory Grid", "still.png", 0, "")]
    [InlineData("Summer Scrapbook", "", 0, "")]
    [InlineData("Soft Focus", "", 0, "")]
    [InlineData("Golden Hour", "", 1, "--mode image needs a grid or template theme; \"Golden Hour\" is a slideshow theme")]
    [InlineData("Memory Grid", "still.mp4", 1, "a still picture is written as .png, not .mp4")]
    public void Image_mode_saves_a_grid_or_template_themes_still_and_refuses_other_kinds(string theme, string file, int exitCode, string message)
    {
        // The folder "out" is not created here, so a successful render has to make it.
        var output = Path.Combine(_dir, "out", file);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Glimmerly.Cli.CommandLine.Run(["render", "--themes", Path.Combine(Repo.Root, "themes"), "--theme", theme, "--mode", "image", "--out", output, "-q"], stdout, stderr);

        Assert.True(exitCode == code, stderr.ToString());
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        if (code == 0)
        {
            // The picture is found by the path the command printed, not by the one passed in.
            var path = stdout.ToString().Trim();
            Assert.EndsWith(".png", path, StringComparison.Ordinal);
            using var picture = SKBitmap.Decode(path);
            Assert.Equal(theme == "Soft Focus" ? (720, 900) : (720, 720), (picture.Width, picture.Height));
            // The still must be alone in its folder, with no working files left beside it.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
    }
}
