/*
 * Builds the sample themes once into a temporary folder and shares that one instance with the test
 * classes of an xUnit collection, which take its paths and catalog; the folder is deleted when the
 * fixture is disposed.
 */
using Glimmerly.Hosting;
using Glimmerly.ThemeKit;

namespace ThemeKit.Tests;

/// <summary>The sample set built once into a temporary folder, shared by the tests that read it.</summary>
public sealed class SampleBuild : IDisposable
{
    public SampleBuild()
    {
        Root = Directory.CreateTempSubdirectory("themekit").FullName;
        Themes = Path.Combine(Root, "themes");
        SampleSet.Build(Themes);
        // Ordinal sorting keeps photo positions independent of the file system's listing order,
        // since tests expect photos by index.
        Photos = [.. Directory.GetFiles(SampleSet.PhotosFor(Themes), "*.jpg").Order(StringComparer.Ordinal)];
        Installed = ThemeCatalog.Load(Themes);
    }

    public string Root { get; }

    public string Themes { get; }

    public IReadOnlyList<string> Photos { get; }

    public IReadOnlyList<InstalledTheme> Installed { get; }

    public InstalledTheme Theme(string name) => Installed.Single(t => t.Name == name);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class SampleBuildCollection : ICollectionFixture<SampleBuild>
{
    public const string Name = "sample build";
}
