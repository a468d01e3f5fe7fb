/*
 * Start creates the four targets, hands each to its RawImage and records the insta-portrait canvas
 * size. All sizes derive from one width, the one SetResolution stored or else the current
 * screen's. This component owns the targets and disposes them when it is destroyed.
 */
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The preview camera and its four render targets, one per output shape, each shown in its preview frame.
/// </summary>
public sealed class Projector : Component
{
    /// <summary>
    /// One value per thread: code on another thread sees null here.
    /// </summary>
    [ThreadStatic]
    public static Projector? instance;

    public Camera? MainCamera;
    public RawImage? PreviewProjector_Portrait;
    public RawImage? PreviewProjector_InstaPortrait;
    public RawImage? PreviewProjector_Square;
    public RawImage? PreviewProjector_Landscape;
    public RenderTexture? _myRenderTexture_Portrait;
    public RenderTexture? _myRenderTexture_InstaPortrait;
    public RenderTexture? _myRenderTexture_Square;
    public RenderTexture? _myRenderTexture_Landscape;
    public float FinalCanvasHeigth;
    public float FinalCanvasWeigth;

    protected override void Awake() => instance = this;

    /// <summary>Creates the render targets from the stored screen width.</summary>
    protected override void Start()
    {
        var prefs = Engine.Preferences;
        float w = prefs.GetInt("ResolutionStored1", 0) != 0 ? prefs.GetInt("Width1") : Engine.Screen.Width;
        try
        {
            // The 16:9 factor is rounded up, so truncation still lands on the full size: width 720
            // gives just over 1280, hence 1280.
            _myRenderTexture_Portrait = Target(w, w * 177.7778f / 100f);
            Show(PreviewProjector_Portrait, _myRenderTexture_Portrait);
            _myRenderTexture_InstaPortrait = Target(w, w * 125f / 100f);
            Show(PreviewProjector_InstaPortrait, _myRenderTexture_InstaPortrait);
            _myRenderTexture_Square = Target(w, w);
            Show(PreviewProjector_Square, _myRenderTexture_Square);
            _myRenderTexture_Landscape = Target(w * 177.7778f / 100f, w);
            Show(PreviewProjector_Landscape, _myRenderTexture_Landscape);
            InstaPortViewSet(w);
        }
        catch (Exception e)
        {
            // A failure skips the remaining targets and InstaPortViewSet; targets already made
            // stay in use until OnDestroy.
            Engine.Log.Info("KVT Projector : " + e.Message);
        }
    }

    public void InstaPortViewSet(float W)
    {
        // Keeps the 4:5 shape as untruncated floats: a width of 720 gives a height of 900.
        FinalCanvasWeigth = W;
        FinalCanvasHeigth = W * 125 / 100;
    }

    protected override void OnDestroy()
    {
        // A newer projector may have taken the slot already, and it must keep it.
        if (instance == this)
        {
            instance = null;
        }

        // Entries are null when Start never ran or stopped early.
        foreach (var t in new[] { _myRenderTexture_Portrait, _myRenderTexture_InstaPortrait, _myRenderTexture_Square, _myRenderTexture_Landscape })
        {
            t?.Dispose();
        }
    }

    // 16-bit colour with a requested depth buffer; fractional sizes truncate toward zero.
    private static RenderTexture Target(float width, float height) =>
        new((int)width, (int)height, depthBits: 255, format: RenderTextureFormat.RGB565);

    private static void Show(RawImage? frame, RenderTexture target)
    {
        if (frame != null)
        {
            frame.Texture = target;
        }
    }
}
