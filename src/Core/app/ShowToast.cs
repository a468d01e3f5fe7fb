using System.Numerics;
using Scenery.Audio;
using Scenery.Host;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The app state: the one object that carries every choice across scene loads, and the toast, clipboard
/// and progress helpers that talk to the host application.
/// </summary>
public sealed class ShowToast : Component
{
    // Theme kind codes, as they arrive in the descriptor's VideoOrCard.
    public const string card = "1";
    public const string cardDefaultImg = "2";
    public const string slideshow = "4";
    public const string slideshowDefaultImg = "5";
    public const string beatsThemePic = "6";
    public const string beatsDefaultThemePic = "7";
    public const string GridThem = "8";
    public const string GridDefaultThem = "9";
    public const string TranjectionDefalt = "10";
    public const string TranjectionDownload = "11";
    public const string VideoEffectThemeDownload = "12";

    // The singletons of the core are per thread, like the engine that runs them: all of a core's code runs
    // on its engine's main thread, so one process can run several cores side by side (the tests do).
    [ThreadStatic]
    public static ShowToast? instance;

    public string Userlanguage = "English";
    public string? toastString;
    public string? input;
    public object? currentActivity;
    public object? context;
    public bool DownloadAsset;
    public SceneObject? SpamMovieTheme;
    public SceneObject? showPreview;
    public SceneObject? particlePrefab;
    public int ParticleIdx;
    public int NewThemeFlag;
    public int VideoMinutes;
    public int VideoSeconds;
    public string? videofileName;
    public string? videopathFinal;
    public float videoFinalTime;
    public string? ImageDirectory;
    public bool isGoToPlayer;
    public AudioClip? FinalAudioClip;
    public string? CurrentThemeNo;
    public int videoSizeNumber;
    public bool isWaterMarkRemove;
    public bool isWaterMarkdailogOpen;
    public string direcotyPath = string.Empty;
    public int androidVertion;
    public bool startProgress;
    public bool IsGridImage;
    public bool IsMotionOn;
    public bool isParticle;
    public float Duration;
    public bool IsLoadedAllSlideshowData;
    public float SlideshowVideoLength;
    public List<GridThemeImage>? gridImagePos;
    public Vector3 BeatImagePosition;
    public Vector3 BeatImageRotation;
    public Vector3 BeatImageScale;
    public int currentSelectedSticker;
    public List<sticker.EditText.TextExportData> textData = [];
    public bool isLoveCalculator;
    public bool isLoveSaveAsImage;

    // Declared with the record; nothing reads them.
    public int QualityWidth = 720;
    public int fontsize = 50;
    public bool IsSlideshowStarted;
    public string? textJsonString;
    public bool isVideoEditing;
    public Vector3 BeatNonMovebleImagePosition;
    public Quaternion BeatNonMovebleImageRotation = Quaternion.Identity;
    public Vector3 BeatNonMovebleImageScale;
    public int _SizeFlag;
    public string? OriginalVidePath;
    public Vector3 _VideoRendererBackScale;
    public Vector2 _VideoRendererBackHeightWight;
    public Vector2 _VideoRendererHeightWight;
    public float videoStartTime;
    public float videoEndTime;
    public float VideoLenght;
    public bool CheckAudioWithTime;
    public int _VideoRotateValue;
    public float RawImageWidth;
    public float RawImageHeight;
    public SceneObject? _VideoEffect;
    public bool isVideoAudioMute;

    /// <summary>
    /// Love calculator mode ends with its export and with any other theme: left on, a later normal export
    /// would show the still panel or save a still.
    /// </summary>
    public static void LeaveLoveCalculator(ShowToast app)
    {
        app.isLoveCalculator = false;
        app.isLoveSaveAsImage = false;
    }

    protected override void Awake()
    {
        var host = Engine.Host;
        if (host.IsNativeHost)
        {
            try
            {
                currentActivity = host.GetCurrentActivity();
                context = host.GetApplicationContext(currentActivity);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT ShowToast host handles : " + e.Message);
            }
        }

        MakeSingletone();
    }

    /// <summary>The first app-state object wins; a copy that arrives with a reloaded scene removes itself.</summary>
    public void MakeSingletone()
    {
        if (instance.Exists())
        {
            Engine.Destroy(SceneObject);
            return;
        }

        isGoToPlayer = false;
        Engine.Preferences.SetInt("BackFromRecording", 0);
        DownloadAsset = false;
        instance = this;
        videoSizeNumber = 0;
        Engine.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Only at engine shutdown: the live app state never goes away while the program runs.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows ("0") or hides ("1") the host's progress indicator.</summary>
    public void androidDisplayProgress(string showOrHide)
    {
        try
        {
            HostCalls.Call("DisplayProgress", showOrHide);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT androidDisplayProgress : " + e.Message);
        }
    }

    /// <summary>The error reporter: puts the text on the host clipboard and shows it as a short toast.</summary>
    public void ToAndroidClipBoard(string txtField)
    {
        var host = Engine.Host;
        if (!host.IsNativeHost)
        {
            return;
        }

        input = txtField;
        try
        {
            host.RunOnUiThread(host.GetCurrentActivity(), toClipBoardOnUiThread);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ToAndroidClipBoard : " + e.Message);
        }
    }

    /// <summary>Runs on the host's interface thread.</summary>
    public void toClipBoardOnUiThread()
    {
        var host = HostOf();
        host.SetPrimaryClip(currentActivity, "deltaBit", input ?? string.Empty);
        showToastOnUiThread(input ?? string.Empty);
    }

    public void showToastOnUiThread(string toastText)
    {
        toastString = toastText;
        var host = HostOf();
        host.RunOnUiThread(currentActivity, showToast);
    }

    /// <summary>Runs on the host's interface thread.</summary>
    public void showToast() => HostOf().ShowToast(context, toastString ?? string.Empty, ToastLength.Short);

    // The interface-thread helpers must not depend on the main thread's current engine.
    private IHostPlatform HostOf() => SceneObject.Engine?.Host ?? new NoHostPlatform();
}
