/*
 * Swaps parts of a running transition preview on the host's request without loading the photos
 * again. ChangeParticle and removeParticle work on the overlay, and changeDefaultTransaction
 * replaces the theme beneath it. They record the new index on the shared app object first, then
 * destroy the old object and build the new one from the editor's lists. Where the theme itself is
 * rebuilt, changeButtonSizeUpdate must follow to start the template, and then the music window
 * restarts.
 */
using System.Globalization;
using GlimmerlyDefault;
using Scenery.Messaging;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The particle and transition side of the theme controller: the user swaps the overlay above a built-in
/// transition theme, removes it, or swaps the transition theme under it while the preview runs.
/// </summary>
public sealed partial class MovieBundelDow
{
    [MessageHandler]
    public void ChangeParticle(string particleIdx)
    {
        var app = App;
        var editor = Editor!;
        if (!int.TryParse(particleIdx, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            Engine.Log.Info("KVT ChangeParticle : not a number: '" + particleIdx + "'");
            return;
        }

        app.ParticleIdx = index;
        app.isParticle = true;
        // The old overlay must go before particlePrefab is overwritten, or the reference needed to
        // destroy it would be lost.
        DestroyOverlay();

        if (editor.replayPanal is { ActiveSelf: true } replay)
        {
            // The preview has played to its end: theme, overlay and music start again.
            replay.SetActive(false);
            StopMusic();
            try
            {
                VideoMakerData.DestroyPreview();
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT ChangeParticle destroy : " + e.Message);
            }

            app.showPreview = InstantiateUnderCanvas(editor.DefalutSlideshowTranjection[app.NewThemeFlag]);
            app.particlePrefab = InstantiateUnder(editor.DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
            // Runs after both objects exist, because it selects the shape's variant in the theme
            // and in the overlay.
            changeButtonSizeUpdate();
            editor.RestartMusicWindow();
        }
        else
        {
            app.particlePrefab = InstantiateUnder(editor.DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
            // The running theme stays as it is, so changeButtonSizeUpdate is not called and the
            // overlay's shape variant is chosen here.
            app.particlePrefab.GetComponent<ParticleEffectData>()?.ShowOnly(app.videoSizeNumber);
        }
    }

    [MessageHandler]
    public void removeParticle()
    {
        var app = App;
        app.ParticleIdx = 0;
        try
        {
            if (app.particlePrefab.Exists())
            {
                Engine.Destroy(app.particlePrefab);
            }

            // Reached when the destroy did not throw. With the flag false, changing the theme
            // through defaultThemeInstatiate adds no overlay once isparticleload is set.
            app.isParticle = false;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT removeParticle : " + e.Message);
        }
    }

    /// <summary>
    /// The overlay object is kept and fitted again by changeButtonSizeUpdate. Text that is not a
    /// number leaves the present theme in place.
    /// </summary>
    [MessageHandler]
    public void changeDefaultTransaction(string ThemeIdx)
    {
        var app = App;
        var editor = Editor!;
        editor.replayPanal?.SetActive(false);
        if (!int.TryParse(ThemeIdx, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            Engine.Log.Info("KVT changeDefaultTransaction : not a number: '" + ThemeIdx + "'");
            return;
        }

        app.NewThemeFlag = index;
        StopMusic();
        DestroyOldPreview();
        app.showPreview = InstantiateUnderCanvas(editor.DefalutSlideshowTranjection[app.NewThemeFlag]);
        changeButtonSizeUpdate();
        editor.RestartMusicWindow();
        CoreEvents.Of(Engine).OnThemeLoaded(BuiltInName(app.CurrentThemeNo, app.NewThemeFlag));
    }

    /// <summary>
    /// Sends the host progress "0" and stops the music; the method itself touches neither preview
    /// nor overlay.
    /// </summary>
    [MessageHandler]
    public void stopAndDeleteCaptureRecording()
    {
        App.androidDisplayProgress("0");
        StopMusic();
    }
}
