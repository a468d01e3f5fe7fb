using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The engine's file request for a theme package ("file://" + path): the package is opened and checked on
/// a worker thread while the loading routine waits. A missing file fails at once, before any request.
/// </summary>
public sealed class ThemePackageRequest
{
    private readonly Task<ThemePackage> _open;

    private ThemePackageRequest(Task<ThemePackage> open) => _open = open;

    public bool IsDone => _open.IsCompleted;

    public ThemePackage? Package => _open.IsCompletedSuccessfully ? _open.Result : null;

    public string? Error => _open.IsFaulted ? _open.Exception!.GetBaseException().Message : null;

    public static ThemePackageRequest Start(string path, Func<string, ThemePackage> opener)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new FileNotFoundException($"the theme package '{path}' does not exist");
        }

        return new ThemePackageRequest(Task.Run(() => opener(path)));
    }

    /// <summary>A request that is already done, for tests.</summary>
    public static ThemePackageRequest Done(ThemePackage package) => new(Task.FromResult(package));

    /// <summary>A request that ends when the given open does, for tests of slow opens.</summary>
    internal static ThemePackageRequest Pending(Task<ThemePackage> open) => new(open);
}

/// <summary>An opened theme package: its templates can be loaded, then it is unloaded.</summary>
public sealed class ThemePackage(Func<string, SceneObject?> loadTemplate, Action<bool> unload, string? mainAsset = null)
{
    /// <summary>The name of the package's main object, when the package names one.</summary>
    public string? MainAsset { get; } = mainAsset;

    public bool IsUnloaded { get; private set; }

    /// <summary>Starts loading the named scene object template; a name the package lacks loads as none.</summary>
    public ThemeAssetRequest LoadTemplateAsync(string name)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        return new ThemeAssetRequest(Task.Run(() => loadTemplate(name)));
    }

    /// <summary>Closes the package; objects loaded from it stay usable when asked to.</summary>
    public void Unload(bool keepLoadedObjects)
    {
        if (!IsUnloaded)
        {
            IsUnloaded = true;
            unload(keepLoadedObjects);
        }
    }
}

/// <summary>A template being loaded from a package.</summary>
public sealed class ThemeAssetRequest
{
    private readonly Task<SceneObject?> _load;

    internal ThemeAssetRequest(Task<SceneObject?> load) => _load = load;

    public bool IsDone => _load.IsCompleted;

    /// <summary>The loaded template; none when the asset is missing or not a scene object template.</summary>
    public SceneObject? Template => _load.IsCompletedSuccessfully ? _load.Result : null;

    public string? Error => _load.IsFaulted ? _load.Exception!.GetBaseException().Message : null;
}
