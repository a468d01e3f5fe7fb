/*
 * Runs the editor preview: Awake registers the controller and prepares the movie texts, and the
 * commands then stop, replay or reset the showing theme and its music. Replay and reset take the
 * same path: they clear what will not restart in place, then use DownloadAsset, the live grid or
 * template and CurrentThemeNo to choose between restarting and instantiating again. The live
 * preview, the particle overlay and the theme indexes are kept in ShowToast, so the commands need
 * it to be registered. Awake has to read the BackFromRecording preference before Start clears it.
 */
using System.Globalization;
using Scenery.Animation;
using Scenery.Audio;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>
/// The editor scene's controller: the scene objects and built-in theme templates the editor works on, the
/// music state, the movie texts and the watermark objects, and the editor's commands.
/// </summary>
public sealed partial class VideoMakerData : Component
{
    /// <summary>
    /// Kept per thread, so code on another thread does not see this controller. Awake sets it only
    /// when no existing controller holds the place.
    /// </summary>
    [ThreadStatic]
    public static VideoMakerData? instance;

    /// <summary>The movie texts; static so that the export scene can read them.</summary>
    [ThreadStatic]
    public static moviedetails? moviedata;

    /// <summary>The photos as pictures, in path order; shared with the theme players and the export scene.</summary>
    [ThreadStatic]
    public static List<Sprite>? Card_GetImages;

    /// <summary>
    /// Theme templates picked by position: NewThemeFlag indexes DefalutAppMovie and
    /// DefalutSlideshowTranjection, and ParticleIdx indexes DefalutSlideshowParticle. Reordering a
    /// list changes which theme an index brings up, and an index past the end throws.
    /// </summary>
    public List<SceneObject> DefalutAppMovie = [];
    public List<SceneObject> DefalutBWTheme = [];
    public List<SceneObject> DefalutSlideshowTranjection = [];
    public List<SceneObject> DefalutSlideshowParticle = [];

    /// <summary>The photo path list split at '?'.</summary>
    public string[]? MovieSplitPath;

    /// <summary>The one audio player of the editor preview.</summary>
    public AudioPlayer? MovieAudioFromSDCard;
    public string? MovieAudioPath;
    public string SDcardAudioPath = string.Empty;
    public float AudiostartTime;
    public float AudioendTime;

    /// <summary>
    /// Save_Text and DefaultSave_Txt are switched as a pair: ShowPlayLabels shows the first and
    /// hides the second.
    /// </summary>
    public SceneObject? Save_Text;
    public SceneObject? DefaultSave_Txt;
    public SceneObject? ResetSoundBtn;
    public SceneObject? replayPanal;
    public SceneObject? BWToggleBtn;
    public SceneObject? motionButton;
    public SceneObject? DripTouchButton;
    public SceneObject? previewLoader;
    public SceneObject? TitleText;
    public Sprite? motionOnSprite;
    public Sprite? motionOffSprite;
    public Canvas? ThemePreviewCanvas;
    public Toggle? toggle;
    public Toggle? FlipImagetoggle;
    public AnimationPlayer? _Motion;

    /// <summary>True while motion is off, so that the next <see cref="MotionManage"/> switches it on.</summary>
    public bool motionClick = true;

    public List<SceneObject> gridWaterMark = [];
    public List<SceneObject> SlideshowWaterMark = [];
    public List<SceneObject> ImageButton = [];

    /// <summary>The size a template gave its moveable photo, and its fixed copies' size; for the gestures.</summary>
    public System.Numerics.Vector2 _InstaportraitMoveable;
    public System.Numerics.Vector2 _InstaportraitNonMoveable;

    /// <summary>
    /// Must stay in calendar order with January first, because InitilizeMovieData looks a month up
    /// at its number minus one.
    /// </summary>
    public List<string> FullMonth =
    [
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    ];

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }

        // A missing preference counts as 0 and gives new movie texts. After a recording the value
        // is 1, and the texts left in the static moviedata are kept.
        if (Engine.Preferences.GetInt("BackFromRecording", 0) == 0)
        {
            InitilizeMovieData();
        }

        var app = ShowToast.instance;
        if (app.Exists() && app!.isGoToPlayer)
        {
            try
            {
                Card_GetImages = null;
                MovieSplitPath = null;
                // Cleared before the host is called, so an exception there cannot leave the
                // request set for the next Awake. The sound and theme reset below runs only when
                // the call did not throw.
                app.isGoToPlayer = false;
                HostCalls.Call("GoToVideoPlayer", app.videopathFinal ?? string.Empty);
                ResetSoundAndTheme();
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT GoToVideoPlayer : " + e.Message);
            }
        }
    }

    protected override void Start()
    {
        // Clearing the flag has to wait until Awake has read it; done sooner, Awake would replace
        // the texts kept from before the recording.
        if (Engine.Preferences.GetInt("BackFromRecording", 0) == 1)
        {
            Engine.Preferences.SetInt("BackFromRecording", 0);
        }

        if (toggle != null)
        {
            toggle.IsOn = false;
        }

        BWToggleBtn?.SetActive(false);
        foreach (var mark in gridWaterMark)
        {
            mark?.SetActive(false);
        }
    }

    // The reference outlives the editor scene on purpose: the export scene reads the music window, the song
    // and the theme descriptor from the controller it left. A new editor scene registers its own.

    /// <summary>New movie texts with today's date.</summary>
    public void InitilizeMovieData()
    {
        var today = CoreSettings.Of(Engine).Clock();
        // The day is written without a leading zero and the month by name: 7 March gives Bdate "7"
        // and, from FullMonth[2], Bmonth "March".
        moviedata = new moviedetails
        {
            Bdate = today.Day.ToString(CultureInfo.InvariantCulture),
            Bmonth = FullMonth[today.Month - 1],
        };
    }

    /// <summary>Stops the music and removes the preview theme.</summary>
    public void ResetSoundAndTheme()
    {
        // One try covers the whole sequence, so an exception in an early step skips the later
        // ones. The clean-up comes last, once the preview has been given up for destruction.
        try
        {
            SDcardAudioPath = string.Empty;
            MovieAudioFromSDCard?.Stop();
            DestroyPreview();
            MemoryOptimize.CleanMomory();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ResetSoundAndTheme : " + e.Message);
        }
    }

    /// <summary>Switches the camera motion of the preview on or off.</summary>
    [Scenery.Messaging.MessageHandler]
    public void MotionManage()
    {
        var app = ShowToast.instance!;
        // motionClick is the reverse of IsMotionOn after each call. It starts true, so the first
        // call sets it to false and turns motion on, and the second call undoes both.
        if (motionClick)
        {
            motionClick = false;
            app.IsMotionOn = true;
            ShowMotionSprite(motionOnSprite);
            _Motion?.Play("Motion", 0);
            _Motion?.Play("Motion", 1);
        }
        else
        {
            motionClick = true;
            app.IsMotionOn = false;
            ShowMotionSprite(motionOffSprite);
            _Motion?.Play("Off", 0);
            _Motion?.Play("Off", 1);
        }

        // With the replay panel up, the theme is played again at once so that the new setting
        // shows; otherwise the preview is not restarted.
        if (replayPanal != null && replayPanal.ActiveSelf)
        {
            replayTheme(string.Empty);
        }
    }

    private void ShowMotionSprite(Sprite? sprite)
    {
        // A missing button, Image or sprite leaves the picture as it is; the motion setting itself
        // has already changed by then.
        if (motionButton?.GetComponent<Image>() is { } image && sprite != null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>Stops the audio player and nothing else.</summary>
    [Scenery.Messaging.MessageHandler]
    public void pauseSound()
    {
        try
        {
            // The player is stopped, not paused: resumeSound does not pick up from this point but
            // loads the music again.
            MovieAudioFromSDCard?.Stop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT pauseSound : " + e.Message);
        }
    }

    /// <summary>Plays the current theme again from its start.</summary>
    [Scenery.Messaging.MessageHandler]
    public void replayTheme(string temp)
    {
        // The argument is not read; MotionManage passes an empty string. The method clears first
        // and restarts second, in separate try blocks, so a failure while clearing is logged and
        // the restart is still tried.
        var app = ShowToast.instance!;
        replayPanal?.SetActive(false);
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        try
        {
            if (grid != null)
            {
                foreach (var mark in gridWaterMark)
                {
                    mark.SetActive(true);
                }

                grid.GridImagecount = 0;
            }
            else if (TemplateData.Showing == null)
            {
                // A template stays, with the user's placement of its photo.
                DestroyPreview();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT replayTheme clear : " + e.Message);
        }

        var loader = MovieBundelDow.instance;
        try
        {
            if (app.DownloadAsset)
            {
                if (grid != null)
                {
                    Engine.Time.TimeScale = 1;
                    if (!app.IsGridImage)
                    {
                        MusicSelectFromSDCard.RestartGrid(grid);
                    }
                    else
                    {
                        grid.Video_Grid?.SetActive(false);
                    }

                    ShowPlayLabels();
                }
                else if (TemplateData.Showing != null)
                {
                    Engine.Time.TimeScale = 1;
                    loader?.PrepareTemplate();
                    ShowPlayLabels();
                }
                else
                {
                    Engine.Time.TimeScale = 1;
                    // Here neither a grid nor a template is live, so the old preview was destroyed
                    // above and a new one takes its place in showPreview.
                    if (app.SpamMovieTheme != null && loader != null)
                    {
                        app.showPreview = loader.InstantiateUnderCanvas(app.SpamMovieTheme);
                        if (app.CurrentThemeNo == ShowToast.TranjectionDownload)
                        {
                            loader.changeButtonSizeUpdate();
                        }
                    }
                }

                // In this branch the music restarts only when HasMp3Song agrees; the built-in
                // themes below restart it without asking.
                if (MovieBundelDow.HasMp3Song(this))
                {
                    RestartMusicWindow();
                }
            }
            else
            {
                switch (app.CurrentThemeNo)
                {
                    case ShowToast.slideshow when loader != null:
                        app.showPreview = loader.InstantiateUnderCanvas(DefalutAppMovie[app.NewThemeFlag]);
                        break;
                    case ShowToast.GridDefaultThem:
                        Engine.Time.TimeScale = 1;
                        videoTimeManager.instance?.disableGridEditImageButton();
                        if (grid != null && !app.IsGridImage)
                        {
                            MusicSelectFromSDCard.RestartGrid(grid);
                        }
                        else
                        {
                            grid?.Video_Grid?.SetActive(false);
                        }

                        ShowPlayLabels();
                        break;
                    // The when guard applies to both theme numbers, so without a loader neither
                    // matches. TranjectionDownload gets here only while DownloadAsset is off.
                    case ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload when loader != null:
                        app.showPreview = loader.InstantiateUnderCanvas(DefalutSlideshowTranjection[app.NewThemeFlag]);
                        if (app.isParticle)
                        {
                            app.particlePrefab = loader.InstantiateUnder(DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
                        }

                        loader.changeButtonSizeUpdate();
                        break;
                }

                // Runs after the switch even when no case matched, so the music starts again
                // although no theme was made.
                RestartMusicWindow();
            }

            // Inside the same try as the restart, so the sticker's tap step is skipped when the
            // restart throws.
            if (sticker.EditText.EditTextButtonClick.instance.Exists())
            {
                sticker.EditText.EditTextButtonClick.instance!.RawImageClick();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT replayTheme : " + e.Message);
        }
    }

    /// <summary>
    /// The replay starts the music at the window's start with its loop running again (the end of the preview
    /// stopped the loop), so that a window of 10 to 25 s plays 10 to 25 s, not the track from 0.
    /// </summary>
    internal void RestartMusicWindow()
    {
        // PlayAudio of the music selector handles the window. Without a selector the player is
        // simply started, with no position set here.
        if (MusicSelectFromSDCard.instance.Exists())
        {
            MusicSelectFromSDCard.instance!.PlayAudio();
        }
        else
        {
            MovieAudioFromSDCard?.Play();
        }
    }

    /// <summary>Puts the current theme and its music back to the theme's defaults.</summary>
    [Scenery.Messaging.MessageHandler]
    public void ResetTheme()
    {
        var app = ShowToast.instance!;
        Engine.Time.TimeScale = 1;
        replayPanal?.SetActive(false);
        // Emptied before LoadMovieMusic is called further down, so a song path picked earlier is
        // gone by the time the theme's music loads.
        SDcardAudioPath = string.Empty;
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        var loader = MovieBundelDow.instance;
        try
        {
            // A template is destroyed here too, unlike in replayTheme, so the user's placement of
            // its photo goes and the template is instantiated again below.
            if (grid == null)
            {
                DestroyPreview();
            }

            MovieAudioFromSDCard?.Stop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ResetTheme clear : " + e.Message);
        }

        try
        {
            // For these kinds the photo list becomes empty, not null; another kind, such as "3",
            // keeps its photos. A missing loader or descriptor gives null, which matches none of
            // them.
            if (loader?.mThemeData?.VideoOrCard is "2" or "5" or "9" or "7" or "6")
            {
                Card_GetImages = [];
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ResetTheme kind : " + e.Message);
        }

        if (app.DownloadAsset)
        {
            try
            {
                if (grid == null && app.SpamMovieTheme != null && loader != null)
                {
                    app.showPreview = loader.InstantiateUnderCanvas(app.SpamMovieTheme);
                }
                else if (grid != null)
                {
                    Engine.Time.TimeScale = 1;
                    if (app.IsGridImage)
                    {
                        grid.Video_Grid?.SetActive(false);
                    }
                    else
                    {
                        MusicSelectFromSDCard.RestartGrid(grid);
                    }
                }

                // Asked only after the instantiation above, so that the switch, the scale and the
                // preparation go with the new template and not the destroyed one.
                if (TemplateData.Showing != null)
                {
                    // The template came back fresh: the mirror switch goes off with the mirror.
                    FlipImagetoggle?.SetIsOnWithoutNotify(false);
                    ScaleReset();
                    loader?.PrepareTemplate();
                }

                // In image mode no music is loaded, and the player stays stopped.
                if (!app.IsGridImage)
                {
                    MusicSelectFromSDCard.instance?.LoadMovieMusic();
                }
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT ResetTheme e1 : " + e.Message);
            }
        }
        else
        {
            try
            {
                // This second stop also covers the case where destroying the preview threw before
                // the first one was reached.
                MovieAudioFromSDCard?.Stop();
                switch (app.CurrentThemeNo)
                {
                    case ShowToast.slideshow when loader != null:
                        app.showPreview = loader.InstantiateUnderCanvas(DefalutAppMovie[app.NewThemeFlag]);
                        break;
                    case ShowToast.GridDefaultThem:
                        Engine.Time.TimeScale = 1;
                        if (app.IsGridImage)
                        {
                            grid?.Video_Grid?.SetActive(false);
                        }
                        else if (grid != null)
                        {
                            MusicSelectFromSDCard.RestartGrid(grid);
                        }

                        break;
                    case ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload when loader != null:
                        app.showPreview = loader.InstantiateUnderCanvas(DefalutSlideshowTranjection[app.NewThemeFlag]);
                        // A reset brings the overlay back whatever isParticle says, while
                        // replayTheme asks that flag.
                        app.particlePrefab = loader.InstantiateUnder(DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
                        replayPanal?.SetActive(false);
                        loader.changeButtonSizeUpdate();
                        break;
                }

                if (MovieBundelDow.HasMp3Song(this))
                {
                    // The path has to be set before LoadMovieMusic is called, or the load would
                    // start with the former track still in place.
                    MovieAudioPath = CoreSettings.Of(Engine).DefaultTrackPath;
                    MusicSelectFromSDCard.instance?.LoadMovieMusic();
                }
            }
            catch (Exception e)
            {
                // NewThemeFlag goes into the message because it picks the entry from the theme
                // lists, so an index out of range can be told from the report.
                app.ToAndroidClipBoard("KVT ResetTheme  e2 : " + e.Message + " : INDEX : " + app.NewThemeFlag);
            }
        }

        ResetSoundBtn?.SetActive(false);
    }

    /// <summary>Reloads and restarts the music from the window's start.</summary>
    [Scenery.Messaging.MessageHandler]
    public void resumeSound()
    {
        try
        {
            MusicSelectFromSDCard.instance?.LoadMovieMusic();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT resumeSound : " + e.Message);
        }
    }

    /// <summary>Opens the sticker selection: the tap step of the last made sticker button.</summary>
    [Scenery.Messaging.MessageHandler]
    public void SlideShowDoubleTap()
    {
        if (sticker.EditText.EditTextButtonClick.instance.Exists())
        {
            sticker.EditText.EditTextButtonClick.instance!.RawImageClick();
        }
    }

    /// <summary>Stores a load time given in milliseconds as seconds.</summary>
    [Scenery.Messaging.MessageHandler]
    public void SetLoadTime(string timeVal)
    {
        // Invariant culture makes the point the decimal sign on every device. "NaN" and infinities
        // parse as floats, so IsFinite has to turn them away. Rejected text leaves the stored
        // value alone; "2500" is stored as 2.5.
        if (!float.TryParse(timeVal, NumberStyles.Float, CultureInfo.InvariantCulture, out var milliseconds) || !float.IsFinite(milliseconds))
        {
            Engine.Log.Info("KVT SetLoadTime : not a number: '" + timeVal + "'");
            return;
        }

        Engine.Preferences.SetFloat("LoadTime", milliseconds / 1000f);
    }

    /// <summary>Records the layout of every grid image for the export.</summary>
    public void imageRectStore()
    {
        try
        {
            // Without a live grid the method returns early, and gridImagePos keeps what an earlier
            // call recorded.
            var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
            if (grid == null)
            {
                return;
            }

            var app = ShowToast.instance!;
            app.gridImagePos = [];
            // The mode picks the image list, and layouts are added in its order, so entry i
            // belongs to image i. An exception part way leaves the entries added so far.
            foreach (var image in app.IsGridImage ? grid.Images_GridImage : grid.Images_GridVideo)
            {
                var layout = GridThemeImage.Of(image.Transform);
                layout.moved = grid.WasMoved(image, layout);
                app.gridImagePos.Add(layout);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT imageRectStore : " + e.Message);
        }
    }

    /// <summary>The play labels: the save label of a running slideshow.</summary>
    private void ShowPlayLabels()
    {
        // Outside the main menu scene both labels stay as they are.
        if (Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu)
        {
            Save_Text?.SetActive(true);
            DefaultSave_Txt?.SetActive(false);
        }
    }

    /// <summary>Destroys the live theme and the particle overlay where they exist.</summary>
    internal static void DestroyPreview()
    {
        // Being static, the method has no engine of its own and takes it from ShowToast; without a
        // ShowToast there is nothing to destroy.
        var app = ShowToast.instance;
        if (!app.Exists())
        {
            return;
        }

        var engine = app!.Engine;
        // The fields are not cleared after the destruction, so Exists is asked first; this lets
        // the method run when no theme was made or when the objects are already gone.
        if (app.showPreview.Exists())
        {
            engine.Destroy(app.showPreview);
        }

        if (app.particlePrefab.Exists())
        {
            engine.Destroy(app.particlePrefab);
        }
    }
}
