using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The editor's layout component: it tells the host that the core is ready, fixes the screen resolution
/// once per installation and holds the four preview frames, one per output shape.
/// </summary>
public sealed class SetResolution : Component
{
    [ThreadStatic]
    public static SetResolution? instance;

    public SceneObject? ApplicationControllerCanvas;
    public SceneObject? _PortraitPreview;
    public SceneObject? _InstaPortraitPreview;
    public SceneObject? _SquarePreview;
    public SceneObject? _LandscapePreview;
    public SceneObject? rawImageGameobj;
    public SceneObject? _LoadingPanal;
    public float PortpreviewWidth;
    public float PortpreviewHeigth;
    public float instaPortpreviewWidth;

    /// <summary>The canvas height kept for the host's controls.</summary>
    public float AndroidSpace = 480;
    public int InstaPortraitViewX;
    public int InstaPortraitViewY;

    protected override void Awake()
    {
        instance = this;
        Engine.Screen.FullScreen = false;
        try
        {
            HostCalls.Call("coreLaunchComplete");
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT coreLaunchComplete : " + e.Message);
        }
    }

    protected override void Start()
    {
        var prefs = Engine.Preferences;
        var screen = Engine.Screen;
        if (prefs.GetInt("ResolutionStored1", 0) != 0)
        {
            screen.SetResolution(prefs.GetInt("Width1"), prefs.GetInt("Height1"), false);
        }
        else
        {
            screen.SetResolution(screen.Width, screen.Height, false);
            prefs.SetInt("Width1", screen.Width);
            prefs.SetInt("Height1", screen.Height);
            prefs.SetInt("ResolutionStored1", 1);
        }
    }

    /// <summary>Sizes the four preview frames from the editor canvas; the theme controller calls it after start.</summary>
    public void CalculatePreviewSize()
    {
        var canvas = ApplicationControllerCanvas!.Transform.Size;
        var a = canvas.X;
        var h = canvas.Y;
        SetSize(_SquarePreview, a, a);
        SetSize(_LandscapePreview, a, a * 56.25f / 100f);
        SetSize(rawImageGameobj, a, a);
        SetSize(_LoadingPanal, a, a);
        PortpreviewHeigth = h - 480;
        PortpreviewWidth = (h - 480) * 0.0625f * 9;
        SetSize(_PortraitPreview, PortpreviewWidth, PortpreviewHeigth);
        instaPortpreviewWidth = PortpreviewHeigth / 5 * 4;
        if (a >= instaPortpreviewWidth)
        {
            SetSize(_InstaPortraitPreview, instaPortpreviewWidth, PortpreviewHeigth);
        }
        else
        {
            SetSize(_InstaPortraitPreview, a, a * 125f / 100f);
        }

        setSlider();
    }

    /// <summary>Gives the seek bar the editor's width and the height of the current shape's preview frame.</summary>
    public void setSlider()
    {
        var code = ShowToast.instance?.videoSizeNumber ?? -1;
        if (code is < 0 or > 7)
        {
            return;
        }

        try
        {
            var seekBar = videoTimeManager.instance!.seekBarGameObj!;
            var frame = code switch
            {
                1 or 4 => _PortraitPreview,
                2 or 5 => _LandscapePreview,
                6 or 7 => _InstaPortraitPreview,
                _ => _SquarePreview,
            };
            seekBar.Transform.SetSize(ApplicationControllerCanvas!.Transform.Size.X, frame!.Transform.Size.Y);
            seekBar.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT setSlider : " + e.Message);
        }
    }

    private static void SetSize(SceneObject? obj, float width, float height) => obj?.Transform.SetSize(width, height);

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
