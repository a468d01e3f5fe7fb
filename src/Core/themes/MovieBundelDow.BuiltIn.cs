/*
 * Turns a host message such as "4?1" into a running preview in two stages. selectDefaultTheme
 * records the kind and index on the shared app object, resets controls and flags, and starts
 * loadImageTexture when photo paths are present. That routine loads the photos and, because
 * DownloadAsset is false, ends in defaultThemeInstatiate, which replaces the old preview and
 * overlay, applies size, texts and music, and reports the outcome through CoreEvents. The choice
 * must be stored before the routine starts, because the build step reads it back from that shared
 * state.
 */
using System.Globalization;
using GlimmerlyDefault;
using Scenery.Messaging;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The built-in side of the theme controller: the host picks a theme of the editor scene's own lists by
/// kind code and index; it is shown with the default music once the photos have loaded.
/// </summary>
public sealed partial class MovieBundelDow
{
    /// <summary>The host's choice of a built-in theme: the kind code, '?', and the list index ("4?1").</summary>
    [MessageHandler]
    public void selectDefaultTheme(string val)
    {
        var app = App;
        ShowToast.LeaveLoveCalculator(app);
        var editor = Editor!;
        app.androidDisplayProgress("0");

        // "4?1" gives the pieces "4" and "1": kind "4", index 1. A null message becomes one empty
        // piece, so pieces[0] exists in every case and the length check below catches the missing
        // index.
        var pieces = (val ?? string.Empty).Split('?');
        app.CurrentThemeNo = pieces[0];
        try
        {
            // Frees the previous theme's memory before new photos are loaded. A failure here is
            // logged and the selection goes on.
            MemoryOptimize.CleanMomory();
            Engine.Memory.UnloadUnusedAssets();
            Engine.Memory.Collect();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT selectDefaultTheme memory : " + e.Message);
        }

        if (pieces.Length < 2 || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            Engine.Log.Info("KVT selectDefaultTheme : no list index in '" + val + "'");
            return;
        }

        app.NewThemeFlag = index;

        // loadImageTexture looks at mThemeData to decide whether to show the sound reset button,
        // so data left from a package theme must be gone before the routine starts.
        mThemeData = null;
        editor.replayPanal?.SetActive(false);
        if (app.CurrentThemeNo != ShowToast.TranjectionDefalt)
        {
            SwitchOff(editor.toggle);
        }

        editor.DripTouchButton?.SetActive(false);
        editor.BWToggleBtn?.SetActive(false);
        editor.motionButton?.SetActive(false);

        app.IsLoadedAllSlideshowData = false;
        // With this flag false, loadImageTexture and reselectedImagesPath continue to
        // defaultThemeInstatiate instead of instantiateTheme.
        app.DownloadAsset = false;
        app.isParticle = false;

        // Grid themes force size code 0 and slideshows code 1. The other kinds keep the present
        // size: a stored 7 is passed back as "7", which shows that shape's frame again without
        // changing the code.
        var current = app.videoSizeNumber.ToString(CultureInfo.InvariantCulture);
        switch (app.CurrentThemeNo)
        {
            case ShowToast.GridThem or ShowToast.GridDefaultThem:
                changeDefaultThemePreviewSize("0");
                editor.TitleText?.SetActive(false);
                editor.BWToggleBtn?.SetActive(true);
                break;
            case ShowToast.slideshow or ShowToast.slideshowDefaultImg:
                changeDefaultThemePreviewSize("1");
                editor.TitleText?.SetActive(true);
                editor.BWToggleBtn?.SetActive(false);
                editor.DripTouchButton?.SetActive(false);
                break;
            case ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload:
                changeDefaultThemePreviewSize(current);
                editor.TitleText?.SetActive(true);
                editor.BWToggleBtn?.SetActive(false);
                editor.DripTouchButton?.SetActive(false);
                break;
            default:
                editor.BWToggleBtn?.SetActive(false);
                editor.TitleText?.SetActive(true);
                changeDefaultThemePreviewSize(current);
                break;
        }

        // A new choice starts with the default track. The user's own song path stays in
        // SDcardAudioPath, and the reset button is offered while that path is filled.
        editor.MovieAudioPath = CoreSettings.Of(Engine).DefaultTrackPath;
        editor.ResetSoundBtn?.SetActive(!string.IsNullOrEmpty(editor.SDcardAudioPath));
        VideoMakerData.moviedata = null;
        if (videoTimeManager.instance is { } seek)
        {
            seek.seekBarGameObj?.SetActive(true);
        }

        // Without photo paths nothing is built yet; the stored choice waits until
        // reselectedImagesPath brings photos and starts the same routine.
        if (editor.MovieSplitPath != null)
        {
            StartRoutine(loadImageTexture(false), nameof(loadImageTexture));
        }
    }

    /// <summary>Shows the selected built-in theme (and, for a transition theme, its overlay) with the current photos.</summary>
    public void defaultThemeInstatiate()
    {
        var app = App;
        var editor = Editor!;
        try
        {
            // The old music, preview and overlay go first, because the fields that refer to the
            // preview and overlay are overwritten below.
            StopMusic();
            DestroyOldPreview();
            DestroyOverlay();

            switch (app.CurrentThemeNo)
            {
                case ShowToast.slideshow:
                    app.showPreview = InstantiateUnderCanvas(editor.DefalutAppMovie[app.NewThemeFlag]);
                    break;
                case ShowToast.GridDefaultThem or ShowToast.GridThem:
                    app.showPreview = InstantiateUnderCanvas(editor.DefalutBWTheme[app.NewThemeFlag]);
                    if (BWThemeImageLoop.instance.Exists())
                    {
                        BWThemeImageLoop.instance!.Video_Grid?.SetActive(true);
                    }

                    break;
                case ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload:
                    app.IsMotionOn = true;
                    editor.motionClick = true;
                    // The first transition theme built while isparticleload is false turns the
                    // overlay on with entry 0. Later builds leave isParticle and ParticleIdx as
                    // they stand, so an overlay picked through ChangeParticle keeps its index.
                    if (!isparticleload)
                    {
                        app.isParticle = true;
                        isparticleload = true;
                        app.ParticleIdx = 0;
                    }

                    editor.MotionManage();
                    app.showPreview = InstantiateUnderCanvas(editor.DefalutSlideshowTranjection[app.NewThemeFlag]);
                    if (app.isParticle)
                    {
                        app.particlePrefab = InstantiateUnder(editor.DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
                    }

                    break;
            }

            // Has to follow the switch: for transition themes it searches the new preview for its
            // slideshow data and fits the new overlay to the output shape.
            changeButtonSizeUpdate();
            if (string.IsNullOrWhiteSpace(editor.MovieAudioPath))
            {
                editor.MovieAudioPath = CoreSettings.Of(Engine).DefaultTrackPath;
            }

            ApplyBuiltInTexts(app.CurrentThemeNo);
            MusicSelectFromSDCard.instance?.LoadMovieMusic();
            editor.replayPanal?.SetActive(false);
            editor.previewLoader?.SetActive(false);
            // The host hears of a loaded theme when a preview object really exists; a kind that
            // has no case above builds nothing itself.
            if (app.showPreview.Exists())
            {
                SetPreviewMessage(null);
                CoreEvents.Of(Engine).OnThemeLoaded(BuiltInName(app.CurrentThemeNo, app.NewThemeFlag));
            }
            else
            {
                CoreEvents.Of(Engine).OnThemeFailed($"there is no built-in theme {app.CurrentThemeNo}?{app.NewThemeFlag}");
            }
        }
        catch (Exception e)
        {
            // An index beyond the list's end throws in the switch and lands here: kind "4" with
            // index 9 in a shorter list is reported as theme 4?9, and the host's progress is set
            // to "1".
            app.androidDisplayProgress("1");
            Engine.Log.Info("KVT defaultThemeInstatiate : " + e.Message);
            ThemeFailed($"there is no built-in theme {app.CurrentThemeNo}?{app.NewThemeFlag}: {e.Message}");
        }
    }

    /// <summary>
    /// A development entry: a built-in theme without the host. It marks the theme as built in and takes the
    /// development photos of the settings; the engine has no editor mode, so it selects nothing itself.
    /// </summary>
    public void LoadDefaultTheme()
    {
        App.DownloadAsset = false;
        var photos = CoreSettings.Of(Engine).DevelopmentPhotos;
        if (photos.Count > 0)
        {
            // SetPath splits on '?', so "a.jpg" and "b.jpg" travel as "a.jpg?b.jpg" and come out
            // as two paths. It stores them without starting the photo routine.
            SetPath(string.Join('?', photos));
        }
    }

    /// <summary>The movie texts of a built-in theme: a grid fills only its grid texts, a slideshow only with its player there.</summary>
    private void ApplyBuiltInTexts(string? kind)
    {
        if (VideoMakerData.moviedata == null)
        {
            return;
        }

        // A text that fails is logged here, so the caller still loads the music and reports the
        // theme.
        try
        {
            if (kind is ShowToast.GridThem or ShowToast.GridDefaultThem || VideoImageLoop.instance.Exists())
            {
                ApplyMovieTexts(kind);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT defaultThemeInstatiate texts : " + e.Message);
        }
    }

    /// <summary>
    /// Errors are logged, not passed on, so that callers can go on to build the next overlay. The
    /// particlePrefab field is not cleared, which is why its users test Exists first.
    /// </summary>
    private void DestroyOverlay()
    {
        try
        {
            if (App.particlePrefab.Exists())
            {
                Engine.Destroy(App.particlePrefab);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT destroy particle : " + e.Message);
        }
    }

    /// <summary>The user's name of a built-in theme, as the built-in package gives it.</summary>
    private string BuiltInName(string? kind, int index)
    {
        // The catalog is searched under the default kinds, so the download transition kind and
        // GridThem are mapped to theirs first. Without an entry the name is built from the
        // original kind and the index, such as "4?9".
        var listed = kind is ShowToast.TranjectionDownload ? ShowToast.TranjectionDefalt : kind is ShowToast.GridThem ? ShowToast.GridDefaultThem : kind;
        var entry = BuiltInThemes.Of(Engine).Catalog.Themes.FirstOrDefault(t => t.Kind == listed && t.Index == index);
        return entry?.Name ?? $"{kind}?{index.ToString(CultureInfo.InvariantCulture)}";
    }
}
