using System.Collections;
using System.Numerics;
using Scenery.Packages;
using Scenery.UI;

namespace AudioSynchronizer;

/// <summary>
/// Moves the colour gradient of its element on the beat: it slides the offset and the two-axis offset to
/// their beat values and back to rest, and turns the gradient, either by speeding up its spin
/// (<see cref="RotationType.BySpeed"/>) or by turning its angle (<see cref="RotationType.Inherent"/>). Up to
/// three easings run at once; the first to finish ends the beat, and from then on the sinking back acts on
/// every enabled property.
/// </summary>
public sealed class SynchronizeUIGradient : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public bool IsSynchronizeOffset;

    [PackageData]
    public bool IsSynchronizeVerticleHorizontalOffset;

    [PackageData]
    public bool IsSynchronizeRotation;

    /// <summary>Stored with the settings; nothing reads it.</summary>
    [PackageData]
    public bool IsSynchronizeTwoColor;

    /// <summary>Stored with the settings; nothing reads it.</summary>
    [PackageData]
    public bool IsSynchronizeFourColor;

    [PackageData]
    public float beatOffset;

    [PackageData]
    public float restOffset;

    [PackageData]
    public Vector2 VAndHBeatOffset;

    [PackageData]
    public Vector2 VAndHRestOffset;

    [PackageData]
    public RotationType Type = RotationType.BySpeed;

    /// <summary>Degrees per second with <see cref="RotationType.BySpeed"/>, degrees with <see cref="RotationType.Inherent"/>.</summary>
    [PackageData]
    public float beatRotation;

    [PackageData]
    public float restRotation;

    /// <summary>The current spin in degrees per second (driven with <see cref="RotationType.BySpeed"/>).</summary>
    [PackageData]
    public float speed;

    /// <summary>The angle a spinning gradient starts again from once it has passed 180 degrees.</summary>
    [PackageData]
    public float startRotation = -180f;

    private UIGradient? Gradient => GetComponent<UIGradient>();

    public override void OnUpdate()
    {
        var gradient = Gradient;
        if (IsSynchronizeRotation && Type == RotationType.BySpeed && gradient != null)
        {
            if (gradient.Direction is GradientDirection.Angle or GradientDirection.Diagonal && gradient.Rotation > 180)
            {
                gradient.Rotation = startRotation;
            }

            gradient.Rotation += FrameTime * speed;
        }

        base.OnUpdate();
        if (m_isBeat)
        {
            return;
        }

        var k = RestFactor;
        if (IsSynchronizeRotation && Type == RotationType.BySpeed)
        {
            speed = BeatLerp.Lerp(speed, restRotation, k);
        }

        if (gradient == null)
        {
            return;
        }

        if (IsSynchronizeOffset)
        {
            gradient.Offset = BeatLerp.Lerp(gradient.Offset, restOffset, k);
        }

        if (IsSynchronizeVerticleHorizontalOffset)
        {
            gradient.Offset2 = BeatLerp.Lerp(gradient.Offset2, VAndHRestOffset, k);
        }

        if (IsSynchronizeRotation && Type == RotationType.Inherent)
        {
            gradient.Rotation = BeatLerp.Lerp(gradient.Rotation, restRotation, k);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        if (IsSynchronizeOffset)
        {
            Restart(nameof(UIGradientOffset), UIGradientOffset(beatOffset));
        }

        if (IsSynchronizeVerticleHorizontalOffset)
        {
            Restart(nameof(UIGradientVerticleAndHorizontalOffset), UIGradientVerticleAndHorizontalOffset(VAndHBeatOffset));
        }

        if (IsSynchronizeRotation)
        {
            Restart(nameof(UIGradientRotation), UIGradientRotation(beatRotation));
        }
    }

    private IEnumerator UIGradientOffset(float target)
    {
        if (IsSynchronizeOffset && Gradient is { } gradient)
        {
            yield return Ease(() => gradient.Offset, v => gradient.Offset = v, target);
        }

        m_isBeat = false;
    }

    private IEnumerator UIGradientVerticleAndHorizontalOffset(Vector2 target)
    {
        if (IsSynchronizeVerticleHorizontalOffset && Gradient is { } gradient)
        {
            yield return Ease(() => gradient.Offset2, v => gradient.Offset2 = v, target, BeatLerp.Lerp, BeatLerp.Same);
        }

        m_isBeat = false;
    }

    private IEnumerator UIGradientRotation(float target)
    {
        if (IsSynchronizeRotation)
        {
            if (Type == RotationType.BySpeed)
            {
                yield return Ease(() => speed, v => speed = v, target);
            }
            else if (Gradient is { } gradient)
            {
                yield return Ease(() => gradient.Rotation, v => gradient.Rotation = v, target);
            }
        }

        m_isBeat = false;
    }
}
