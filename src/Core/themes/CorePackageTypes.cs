/*
 * Builds the table that ties type names to the component types a theme package may carry. Create
 * starts from the engine's default registry, chains one registration per type and ends with the
 * beat members. Registry hands out one shared result of that chain, so a new package component has
 * to be added to the chain before packages can name it through this table.
 */
using AudioSynchronizer;
using Scenery.Packages;

namespace GlimmerlyTunes;

/// <summary>The component types theme packages may carry: the engine's own, the theme players, the beat members and the texts registered for translation.</summary>
public static class CorePackageTypes
{
    /// <summary>
    /// Lazy runs Create on the first read of Registry and keeps the result, also when several
    /// threads ask at once.
    /// </summary>
    private static readonly Lazy<PackageTypeRegistry> Shared = new(Create);

    public static PackageTypeRegistry Registry => Shared.Value;

    /// <summary>
    /// Runs the whole chain again on each call, unlike Registry. The key is the simple name, since
    /// nameof drops the namespace: Glimmerly.StopCapturing is registered as "StopCapturing", so two
    /// types with the same last name would compete for one key.
    /// </summary>
    public static PackageTypeRegistry Create() => PackageTypeRegistry.CreateDefault()
        .Register<VideoImageLoop>(nameof(VideoImageLoop))
        .Register<Anim_event>(nameof(Anim_event))
        .Register<Glimmerly.StopCapturing>(nameof(Glimmerly.StopCapturing))
        .Register<CardImageLoop>(nameof(CardImageLoop))
        .Register<LoveCalculatorResult>(nameof(LoveCalculatorResult))
        .Register<LoveCardScript>(nameof(LoveCardScript))
        .Register<LanguageInput>(nameof(LanguageInput))
        .Register<BWThemeImageLoop>(nameof(BWThemeImageLoop))
        .Register<StopGridTheme>(nameof(StopGridTheme))
        .Register<ImageAncharChange>(nameof(ImageAncharChange))
        .Register<VideoImageFlip>(nameof(VideoImageFlip))
        .Register<StopRotation>(nameof(StopRotation))
        .Register<ColorChangeForTravel>(nameof(ColorChangeForTravel))
        .Register<Tessary.TemplateData>(nameof(Tessary.TemplateData))
        .Register<sticker.EditText.MovingObject>(nameof(sticker.EditText.MovingObject))
        .Register<sticker.EditText.EditTextData>(nameof(sticker.EditText.EditTextData))
        .Register<sticker.EditText.CopyText>(nameof(sticker.EditText.CopyText))
        .Register<sticker.EditText.CopyTextMesh>(nameof(sticker.EditText.CopyTextMesh))
        .Register<GlimmerlyDefault.SlideShowData>(nameof(GlimmerlyDefault.SlideShowData))
        .Register<GlimmerlyDefault.SlideShowManager>(nameof(GlimmerlyDefault.SlideShowManager))
        .Register<GlimmerlyDefault.ImagesManager>(nameof(GlimmerlyDefault.ImagesManager))
        .Register<GlimmerlyDefault.ParticleEffectData>(nameof(GlimmerlyDefault.ParticleEffectData))
        .RegisterData<BuiltInCatalog>(nameof(BuiltInCatalog))
        .RegisterBeatMembers();
}
