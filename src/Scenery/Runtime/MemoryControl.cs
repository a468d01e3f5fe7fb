using System.Runtime;

namespace Scenery.Runtime;

/// <summary>
/// Garbage collection and cache control. The runtime's collector cannot be switched off; "automatic
/// collection off" maps to the sustained low-latency mode, which holds back full blocking collections.
/// </summary>
public sealed class MemoryControl
{
    private readonly List<Action> _cacheClearers = [];

    public bool AutomaticCollection
    {
        get => GCSettings.LatencyMode != GCLatencyMode.SustainedLowLatency;
        set => GCSettings.LatencyMode = value ? GCLatencyMode.Interactive : GCLatencyMode.SustainedLowLatency;
    }

    public int CacheClears { get; private set; }

    /// <summary>Registers an asset cache to be emptied by <see cref="ClearAssetCache"/>.</summary>
    public void RegisterCache(Action clear) => _cacheClearers.Add(clear);

    public void Collect()
    {
#pragma warning disable RS0030 // the engine's one home of collections
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
#pragma warning restore RS0030
        GC.WaitForPendingFinalizers();
    }

    public void ClearAssetCache()
    {
        CacheClears++;
        foreach (var clear in _cacheClearers)
        {
            clear();
        }
    }

    /// <summary>Releases assets that nothing references any longer.</summary>
    public void UnloadUnusedAssets()
    {
        ClearAssetCache();
        Collect();
    }
}
