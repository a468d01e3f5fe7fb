using System.Diagnostics;
using System.Runtime;

namespace Scenery.Runtime;

/// <summary>
/// Garbage collection and cache control. The runtime's collector cannot be switched off; "automatic
/// collection off" maps to the sustained low-latency mode, which holds back full blocking collections.
/// </summary>
public sealed class MemoryControl
{
    /// <summary>How soon after a full collection a request for another counts as a repeat.</summary>
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromMilliseconds(50);

    public const long RepeatAllowanceBytes = 1 << 20;

    private readonly List<Action> _cacheClearers = [];
    private readonly Func<long> _allocatedBytes;
    private readonly Func<TimeSpan> _now;
    private (TimeSpan Ended, long Allocated)? _lastCollection;
    private bool _cacheClearedSince;

    /// <param name="allocatedBytes">Bytes allocated by the process so far (the runtime's count by default).</param>
    /// <param name="now">A monotonic clock (the stopwatch by default).</param>
    public MemoryControl(Func<long>? allocatedBytes = null, Func<TimeSpan>? now = null)
    {
        _allocatedBytes = allocatedBytes ?? (() => GC.GetTotalAllocatedBytes(precise: false));
        _now = now ?? (() => Stopwatch.GetElapsedTime(0));
    }

    public bool AutomaticCollection
    {
        get => GCSettings.LatencyMode != GCLatencyMode.SustainedLowLatency;
        set => GCSettings.LatencyMode = value ? GCLatencyMode.Interactive : GCLatencyMode.SustainedLowLatency;
    }

    public int CacheClears { get; private set; }

    /// <summary>Registers an asset cache to be emptied by <see cref="ClearAssetCache"/>.</summary>
    public void RegisterCache(Action clear) => _cacheClearers.Add(clear);

    /// <summary>Full collections run so far, and those left out as repeats (see <see cref="Collect"/>).</summary>
    public int Collections { get; private set; }

    public int RepeatsLeftOut { get; private set; }

    /// <summary>
    /// A full, compacting collection. The loaders ask for one several times in a row (three for every photo
    /// loaded), and each takes 8-40 ms on a busy machine: a request that follows the last full collection
    /// within <see cref="RepeatWindow"/>, with less than <see cref="RepeatAllowanceBytes"/> allocated since and
    /// no asset cache emptied, can find nothing new to free, so it is left out.
    /// </summary>
    public void Collect()
    {
        if (_lastCollection is { } last && !_cacheClearedSince && _now() - last.Ended < RepeatWindow
            && _allocatedBytes() - last.Allocated < RepeatAllowanceBytes)
        {
            RepeatsLeftOut++;
            return;
        }

#pragma warning disable RS0030 // the engine's one home of collections
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
#pragma warning restore RS0030
        GC.WaitForPendingFinalizers();
        Collections++;
        _cacheClearedSince = false;
        _lastCollection = (_now(), _allocatedBytes());
    }

    public void ClearAssetCache()
    {
        CacheClears++;
        _cacheClearedSince |= _cacheClearers.Count > 0;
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
