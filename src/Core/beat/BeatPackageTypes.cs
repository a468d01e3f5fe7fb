/*
 * Registers the beat-reactive components with a package registry under their class names, so that
 * theme packages can refer to them by name.
 */
using Scenery.Packages;

namespace AudioSynchronizer;

/// <summary>The beat members and the level meter as theme packages carry them, each with its settings.</summary>
public static class BeatPackageTypes
{
    /// <summary>
    /// Each key comes from nameof, so renaming a class also changes the name it is registered
    /// under, and packages carrying the old name would no longer match. A new beat member needs its
    /// own entry here. The registry is handed back from the last call, so further registrations can
    /// be chained.
    /// </summary>
    public static PackageTypeRegistry RegisterBeatMembers(this PackageTypeRegistry registry) => registry
        .Register<Spectrolizer>(nameof(Spectrolizer))
        .Register<SoundSyncer>(nameof(SoundSyncer))
        .Register<SynchronizeScale>(nameof(SynchronizeScale))
        .Register<SynchronizePosition>(nameof(SynchronizePosition))
        .Register<SynchronizeRotation>(nameof(SynchronizeRotation))
        .Register<SynchronizeImageFill>(nameof(SynchronizeImageFill))
        .Register<SynchronizeParticle>(nameof(SynchronizeParticle))
        .Register<SynchronizeParticleSpwamedSize>(nameof(SynchronizeParticleSpwamedSize))
        .Register<SynchronizeParticleSize>(nameof(SynchronizeParticleSize))
        .Register<SynchronizeParticleNoice>(nameof(SynchronizeParticleNoice))
        .Register<SynchronizeFlare>(nameof(SynchronizeFlare))
        .Register<SynchronizeLight>(nameof(SynchronizeLight))
        .Register<SynchronizeUiEffectToneMode>(nameof(SynchronizeUiEffectToneMode))
        .Register<SynchronizeVibration>(nameof(SynchronizeVibration))
        .Register<SynchronizeBloom>(nameof(SynchronizeBloom))
        .Register<SynchronizeColor>(nameof(SynchronizeColor))
        .Register<SynchronizeUIGradient>(nameof(SynchronizeUIGradient))
        .Register<ImageFill>(nameof(ImageFill));
}
