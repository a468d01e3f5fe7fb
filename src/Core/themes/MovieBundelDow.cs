/*
 * Loads a downloaded theme into the editor in answer to two host messages,
 * selectThemeFromAndroidStorage and changeTheme. Both parse the descriptor into mThemeData, set
 * the editor's controls and start either a photo load or the LoadPackage routine. LoadPackage
 * opens the package, replaces the old preview with an instance of its template, runs the finishing
 * step for its caller and reports the outcome through CoreEvents. The template stays in
 * ShowToast's SpamMovieTheme, so instantiateTheme can build the preview again after the package is
 * closed.
 */
using System.Collections;
using System.Numerics;
using Scenery.Json;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>
/// The editor scene's theme controller. This side loads a downloaded theme: it takes the descriptor from
/// the host, opens the theme package named there, instantiates its root template as the preview under the
/// canvas and fills the theme's texts. Photos, layout by size and built-in themes are its other sides.
/// </summary>
public sealed partial class MovieBundelDow : Component
{
    /// <summary>
    /// Thread-static, so each thread has its own slot: code on the thread that ran Awake finds the
    /// controller here, while a worker thread reads null.
    /// </summary>
    [ThreadStatic]
    public static MovieBundelDow? instance;

    /// <summary>The descriptor of the current downloaded theme; none for a built-in theme.</summary>
    public ThemeData_General? mThemeData;

    /// <summary>A particle overlay has been loaded for the current theme.</summary>
    public bool isparticleload;

    /// <summary>Counts package loads; only the newest may show its theme.</summary>
    private int _loadGeneration;

    /// <summary>The preview's hint as the scene made it, while a failure's words stand in its place.</summary>
    private string? _previewHint;

    /// <summary>Opens theme packages; replaceable so that tests can count or fail the opens.</summary>
    internal Func<string, ThemePackageRequest>? OpenPackage;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Editor?.previewLoader?.SetActive(true);
        // Progress is sent as text: this class uses "0" where work begins and "1" where it has
        // ended, after a failure too.
        ShowToast.instance?.androidDisplayProgress("0");
        StartRoutine(WaitforStartCall(), nameof(WaitforStartCall));
    }

    // The reference outlives the editor scene on purpose: the export scene reads the music window, the song
    // and the theme descriptor from the controller it left. A new editor scene registers its own.

    private IEnumerator WaitforStartCall()
    {
        yield return new WaitForSeconds(0.1f);
        SetResolution.instance?.CalculatePreviewSize();
    }

    /// <summary>
    /// Passes the static reference through Exists(), so callers get null instead of an editor that
    /// fails that test. Code that writes Editor! relies on the editor scene being alive.
    /// </summary>
    private static VideoMakerData? Editor => VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;

    /// <summary>
    /// Requires a ShowToast instance: the ! adds no check, so without one the first member access
    /// on the result throws.
    /// </summary>
    private static ShowToast App => ShowToast.instance!;

    /// <summary>
    /// Sets the editor up afresh for a downloaded theme: controls go back to their starting state
    /// and the movie texts are dropped for each kind, where changeTheme drops them for some kinds
    /// only.
    /// </summary>
    [Scenery.Messaging.MessageHandler]
    public void selectThemeFromAndroidStorage(string jsonObj)
    {
        // Set ahead of the empty check, so even an ignored message puts the time scale back to 1.
        Engine.Time.TimeScale = 1;
        if (string.IsNullOrEmpty(jsonObj))
        {
            return;
        }

        ParseDescriptor(jsonObj);
        var app = App;
        ShowToast.LeaveLoveCalculator(app);
        var editor = Editor!;
        // Has to be set before the preview size and the switch below, which both read it.
        app.CurrentThemeNo = mThemeData!.VideoOrCard;
        app.androidDisplayProgress("0");
        MemoryOptimize.CleanMomory();

        ResetEditorControls(editor);
        app.isParticle = false;
        videoTimeManager.instance?.disableGridEditImageButton();
        VideoMakerData.moviedata = null;
        editor.ResetSoundBtn?.SetActive(!string.IsNullOrEmpty(editor.SDcardAudioPath));

        app.DownloadAsset = true;
        // Portrait is the reference for each kind without its own; the beats case below replaces
        // it with InstaPortrait, so this call must come before the switch.
        SetCanvasReference(editor, OutputShape.Portrait);
        changePreviewSize(OutputShapes.SizeCodeForThemeKind(app.CurrentThemeNo));
        switch (app.CurrentThemeNo)
        {
            case ShowToast.GridThem or ShowToast.GridDefaultThem:
                editor.TitleText?.SetActive(false);
                editor.BWToggleBtn?.SetActive(true);
                break;
            case ShowToast.beatsThemePic or ShowToast.beatsDefaultThemePic:
                editor.TitleText?.SetActive(false);
                editor.BWToggleBtn?.SetActive(true);
                editor.DripTouchButton?.SetActive(true);
                SetCanvasReference(editor, OutputShape.InstaPortrait);
                break;
        }

        // Only a null path list goes straight to the package. An empty array is not null and takes
        // the photo branch.
        if (editor.MovieSplitPath != null)
        {
            StartRoutine(loadImageTexture(true), nameof(loadImageTexture));
        }
        else
        {
            StartRoutine(loadThemeFromStorage(), nameof(loadThemeFromStorage));
        }
    }

    /// <summary>
    /// Swaps the theme of an editor already in use, keeping the photo paths and the song in
    /// SDcardAudioPath. An empty descriptor is not turned away here, which NewTheme relies on.
    /// </summary>
    [Scenery.Messaging.MessageHandler]
    public void changeTheme(string ThemePathJson)
    {
        var app = App;
        ShowToast.LeaveLoveCalculator(app);
        var editor = Editor!;
        // Read while the outgoing theme is still in place, because the load replaces the preview
        // these statics belong to. It decides at the end whether the host gets the showGridImages
        // call.
        var replacedHadGrid = BWThemeImageLoop.instance.Exists() || TemplateData.Showing != null;
        ParseDescriptor(ThemePathJson);
        updateList();

        videoTimeManager.instance?.disableGridEditImageButton();
        editor.replayPanal?.SetActive(false);
        app.IsGridImage = false;
        SwitchOff(editor.toggle);
        SwitchOff(editor.FlipImagetoggle);

        app.CurrentThemeNo = mThemeData!.VideoOrCard;
        changePreviewSize(OutputShapes.SizeCodeForThemeKind(app.CurrentThemeNo));

        // A missing audio source throws here too; the error is logged and the theme change goes
        // on.
        try
        {
            editor.MovieAudioFromSDCard!.Stop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT changeTheme music : " + e.Message);
        }

        try
        {
            // These kinds lose the movie texts, while others keep them for the new theme. For
            // example, kind "5" without paths or sprites hides the reset button, but a non-empty
            // SDcardAudioPath shows it again just below.
            if (mThemeData.VideoOrCard is "2" or "5" or "9" or "7" or "6")
            {
                var hasPhotos = (editor.MovieSplitPath?.Length ?? 0) > 0 || (VideoMakerData.Card_GetImages?.Count ?? 0) > 0;
                editor.ResetSoundBtn?.SetActive(hasPhotos);
                VideoMakerData.moviedata = null;
            }

            if (!string.IsNullOrEmpty(editor.SDcardAudioPath))
            {
                editor.ResetSoundBtn?.SetActive(true);
            }

            if ((VideoMakerData.Card_GetImages?.Count ?? 0) == 0 && editor.MovieSplitPath != null)
            {
                loadImageTexture();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT changeTheme photos : " + e.Message);
        }

        // The two routes differ in when the song is loaded: ChangeTheme_Load leaves it to
        // FinishChangeTheme, after the preview is made, while loadThemeFromStorage asks for it
        // before the package is opened.
        StartRoutine(editor.MovieSplitPath != null ? ChangeTheme_Load() : loadThemeFromStorage());

        if (replacedHadGrid)
        {
            try
            {
                HostCalls.Call("showGridImages", "false");
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT showGridImages : " + e.Message);
            }
        }
    }

    /// <summary>Switches to a downloaded theme with an empty descriptor; the load then fails and logs.</summary>
    [Scenery.Messaging.MessageHandler]
    public void NewTheme() => changeTheme(string.Empty);

    /// <summary>Trims the sprite list to the photo path count.</summary>
    public void updateList()
    {
        var paths = Editor?.MovieSplitPath;
        var sprites = VideoMakerData.Card_GetImages;
        // Only shortens the list: with 3 paths and 5 sprites, RemoveRange(3, 2) drops the last
        // two. Fewer sprites than paths, or a null or empty path list, leave it as it is.
        if (paths is { Length: > 0 } && sprites != null && sprites.Count >= paths.Length)
        {
            sprites.RemoveRange(paths.Length, sprites.Count - paths.Length);
        }
    }

    /// <summary>Instantiates the current theme again from the kept template, after photos were reloaded.</summary>
    public void instantiateTheme(string? unused = null)
    {
        var app = App;
        var editor = Editor!;
        Engine.Memory.UnloadUnusedAssets();
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        // Without a grid player the preview is destroyed and built again from the kept template.
        // With one, the present instance stays and its player, animator and seek bar are restarted
        // in place.
        if (grid == null)
        {
            VideoMakerData.DestroyPreview();
            if (app.SpamMovieTheme != null)
            {
                app.showPreview = InstantiateUnderCanvas(app.SpamMovieTheme);
            }
        }
        else
        {
            Engine.Time.TimeScale = 1;
            if (app.IsGridImage)
            {
                grid.Video_Grid?.SetActive(false);
            }
            else
            {
                if (grid.ThemeAnimator != null)
                {
                    grid.ThemeAnimator.Speed = 1;
                }

                var seek = videoTimeManager.instance;
                seek?.disableGridEditImageButton();
                seek?.RestartBar();
                if (grid.ThemeAnimator?.CurrentState(0) is { } state)
                {
                    grid.ThemeAnimator.Play(state, -1, 0f);
                }

                if (seek != null)
                {
                    seek.startCalculation = true;
                }
            }

            grid.StartStoryTheme();
        }

        if (TemplateData.Showing != null)
        {
            PrepareTemplate();
        }

        // The song stays silent while IsGridImage is set, as the animator and seek bar are left
        // alone in that state.
        if (HasMp3Song(editor) && !app.IsGridImage)
        {
            editor.MovieAudioFromSDCard?.Play();
        }

        app.androidDisplayProgress("1");
        // Must follow the instantiation above, since the texts are written into the components of
        // the live theme.
        ApplyMovieTexts();
        editor.replayPanal?.SetActive(false);
        editor.previewLoader?.SetActive(false);
        // SpamMovieTheme can be null after a failed load; then there is no preview to announce and
        // no loaded event is raised.
        if (app.showPreview.Exists())
        {
            ThemeLoaded();
        }
    }

    /// <summary>
    /// Not an iterator itself: these lines run at once when it is called, and only the returned
    /// LoadPackage is stepped by the routine. The same holds for loadThemeFromStorage.
    /// </summary>
    private IEnumerator ChangeTheme_Load()
    {
        Editor?.replayPanal?.SetActive(false);
        App.DownloadAsset = true;
        return LoadPackage(changeTheme: true);
    }

    private IEnumerator loadThemeFromStorage()
    {
        var editor = Editor!;
        editor.MovieAudioPath = mThemeData?.mSongSdcardPath;
        MusicSelectFromSDCard.instance?.LoadMovieMusic();
        return LoadPackage(changeTheme: false);
    }

    /// <summary>
    /// The package load both routines share; each step has its own numbered failure line. A newer theme
    /// message starts a newer load: an older one that is still waiting on its package gives way to it, so the
    /// theme chosen last is the one shown.
    /// </summary>
    private IEnumerator LoadPackage(bool changeTheme)
    {
        var app = App;
        // Taken at the routine's first step, not when the method is called. Example: load A gets 1
        // and waits, load B gets 2; when A's package arrives, 1 differs from 2, so A unloads it
        // and ends without touching the preview or raising an event.
        var generation = ++_loadGeneration;
        yield return null;

        // C# allows no yield return inside a try that has a catch, so each step has its own try,
        // the waits stand between them, and results pass on in locals.
        try
        {
            if (changeTheme)
            {
                MemoryOptimize.CleanMomory();
            }

            Engine.Memory.UnloadUnusedAssets();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT memory : " + e.Message);
        }

        // Keeps the first cause, as later steps assign with ??=. If the package fails to open,
        // package stays null, the template step throws, and the swap step throws on the null
        // assetLoad: three log lines, but the host hears the first reason.
        string? failure = null;
        ThemePackageRequest? request = null;
        try
        {
            var path = mThemeData?.mAnimSdcardPath ?? string.Empty;
            // Falls back to the real opener when no replacement is set or it returns null. Start
            // throws at once for an empty path or a missing file, which leaves request null.
            request = OpenPackage?.Invoke(path) ?? ThemePackageRequest.Start(path, CoreSettings.Of(Engine).OpenPackage);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT Error 6 : " + e.Message);
        }

        // Leaves before the swap step, so the previous theme's preview stays up when the package
        // cannot be requested.
        if (request == null)
        {
            Engine.Log.Info("KVT Error 7 : the theme package could not be requested");
            app.androidDisplayProgress("1");
            ThemeFailed($"the theme package {mThemeData?.mAnimSdcardPath} does not exist");
            ReleaseMemory();
            yield return null;
            yield break;
        }

        // IsDone is also true for an open that failed, so the wait ends either way; a null Package
        // then tells the failure apart.
        yield return new WaitUntil(() => request.IsDone);
        if (generation != _loadGeneration)
        {
            Engine.Log.Info("KVT theme load superseded : " + (mThemeData?.Theme_Name ?? string.Empty));
            request.Package?.Unload(keepLoadedObjects: false);
            yield break;
        }

        ThemePackage? package = null;
        try
        {
            package = request.Package ?? throw new InvalidOperationException(request.Error ?? "the package could not be opened");
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT Error 8 : " + e.Message);
            app.androidDisplayProgress("1");
            failure ??= "the theme package could not be opened: " + e.Message;
        }

        ThemeAssetRequest? assetLoad = null;
        try
        {
            assetLoad = package!.LoadTemplateAsync(mThemeData?.GameobjectName ?? string.Empty);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT Error 9 : " + e.Message);
            app.androidDisplayProgress("1");
            failure ??= "the theme's template could not be loaded: " + e.Message;
        }

        if (assetLoad != null)
        {
            yield return new WaitUntil(() => assetLoad.IsDone);
            // Checked again because a newer message may arrive during this wait as well. From here
            // to the report there is no further yield, so the swap runs through in one step.
            if (generation != _loadGeneration)
            {
                Engine.Log.Info("KVT theme load superseded : " + (mThemeData?.Theme_Name ?? string.Empty));
                package?.Unload(keepLoadedObjects: false);
                yield break;
            }
        }

        try
        {
            Engine.Memory.ClearAssetCache();
            // Music and old preview go before the template is known to be usable, so a load that
            // fails to open its package or find its template takes the previous theme down with
            // it.
            StopMusic();
            DestroyOldPreview();

            // Outlives this load for instantiateTheme, which is why the package is closed below
            // with its loaded objects kept. A name the package lacks stores null here.
            app.SpamMovieTheme = assetLoad!.Template;
            if (assetLoad.Error != null)
            {
                Engine.Log.Info("KVT theme asset : " + assetLoad.Error);
            }

            // Has its own catch so that a template that cannot be shown still reaches the
            // finishing step and the unload; failure already holds the reason by then.
            try
            {
                app.showPreview = InstantiateUnderCanvas(app.SpamMovieTheme ?? throw new InvalidOperationException($"the package holds no template named '{mThemeData?.GameobjectName}'"));
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT Theme EX:" + e.Message);
                failure ??= "the theme could not be shown: " + e.Message;
            }

            if (changeTheme)
            {
                FinishChangeTheme();
            }
            else
            {
                FinishLoadFromStorage();
            }

            package!.Unload(keepLoadedObjects: true);
            Editor?.replayPanal?.SetActive(false);
            Editor?.previewLoader?.SetActive(false);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT Error 13 : " + e.Message);
            Engine.Log.Info("KVT Theme Load Error: " + e.Message);
            app.androidDisplayProgress("1");
            failure ??= "the theme could not be loaded: " + e.Message;
        }

        // Comes after the loader was hidden, because ThemeFailed may switch it on again to carry
        // its message.
        if (failure != null)
        {
            ThemeFailed(failure);
        }
        else
        {
            ThemeLoaded();
        }

        ReleaseMemory();
        yield return null;
    }

    private void FinishChangeTheme()
    {
        var editor = Editor!;
        changeButtonSizeUpdate();
        RestartGridPlayer();
        if (TemplateData.Showing != null)
        {
            Engine.Time.TimeScale = 1;
            PrepareTemplate();
        }

        editor.MovieAudioPath = mThemeData?.mSongSdcardPath;
        // A song in SDcardAudioPath outlasts the theme change: StopMusic silenced it during the
        // swap, so it is started again here. Otherwise the new theme's song is requested, which
        // needs MovieAudioPath set first.
        if (!string.IsNullOrEmpty(editor.SDcardAudioPath))
        {
            editor.MovieAudioFromSDCard?.Play();
            App.androidDisplayProgress("1");
        }
        else
        {
            MusicSelectFromSDCard.instance?.LoadMovieMusic();
        }
    }

    /// <summary>
    /// Starts no song, since loadThemeFromStorage asked for it before the package load began.
    /// </summary>
    private void FinishLoadFromStorage()
    {
        // The song was asked for before the package: when it came first, the template's length is set here.
        if (TemplateData.Showing != null)
        {
            PrepareTemplate();
        }

        changeButtonSizeUpdate();
        RestartGridPlayer();
        var seek = videoTimeManager.instance;
        if (seek.Exists())
        {
            seek!.seekBarGameObj?.SetActive(true);
        }

        App.androidDisplayProgress("1");
    }

    private static void RestartGridPlayer()
    {
        // An error here is only logged, so the finishing step that called it carries on.
        try
        {
            if (BWThemeImageLoop.instance.Exists())
            {
                BWThemeImageLoop.instance!.Video_Grid?.SetActive(true);
                BWThemeImageLoop.instance.GridImagecount = 0;
            }
        }
        catch (Exception e)
        {
            Engine.Current.Log.Info("KVT grid player : " + e.Message);
        }
    }

    /// <summary>Puts the movie texts into the theme's text elements, by the current theme's kind.</summary>
    internal void ApplyMovieTexts(string? kind = null)
    {
        // Null after the messages that dropped the texts, and the theme then keeps its own. Below,
        // a kind passed in wins over the descriptor's, and a null kind falls to the slideshow
        // default.
        var texts = VideoMakerData.moviedata;
        if (texts == null)
        {
            return;
        }

        // Card, grid and template themes fill their own text lists; every other kind is a slideshow.
        switch (kind ?? mThemeData?.VideoOrCard)
        {
            case "8" or "9":
                if (BWThemeImageLoop.instance.Exists())
                {
                    BWThemeImageLoop.instance!.ApplyMovieTexts(texts);
                }

                break;
            case "1" or "2":
                if (CardImageLoop.instance.Exists())
                {
                    CardImageLoop.instance!.ApplyMovieTexts(texts);
                }

                break;
            case "6" or "7":
                TemplateData.Showing?.ApplyMovieTexts(texts);
                break;
            default:
                if (VideoImageLoop.instance.Exists())
                {
                    VideoImageLoop.instance!.ApplyMovieTexts(texts);
                }

                break;
        }
    }

    /// <summary>
    /// Tells the host, typed, that the theme it asked for is not shown, and why; the preview says so too,
    /// instead of staying blank.
    /// </summary>
    private void ThemeFailed(string reason)
    {
        // The words appear only when no preview exists, so they never cover a theme that is still
        // shown. The event lies outside the try and goes out even if showing them fails.
        try
        {
            if (Editor?.previewLoader is { } loader && !App.showPreview.Exists())
            {
                loader.SetActive(true);
                SetPreviewMessage("This theme could not be loaded.\nChoose another theme.");
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT theme failure shown : " + e.Message);
        }

        CoreEvents.Of(Engine).OnThemeFailed(reason);
    }

    private void ThemeLoaded()
    {
        SetPreviewMessage(null);
        // Only null moves on to the next name: an empty Theme_Name is reported as it is, not
        // replaced by GameobjectName.
        CoreEvents.Of(Engine).OnThemeLoaded(mThemeData?.Theme_Name ?? mThemeData?.GameobjectName ?? string.Empty);
    }

    /// <summary>The preview's own message: a failure's words, or (none) the scene's own hint again.</summary>
    private void SetPreviewMessage(string? message)
    {
        // Inactive objects are searched too, because the loader is usually hidden again by the
        // time ThemeLoaded restores the hint.
        if (Editor?.previewLoader?.GetComponentInChildren<Scenery.UI.Text>(includeInactive: true) is not { } text)
        {
            return;
        }

        // Captured once, before the first write. After two failures in a row, a success therefore
        // brings back the scene's hint and not the first failure's words.
        _previewHint ??= text.Value;
        text.Value = message ?? _previewHint;
    }

    private void ParseDescriptor(string json)
    {
        // An empty descriptor is put in place first, so a parse that throws cannot leave the last
        // theme's values behind. The load then finds a null mAnimSdcardPath, asks for an empty
        // path and ends in the request failure.
        mThemeData = new ThemeData_General();
        try
        {
            mThemeData = JsonRecordMapper.FromJson<ThemeData_General>(json);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT descriptor : " + e.Message);
        }
    }

    /// <summary>
    /// Catches its own errors, as DestroyOldPreview does, so trouble with the old theme does not
    /// stop the new one from being instantiated.
    /// </summary>
    private void StopMusic()
    {
        try
        {
            Editor?.MovieAudioFromSDCard?.Stop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT stop music : " + e.Message);
        }
    }

    private void DestroyOldPreview()
    {
        try
        {
            if (App.showPreview.Exists())
            {
                Engine.Destroy(App.showPreview);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT destroy preview : " + e.Message);
        }
    }

    private void ReleaseMemory()
    {
        try
        {
            Engine.Memory.UnloadUnusedAssets();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT memory : " + e.Message);
        }
    }

    internal SceneObject InstantiateUnderCanvas(SceneObject template) => InstantiateUnder(template, SceneNames.CanvasTag);

    /// <summary>A new instance at the origin without rotation, under the object of that tag, keeping its local layout.</summary>
    internal SceneObject InstantiateUnder(SceneObject template, string tag) => ThemeInstances.Under(Engine, template, tag);

    /// <summary>
    /// Looks for ".mp3" anywhere in the path and minds the case: "/music/a.mp3" counts,
    /// "/music/a.MP3" does not.
    /// </summary>
    internal static bool HasMp3Song(VideoMakerData editor) =>
        !string.IsNullOrEmpty(editor.MovieAudioPath) && editor.MovieAudioPath.Trim().Contains(".mp3", StringComparison.Ordinal);

    /// <summary>
    /// Gives the state for kinds without a case in selectThemeFromAndroidStorage: title shown, the
    /// rest off. It must run before that switch, which changes it for grid and beats themes.
    /// </summary>
    private static void ResetEditorControls(VideoMakerData editor)
    {
        SwitchOff(editor.toggle);
        SwitchOff(editor.FlipImagetoggle);
        editor.DripTouchButton?.SetActive(false);
        editor.TitleText?.SetActive(true);
        editor.BWToggleBtn?.SetActive(false);
        editor.motionButton?.SetActive(false);
    }

    private static void SwitchOff(Scenery.UI.Toggle? toggle)
    {
        if (toggle != null)
        {
            toggle.IsOn = false;
        }
    }

    private static void SetCanvasReference(VideoMakerData editor, OutputShape shape)
    {
        // Without a canvas or a scaler on it, the reference resolution is left alone.
        if (editor.ThemePreviewCanvas?.GetComponent<Scenery.UI.CanvasScaler>() is { } scaler)
        {
            var (width, height) = OutputShapes.ReferenceResolution(shape);
            scaler.ReferenceResolution = new Vector2(width, height);
        }
    }
}
