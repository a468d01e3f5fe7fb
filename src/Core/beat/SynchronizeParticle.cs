/*
 * Swings the particle system's simulation speed between two levels. OnBeat starts a routine that
 * eases it to the beat value, and clearing m_isBeat at the routine's end hands the speed back to
 * OnUpdate, which pulls it to rest.
 */
using System.Collections;
using Scenery.Effects;
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>Speeds the element's particle system up to <see cref="beatSimulation"/> on each beat and back to <see cref="restSimulation"/>.</summary>
public sealed class SynchronizeParticle : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public float beatSimulation;

    [PackageData]
    public float restSimulation;

    private ParticleSystem? Particles => GetComponent<ParticleSystem>();

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && Particles is { } particles)
        {
            // Blends from the current speed, not from beatSimulation, so the return starts
            // wherever the routine left it.
            particles.SimulationSpeed = BeatLerp.Lerp(particles.SimulationSpeed, restSimulation, RestFactor);
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        Restart(nameof(ParticleSimmulation), ParticleSimmulation(beatSimulation));
    }

    private IEnumerator ParticleSimmulation(float target)
    {
        if (Particles is { } particles)
        {
            yield return Ease(() => particles.SimulationSpeed, v => particles.SimulationSpeed = v, target);
        }

        m_isBeat = false;
    }
}
