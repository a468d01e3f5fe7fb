/*
 * Exercises the command line in process: CommandLine.Run gets an argument array and two
 * StringWriters, and returns the exit code that a shell would see. The tests cover usage errors
 * and help, the theme listing, and package checking. Those that need files work in a temporary
 * folder of their own, filled by TestTheme.Build and deleted on Dispose.
 */
using Glimmerly.Cli;

namespace EndToEnd.Tests;

public sealed class CliTests
{
    /// <summary>
    /// An empty argument list prints the usage text just as --help does, but counts as bad usage.
    /// The love row with one photo is refused as a missing value, since that command takes two
    /// photos after --photos.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, CommandLine.Success, "Usage:")]
    [InlineData(new string[0], CommandLine.BadUsage, "Usage:")]
    [InlineData(new[] { "frobnicate" }, CommandLine.BadUsage, "unknown command 'frobnicate'")]
    [InlineData(new[] { "version" }, CommandLine.Success, "glimmerly ")]
    [InlineData(new[] { "render", "--text" }, CommandLine.BadUsage, "--text needs a text")]
    [InlineData(new[] { "render", "--day" }, CommandLine.BadUsage, "--day needs a text")]
    [InlineData(new[] { "render", "--language", "Klingon" }, CommandLine.BadUsage, "--language must be one of English, Hindi")]
    [InlineData(new[] { "love", "--photos", "a.jpg" }, CommandLine.BadUsage, "--photos needs a value")]
    [InlineData(new[] { "love", "--help" }, CommandLine.Success, "glimmerly love --photos YOURS BELOVED")]
    public void The_command_line_answers_with_the_documented_exit_codes(string[] args, int exitCode, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CommandLine.Run(args, stdout, stderr);

        Assert.Equal(exitCode, code);
        // The two streams are joined, so these rows fix the wording but not which stream carries
        // it.
        Assert.Contains(expected, stdout.ToString() + stderr.ToString());
    }
}

public sealed class ThemesCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("themes").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_installed_themes_are_listed_with_their_kind_in_words()
    {
        TestTheme.Build(_dir);
        var stdout = new StringWriter();

        var code = CommandLine.Run(["themes", "--themes", _dir], stdout, new StringWriter());

        Assert.Equal(CommandLine.Success, code);
        // Tabs separate the fields, and the kind is given both as a word and as its number. Only
        // the start of the output is compared, which leaves the rest of the line free to change.
        Assert.StartsWith("Test Slides\tslideshow (kind 4)\t", stdout.ToString(), StringComparison.Ordinal);
    }
}

public sealed class CheckPackageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("check").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_sound_package_is_accepted_and_damaged_ones_are_refused_with_the_reason()
    {
        var theme = TestTheme.Build(_dir);
        var good = Path.Combine(theme, "theme.gtpkg");
        var truncated = Path.Combine(_dir, "truncated.gtpkg");
        var bytes = File.ReadAllBytes(good);
        // Keeping the first half of the bytes leaves a genuine beginning with a missing end, a
        // different kind of damage from the plain text file below.
        File.WriteAllBytes(truncated, bytes[..(bytes.Length / 2)]);
        var text = Path.Combine(_dir, "text.gtpkg");
        File.WriteAllText(text, "not a package at all");

        var (okCode, okOut, _) = Check(good);
        // The three bad files go into one call, so finding all three names in the errors proves
        // that checking goes on after the first failure.
        var (badCode, _, badErr) = Check(truncated, text, Path.Combine(_dir, "missing.gtpkg"));

        Assert.Equal((CommandLine.Success, $"{good}: ok"), (okCode, okOut.Trim()));
        Assert.Equal(CommandLine.Failure, badCode);
        Assert.Contains("truncated.gtpkg: ", badErr);
        Assert.Contains("text.gtpkg: 1 problem", badErr);
        Assert.Contains("missing.gtpkg: no such file", badErr);
    }

    private static (int, string, string) Check(params string[] files)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(["check-package", .. files], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
