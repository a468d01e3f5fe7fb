using Scenery.SceneGraph;

namespace Glimmerly.Hosting;

/// <summary>
/// Runs a piece of the host's work once the scene it was asked in has started and run for a moment: the
/// editor sizes its previews and makes their render targets in its first frames, and a movie sent before
/// that would play into no target.
/// </summary>
internal sealed class DelayedWork : Component
{
    public Action? Work;

    public float Seconds = 0.25f;

    private float _waited;

    protected override void Update()
    {
        _waited += Engine.Time.UnscaledDeltaTime;
        if (_waited < Seconds || Work is not { } work)
        {
            return;
        }

        Work = null;
        Engine.Destroy(SceneObject);
        work();
    }

    /// <summary>Adds the work to the active scene; it goes with the scene if the scene goes first.</summary>
    public static void After(Scenery.Runtime.Engine engine, float seconds, Action work)
    {
        var holder = new SceneObject("HostWork");
        var delayed = holder.AddComponent<DelayedWork>();
        delayed.Work = work;
        delayed.Seconds = seconds;
        engine.AddToScene(holder);
    }
}
