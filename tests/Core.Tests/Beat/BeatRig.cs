using AudioSynchronizer;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Core.Tests.Beat;

/// <summary>
/// A bare engine on the fixed step in which the published level is scripted frame by frame: each
/// <see cref="Frame"/> sets the level and runs one frame, as if a spectrum component had heard it.
/// </summary>
internal sealed class BeatRig : IDisposable
{
    public const float Step = GameTime.FixedStep;

    public BeatRig() => Spectrolizer.spectrumValue = 0;

    public Engine Engine { get; } = new();

    /// <summary>An object in the scene with the given components added in order (the driven one first).</summary>
    public SceneObject Object(string name = "element")
    {
        var obj = new SceneObject(name);
        obj.Transform.SetSize(100, 100);
        return obj;
    }

    public T Live<T>(SceneObject obj, T component)
    {
        Engine.AddToScene(obj);
        return component;
    }

    public void Frame(float level)
    {
        Spectrolizer.spectrumValue = level;
        Engine.Tick(Step);
    }

    public void Frames(params float[] levels)
    {
        foreach (var level in levels)
        {
            Frame(level);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Spectrolizer.spectrumValue = 0;
    }
}

/// <summary>A bare detector that counts its beats.</summary>
internal sealed class BeatCounter : SoundSyncer
{
    public int Count { get; private set; }

    public override void OnBeat()
    {
        base.OnBeat();
        Count++;
        m_isBeat = false;
    }
}
