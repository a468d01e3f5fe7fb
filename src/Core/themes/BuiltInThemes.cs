using Scenery.Packages;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>One theme or overlay of the built-in lists: its name for the user, its kind code, its list index and its template.</summary>
[Serializable]
public sealed class BuiltInEntry
{
    public string Name = string.Empty;

    /// <summary>The theme kind code ("4", "9", "10"); empty for a particle overlay.</summary>
    public string Kind = string.Empty;

    public int Index;

    /// <summary>The template's name in the built-in package.</summary>
    public string Template = string.Empty;
}

/// <summary>What the built-in package holds, list by list, in list order.</summary>
public sealed class BuiltInCatalog
{
    public List<BuiltInEntry> Themes = [];

    public List<BuiltInEntry> Particles = [];

    /// <summary>The motion button's pictures: motion on, motion off.</summary>
    public string MotionOnSprite = string.Empty;

    public string MotionOffSprite = string.Empty;
}

/// <summary>
/// The editor scene's built-in lists: slideshows ("4"), grids ("9"), transition slideshows ("10", "11")
/// and particle overlays, with the motion button's pictures. They ship with the app as one package beside
/// the default track; it is read once per engine, and every scene load takes the same templates. The
/// overlays' baked particle clips (megabytes of keys) are read only when an overlay first plays, so the
/// editor opens without them; the package stays open, in memory, for that.
/// </summary>
public sealed class BuiltInThemes
{
    public const string PackageFileName = "builtin.gtpkg";
    public const string CatalogAsset = "builtins";

    public static BuiltInThemes Empty { get; } = new();

    public BuiltInCatalog Catalog { get; private init; } = new();

    public IReadOnlyList<SceneObject> Slideshows { get; private init; } = [];

    public IReadOnlyList<SceneObject> Grids { get; private init; } = [];

    public IReadOnlyList<SceneObject> Transitions { get; private init; } = [];

    public IReadOnlyList<SceneObject> Particles { get; private init; } = [];

    public Sprite? MotionOn { get; private init; }

    public Sprite? MotionOff { get; private init; }

    /// <summary>The lists of an engine, read from <see cref="CoreSettings.BuiltInThemesPath"/> the first time; empty (and logged) when it cannot be read.</summary>
    public static BuiltInThemes Of(Engine engine) => engine.Extensions.GetOrAdd(() => Load(engine));

    /// <summary>Only the catalogue, for hosts that list the built-in themes without running the core.</summary>
    public static BuiltInCatalog ReadCatalog(string packagePath)
    {
        using var package = AssetPackage.Open(packagePath, CorePackageTypes.Registry);
        return package.LoadData<BuiltInCatalog>(CatalogAsset);
    }

    /// <summary>Kinds in the built-in lists: "4" slideshows, "9" grids, "10" transition slideshows.</summary>
    public static bool IsListedKind(string kind) => kind is ShowToast.slideshow or ShowToast.GridDefaultThem or ShowToast.TranjectionDefalt;

    private static BuiltInThemes Load(Engine engine)
    {
        var path = CoreSettings.Of(engine).BuiltInThemesPath;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            engine.Log.Info("KVT built-in themes : no package at '" + path + "'");
            return Empty;
        }

        try
        {
            using var file = File.OpenRead(path);
            var package = AssetPackage.Open(file, Path.GetFileName(path), CorePackageTypes.Registry, log: engine.Log);
            package.DefersAnimationClips = true;
            var catalog = package.LoadData<BuiltInCatalog>(CatalogAsset);
            List<SceneObject> Templates(string kind) => [.. catalog.Themes.Where(t => t.Kind == kind).OrderBy(t => t.Index).Select(t => package.LoadTemplate(t.Template))];
            Sprite? Picture(string name) => package.Contains(name) ? new Sprite(package.LoadTexture(name), name: name) : null;
            var lists = new BuiltInThemes
            {
                Catalog = catalog,
                Slideshows = Templates(ShowToast.slideshow),
                Grids = Templates(ShowToast.GridDefaultThem),
                Transitions = Templates(ShowToast.TranjectionDefalt),
                Particles = [.. catalog.Particles.OrderBy(p => p.Index).Select(p => package.LoadTemplate(p.Template))],
                MotionOn = Picture(catalog.MotionOnSprite),
                MotionOff = Picture(catalog.MotionOffSprite),
            };
            package.DropParsedEntries();
            return lists;
        }
        catch (Exception e)
        {
            engine.Log.Info("KVT built-in themes : " + e.Message);
            return Empty;
        }
    }
}
