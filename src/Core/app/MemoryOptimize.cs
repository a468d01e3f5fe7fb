using Scenery.Messaging;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The memory clean-up step that most loaders call, and the host's memory warnings.</summary>
public sealed class MemoryOptimize : Component
{
    /// <summary>Full collection and an empty asset cache, with automatic collection held off around it.</summary>
    public static void CleanMomory()
    {
        var engine = Engine.CurrentOrNull;
        try
        {
            if (engine == null)
            {
                throw new InvalidOperationException("no engine is running");
            }

            engine.Memory.AutomaticCollection = true;
            engine.Memory.Collect();
            engine.Memory.ClearAssetCache();
            engine.Memory.AutomaticCollection = false;
        }
        catch (Exception e)
        {
            engine?.Log.Info("Failed To Clean Memory === " + e.Message);
        }
    }

    [MessageHandler]
    public void ReceivedMemoryWarning(string message)
    {
        Engine.Log.Info("KVT ReceivedMemoryWarning : " + message);
        Engine.Memory.UnloadUnusedAssets();
    }
}
