/*
 * Receives the host's start-up values and back-key presses, and stops, restarts or dismantles the
 * theme preview around the leave dialog. Once a frame Update polls the key and passes it to
 * BackKey, which ends an open watermark dialog or toggles the leave dialog through
 * checkBackToHome. From there control goes to Stay, which rebuilds or replays the current theme,
 * or to Leave, which clears the editor and asks the host for its launcher. Choices are read from
 * and written to the shared ShowToast state, which must exist first; the editor and theme
 * singletons may be absent and are mostly tested before use.
 */
using System.Globalization;
using Scenery.Input;
using Scenery.Messaging;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// Start-up handshake of the editor scene, the host's start-up values, and the back key with its
/// two-step leave dialog: stay restarts the preview, leave tears the editor down.
/// </summary>
public sealed class SplaceDataDownload : Component
{
    /// <summary>
    /// One value per thread, like the other singletons. Start overwrites it, so the latest
    /// component to start wins, unlike ShowToast, where the first one stays.
    /// </summary>
    [ThreadStatic]
    public static SplaceDataDownload? instance;

    /// <summary>The host's leave dialog is open.</summary>
    public bool isdailogOpen;

    protected override void Start()
    {
        instance = this;
        if (Engine.Preferences.GetInt("GoToMain", 0) == 1)
        {
            try
            {
                // The request is cleared before the host is called, so it is honoured once: even
                // if the call throws, the next start finds 0 and stays in the editor.
                Engine.Preferences.SetInt("GoToMain", 0);
                Engine.Preferences.SetString("IsLibLoaded", "1");
                HostCalls.Call("GotoLauncherActivity");
            }
            catch (Exception e)
            {
                ShowToast.instance?.ToAndroidClipBoard("KVT GotoLauncherActivity Eeee : " + e.Message);
            }
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this component; a newer one that has already
        // registered itself in Start keeps its place.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            BackKey();
        }
    }

    [MessageHandler]
    public void saveDirectoryPath(string path) => App.direcotyPath = path;

    [MessageHandler]
    public void SaveImageDirectoryPath(string Imgpath) => App.ImageDirectory = Imgpath;

    [MessageHandler]
    public void checkAndroidVersion(string version)
    {
        // Accepts a plain decimal integer with optional sign and surrounding white space, whatever
        // the device's culture: "30" and " 30 " give 30, while "8.1" or an empty text is logged
        // and leaves the earlier androidVertion in place.
        if (!int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            Engine.Log.Info("KVT checkAndroidVersion : not a decimal integer: '" + version + "'");
            return;
        }

        App.androidVertion = level;
    }

    /// <summary>The back key: closes an open watermark dialog, else opens or closes the leave dialog.</summary>
    public void BackKey()
    {
        var app = App;
        if (app.isWaterMarkdailogOpen)
        {
            // The watermark dialog takes precedence over the leave dialog. Its flag is cleared
            // here, so this press only resumes the preview and the next one reaches
            // checkBackToHome.
            Engine.Time.TimeScale = 1;
            app.isWaterMarkdailogOpen = false;
            ShowWatermarkAgain(app);
            Stay();
            CallHost("CloseBackDailog");
            return;
        }

        checkBackToHome();
    }

    public void checkBackToHome()
    {
        // The method is a toggle on isdailogOpen: the first press freezes the preview and opens
        // the dialog, the second resumes through Stay and closes it. Stayhere and GoBack clear the
        // same flag, so after either answer the next press opens the dialog again.
        if (isdailogOpen)
        {
            isdailogOpen = false;
            Stay();
            CallHost("CloseBackDailog");
            return;
        }

        isdailogOpen = true;
        FreezePreview();
        var editor = VideoMakerData.instance;
        if (editor.Exists())
        {
            editor!.replayPanal?.SetActive(false);
            editor.pauseSound();
        }

        MemoryOptimize.CleanMomory();
        CallHost("OpenBackDailog");
    }

    [MessageHandler]
    public void Stayhere() => Stay();

    [MessageHandler]
    public void GoBack() => Leave();

    /// <summary>Resumes the editor: time runs again and the preview starts anew for the theme's kind.</summary>
    public void Stay()
    {
        var app = App;
        var editor = VideoMakerData.instance;
        Engine.Time.TimeScale = 1;
        isdailogOpen = false;
        if (editor.Exists())
        {
            editor!.replayPanal?.SetActive(false);
        }

        // Turns an instance that fails Exists() into a plain null, so the simple null tests below
        // are enough.
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        var template = Tessary.TemplateData.Showing;
        try
        {
            // Grid and template themes are replayed in place and need their objects kept. Other
            // previews are destroyed here because a fresh copy is instantiated further down;
            // without this the old and new copies would both be in the scene.
            if (grid == null && template == null)
            {
                VideoMakerData.DestroyPreview();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT Stayhere destroy : " + e.Message);
        }

        if (app.DownloadAsset)
        {
            // Rebuilding the preview and resuming the music have separate try blocks, so a theme
            // that fails to restart does not keep the music or the final memory clean-up from
            // running.
            try
            {
                // The order decides which theme is restarted: a live grid wins over a showing
                // template, and the stored SpamMovieTheme is instantiated only when neither is
                // there.
                if (grid != null)
                {
                    RestartGrid(grid, hideEditButtons: true);
                    if (app.IsGridImage)
                    {
                        videoTimeManager.instance?.StartButtonRoutine(0);
                    }
                }
                else if (template != null)
                {
                    Engine.Time.TimeScale = 1;
                    MovieBundelDow.instance?.DripThemeDataload();
                    MovieBundelDow.instance?.DripVideoSlidermanage();
                }
                else if (app.SpamMovieTheme != null)
                {
                    app.showPreview = InstantiateUnder(app.SpamMovieTheme, SceneNames.CanvasTag);

                    // A downloaded transition theme starts its slideshow from the layout, as when it was loaded.
                    if (app.CurrentThemeNo == ShowToast.TranjectionDownload)
                    {
                        MovieBundelDow.instance?.changeButtonSizeUpdate();
                    }
                }
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT Stayhere download : " + e.Message);
            }

            try
            {
                if (HasMp3(editor))
                {
                    // With IsGridImage set the player is held paused here; otherwise it resumes.
                    // The built-in branch below plays without looking at that flag.
                    if (app.IsGridImage)
                    {
                        editor!.MovieAudioFromSDCard?.Pause();
                    }
                    else
                    {
                        editor!.MovieAudioFromSDCard?.Play();
                    }
                }
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT Stayhere music : " + e.Message);
            }
        }
        else
        {
            try
            {
                // Built-in themes are chosen by their kind code, and NewThemeFlag is the index
                // into the list of that kind. A missing editor or an index outside the list
                // throws, and the catch below reports it through the clipboard helper instead of
                // ending Stay.
                switch (app.CurrentThemeNo)
                {
                    case ShowToast.slideshow:
                        app.showPreview = InstantiateUnder(editor!.DefalutAppMovie[app.NewThemeFlag], SceneNames.CanvasTag);
                        break;
                    case ShowToast.GridDefaultThem:
                        if (!app.IsGridImage)
                        {
                            videoTimeManager.instance?.disableGridEditImageButton();
                        }

                        if (grid != null)
                        {
                            // Passes false because the edit buttons were already dealt with above:
                            // they are hidden only when IsGridImage is off, and hiding them in
                            // RestartGrid would lose that distinction.
                            RestartGrid(grid, hideEditButtons: false);
                        }

                        break;
                    case ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload:
                        // Both transition codes were built from the built-in list; the overlay comes back only if
                        // the user had one (a removed overlay stays removed).
                        app.showPreview = InstantiateUnder(editor!.DefalutSlideshowTranjection[app.NewThemeFlag], SceneNames.CanvasTag);
                        if (app.isParticle)
                        {
                            app.particlePrefab = InstantiateUnder(editor.DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
                        }

                        MovieBundelDow.instance?.changeButtonSizeUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                app.ToAndroidClipBoard("KVT Stayhere EX : " + e.Message);
            }

            try
            {
                if (HasMp3(editor))
                {
                    editor!.MovieAudioFromSDCard?.Play();
                }
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT Stayhere music : " + e.Message);
            }
        }

        MemoryOptimize.CleanMomory();
    }

    /// <summary>Tears the editor down and hands over to the host's launcher screen.</summary>
    public void Leave()
    {
        var app = App;
        var editor = VideoMakerData.instance;
        VideoMakerData.DestroyPreview();

        VideoMakerData.Card_GetImages = null;
        if (editor.Exists())
        {
            editor!.MovieSplitPath = null;
        }

        if (MovieBundelDow.instance.Exists())
        {
            // FreezePreview takes the theme kind from mThemeData, so from here on it finds no kind
            // until another theme is set.
            MovieBundelDow.instance!.mThemeData = null;
            MovieBundelDow.instance.isparticleload = false;
        }

        isdailogOpen = false;
        app.NewThemeFlag = 0;
        app.isParticle = false;
        app.IsGridImage = false;

        if (editor.Exists())
        {
            editor!.BWToggleBtn?.SetActive(false);
            editor.motionButton?.SetActive(false);
            editor.replayPanal?.SetActive(false);
        }

        app.isWaterMarkRemove = false;
        if (editor.Exists())
        {
            editor!.MovieAudioFromSDCard?.Stop();
            editor.InitilizeMovieData();
            editor.ResetSoundAndTheme();
        }

        // Both motion flags are turned off before MotionManage is called, so it runs with motion
        // already off.
        app.IsMotionOn = false;
        if (editor.Exists())
        {
            editor!.motionClick = false;
            editor.MotionManage();
        }

        videoTimeManager.instance?.disableGridEditImageButton();
        VideoMakerData.Card_GetImages = null;
        if (SetResolution.instance.Exists())
        {
            var frames = SetResolution.instance!;
            frames._PortraitPreview?.SetActive(false);
            frames._InstaPortraitPreview?.SetActive(false);
            frames._SquarePreview?.SetActive(false);
            frames._LandscapePreview?.SetActive(false);
        }

        // Caught on its own so that a failure while removing stickers still lets the hand-over to
        // the launcher below take place.
        try
        {
            if (sticker.EditText.LoadText.instance.Exists())
            {
                sticker.EditText.LoadText.instance!.RemoveAllSticker();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT RemoveAllSticker : " + e.Message);
        }

        CallHost("GotoLauncherActivity");
    }

    /// <summary>
    /// Throws rather than returning null, so host messages and back-key handling need the ShowToast
    /// object to have registered itself on this same thread beforehand.
    /// </summary>
    private static ShowToast App => ShowToast.instance ?? throw new InvalidOperationException("the app state does not exist");

    /// <summary>
    /// A true result also guarantees that the editor exists, which is why callers use it without
    /// another test. The match is case-sensitive and may fall anywhere in the path: "a.mp3" passes,
    /// "A.MP3" does not.
    /// </summary>
    private static bool HasMp3(VideoMakerData? editor) =>
        editor.Exists() && !string.IsNullOrEmpty(editor!.MovieAudioPath) && editor.MovieAudioPath.Trim().Contains(".mp3", StringComparison.Ordinal);

    private void FreezePreview()
    {
        // Without a loader or theme data the kind is null, matches neither pattern below and falls
        // through to the card loop.
        var kind = MovieBundelDow.instance.Exists() ? MovieBundelDow.instance!.mThemeData?.VideoOrCard : null;
        Engine.Time.TimeScale = 0;
        // Grid themes get no pause call of their own; the zero time scale set above is all that is
        // done for them.
        if (kind is ShowToast.GridThem or ShowToast.GridDefaultThem)
        {
            return;
        }

        if (kind is ShowToast.slideshow or ShowToast.slideshowDefaultImg)
        {
            if (VideoImageLoop.instance.Exists())
            {
                VideoImageLoop.instance!.MovieAnimPause();
            }

            return;
        }

        if (CardImageLoop.instance.Exists())
        {
            CardImageLoop.instance!.CardAnimPause();
        }
    }

    private void ShowWatermarkAgain(ShowToast app)
    {
        var editor = VideoMakerData.instance;
        if (!editor.Exists())
        {
            return;
        }

        var grid = editor!.gridWaterMark;
        var slideshow = editor.SlideshowWaterMark;
        if (app.CurrentThemeNo is ShowToast.GridThem or ShowToast.GridDefaultThem)
        {
            // The two lists are paired by index while only one count is checked, so both must hold
            // the same number of entries in the same order.
            for (var i = 0; i < grid.Count; i++)
            {
                slideshow[i].SetActive(false);
                grid[i].SetActive(true);
            }
        }
        else
        {
            for (var i = 0; i < slideshow.Count; i++)
            {
                grid[i].SetActive(false);
                slideshow[i].SetActive(true);
            }
        }
    }

    /// <summary>Replays a grid theme in place from its first frame.</summary>
    private void RestartGrid(BWThemeImageLoop grid, bool hideEditButtons)
    {
        Engine.Time.TimeScale = 1;
        var animator = grid.ThemeAnimator;
        if (animator != null)
        {
            animator.Speed = 1;
        }

        if (hideEditButtons)
        {
            videoTimeManager.instance?.disableGridEditImageButton();
        }

        // The image counter and the seek bar go back to the start before the animator replays, so
        // all three begin from the same point.
        grid.GridImagecount = 0;
        var seek = videoTimeManager.instance;
        if (seek.Exists())
        {
            seek!.RestartBar();
        }

        // Replays the state the animator is already in, from time 0. With no animator or no
        // current state this step is skipped, but the bar still restarts.
        if (animator?.CurrentState(0) is { } state)
        {
            animator.Play(state, -1, 0f);
        }

        if (seek.Exists())
        {
            // Set last, once the bar and the animation have been rewound.
            seek!.startCalculation = true;
        }
    }

    private SceneObject InstantiateUnder(SceneObject template, string tag) => ThemeInstances.Under(Engine, template, tag);

    /// <summary>
    /// Logs a failing host call instead of passing the exception on, so callers finish their own
    /// work whether or not the host answers.
    /// </summary>
    private void CallHost(string method)
    {
        try
        {
            HostCalls.Call(method);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT " + method + " : " + e.Message);
        }
    }
}
