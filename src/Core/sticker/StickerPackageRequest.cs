using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace sticker.EditText;

/// <summary>Reading a sticker style package on a worker thread: its main asset, the package closed after it.</summary>
public sealed class StickerPackageRequest
{
    private readonly Task<SceneObject?> _load;

    private StickerPackageRequest(Task<SceneObject?> load) => _load = load;

    public bool IsDone => _load.IsCompleted;

    /// <summary>The package's main asset; none when it is not a scene object template.</summary>
    public SceneObject? MainAsset => _load.IsCompletedSuccessfully ? _load.Result : null;

    public string? error => _load.IsFaulted ? _load.Exception!.GetBaseException().Message : null;

    public static StickerPackageRequest Start(string path) => new(Task.Run(() => Open(path)));

    /// <summary>A request that is already done, for tests.</summary>
    public static StickerPackageRequest Done(SceneObject? template) => new(Task.FromResult(template));

    private static SceneObject? Open(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new FileNotFoundException($"the sticker style package '{path}' does not exist");
        }

        var package = AssetPackage.Open(path, CorePackageTypes.Registry);
        try
        {
            return package.LoadMain();
        }
        finally
        {
            package.Unload(keepLoadedObjects: true);
        }
    }
}
