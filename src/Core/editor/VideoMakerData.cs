using System.Globalization;
using Scenery.Animation;
using Scenery.Audio;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The editor scene's controller: the scene objects and built-in theme templates the editor works on, the
/// music state, the movie texts and the watermark objects, and the editor's commands.
/// </summary>
public sealed class VideoMakerData : Component
{
    public static VideoMakerData? instance;

    /// <summary>The movie texts; static so that the export scene can read them.</summary>
    public static moviedetails? moviedata;

    /// <summary>The photos as pictures, in path order; shared with the theme players and the export scene.</summary>
    public static List<Sprite>? Card_GetImages;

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

    public List<string> FullMonth =
    [
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    ];

    /// <summary>Today's date as the movie texts show it; tests pin it.</summary>
    public static Func<DateTime> Today = () => DateTime.Now;

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }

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

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>New movie texts with today's date.</summary>
    public void InitilizeMovieData()
    {
        var today = Today();
        moviedata = new moviedetails
        {
            Bdate = today.Day.ToString(CultureInfo.InvariantCulture),
            Bmonth = FullMonth[today.Month - 1],
        };
    }

    /// <summary>Stops the music and removes the preview theme.</summary>
    public void ResetSoundAndTheme()
    {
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
    public void MotionManage()
    {
        var app = ShowToast.instance!;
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
    }

    private void ShowMotionSprite(Sprite? sprite)
    {
        if (motionButton?.GetComponent<Image>() is { } image && sprite != null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>Stops the audio player and nothing else.</summary>
    public void pauseSound()
    {
        try
        {
            MovieAudioFromSDCard?.Stop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT pauseSound : " + e.Message);
        }
    }

    /// <summary>Destroys the live theme and the particle overlay where they exist.</summary>
    internal static void DestroyPreview()
    {
        var app = ShowToast.instance;
        if (!app.Exists())
        {
            return;
        }

        var engine = app!.Engine;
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
