/*
 * Checks that loading the built-in themes from a folder without a readable package gives empty
 * lists and one warning instead of an exception.
 */
using Glimmerly.Hosting;
using GlimmerlyTunes;

namespace Hosting.Tests;

public sealed class BuiltInThemeListTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("builtin-list").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("this is not a package")]
    public void A_missing_or_damaged_built_in_package_lists_nothing_and_says_why(string? content)
    {
        // For null not even the _shared folder is created, which covers the missing package.
        if (content != null)
        {
            Directory.CreateDirectory(Path.Combine(_dir, "_shared"));
            File.WriteAllText(Path.Combine(_dir, "_shared", BuiltInThemes.PackageFileName), content);
        }

        var warnings = new List<string>();
        var lists = BuiltInThemeList.Load(_dir, warnings.Add);

        Assert.Empty(lists.Themes);
        Assert.Empty(lists.Particles);
        // Exactly one warning is allowed, and it must name the package file.
        Assert.Contains(BuiltInThemes.PackageFileName, Assert.Single(warnings));
    }
}
