using System.Collections;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace AudioSynchronizer;

/// <summary>
/// The beat detector and the base of every beat-reactive member. Each frame it compares the published
/// level with its threshold <see cref="Beats"/> and fires a beat on every crossing, upwards or downwards,
/// once more than <see cref="timeStep"/> seconds have passed since its last beat. A member eases its
/// property towards its beat value over <see cref="timeToBeat"/> seconds on each beat (<see cref="Ease{T}"/>)
/// and, in frames without a running easing, lets it sink back to its rest value at <see cref="restSmoothTime"/>
/// per second (<see cref="RestFactor"/>).
/// </summary>
public class SoundSyncer : Component
{
    /// <summary>The threshold the level must cross to make a beat.</summary>
    [PackageData]
    public float Beats = 10f;

    /// <summary>Seconds that must pass since the previous beat before another may fire.</summary>
    [PackageData]
    public float timeStep = 0.005f;

    /// <summary>Seconds over which a member moves its property to the beat value.</summary>
    [PackageData]
    public float timeToBeat = 0.025f;

    /// <summary>Share of the remaining way to the rest value closed per second between beats.</summary>
    [PackageData]
    public float restSmoothTime = 7f;

    public float m_previousAudioValue;
    public float m_audioValue;

    /// <summary>Seconds since the last beat (since creation before the first).</summary>
    public float m_timer;

    /// <summary>True from a beat until the member's easing has reached its beat value.</summary>
    public bool m_isBeat;

    /// <summary>Scaled seconds of this frame: a frozen preview freezes the easings and the rest smoothing.</summary>
    protected float FrameTime => Engine.Time.DeltaTime;

    /// <summary>The rest smoothing's lerp factor for this frame.</summary>
    protected float RestFactor => restSmoothTime * FrameTime;

    public virtual void OnStart()
    {
    }

    /// <summary>The detection; a member calls it first and then, while no easing runs, smooths towards rest.</summary>
    public virtual void OnUpdate()
    {
        m_previousAudioValue = m_audioValue;
        m_audioValue = Spectrolizer.spectrumValue;

        // A level equal to the threshold counts as not above it.
        if (m_previousAudioValue > Beats && m_audioValue <= Beats && m_timer > timeStep)
        {
            OnBeat();
        }

        if (m_previousAudioValue <= Beats && m_audioValue > Beats && m_timer > timeStep)
        {
            OnBeat();
        }

        m_timer += FrameTime;
    }

    public virtual void OnBeat()
    {
        m_timer = 0;
        m_isBeat = true;
    }

    protected override void Start() => OnStart();

    protected override void Update() => OnUpdate();

    /// <summary>Stops the member's running easing of that name and starts a new one.</summary>
    protected void Restart(string name, IEnumerator easing)
    {
        StopRoutine(name);
        StartRoutine(easing, name);
    }

    /// <summary>
    /// The beat easing, one step a frame: from the value read on its first frame it moves towards
    /// <paramref name="target"/> along the clamped lerp over <see cref="timeToBeat"/> seconds, writing each
    /// step, and ends in the frame after it has written the target. It does not clear <see cref="m_isBeat"/>;
    /// the member's routine does that after it.
    /// </summary>
    /// <remarks>
    /// The last step writes the target itself rather than a + (b - a) × 1, which in float arithmetic is not b
    /// for many pairs of values and would leave the easing (and the beat) running for ever; a
    /// <see cref="timeToBeat"/> of 0 or less sets the target at once instead of dividing 0 by 0.
    /// </remarks>
    protected IEnumerator Ease<T>(Func<T> read, Action<T> write, T target, Func<T, T, float, T> lerp, Func<T, T, bool> same)
    {
        var initial = read();
        var curr = initial;
        var timer = 0f;
        while (!same(curr, target))
        {
            curr = timer < timeToBeat ? lerp(initial, target, timer / timeToBeat) : target;
            timer += FrameTime;
            write(curr);
            yield return null;
        }
    }

    protected IEnumerator Ease(Func<float> read, Action<float> write, float target) => Ease(read, write, target, BeatLerp.Lerp, BeatLerp.Same);

    /// <summary>A member's whole beat routine for one property: the easing, then the end of the beat.</summary>
    protected IEnumerator EaseThenEndBeat(IEnumerator easing)
    {
        yield return easing;
        m_isBeat = false;
    }
}
