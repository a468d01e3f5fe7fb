using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The editor's layout component: it tells the host that the core is ready, fixes the screen resolution
/// once per installation and holds the four preview frames, one per output shape.
/// </summary>
public sealed class SetResolution : Component
{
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

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
