using System.Collections.Concurrent;

namespace Scenery.Runtime;

/// <summary>Work handed over from other threads (recorder completion, decoders) to run at the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action work) => _work.Enqueue(work);

    public int Pending => _work.Count;

    internal void Drain(Diagnostics.Log log)
    {
        while (_work.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error($"Main-thread work failed: {e.Message}");
            }
        }
    }
}
