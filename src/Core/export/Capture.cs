using GlimmerlyTunes;
using Scenery.Host;
using Scenery.SceneGraph;

namespace Glimmerly;

/// <summary>
/// Binds the host's capturing plug-in, a host-side encoder that would take rendered frames as textures. The
/// recorder never hands it a recording (see <see cref="ReplayCam.IswRecordableInOldPlugin"/>), so what runs is
/// the binding when the export scene starts; a host without the plug-in gets error lines and the export goes on.
/// The camera's frames pass through unchanged: nothing is handed to the plug-in while no capture runs.
/// </summary>
public sealed class Capture : Component
{
    public const string PluginClass = "com/tarnwickapps/glimmerlytunes/kvtCore/plugin/Capturing";

    [ThreadStatic]
    public static Capture? instance;

    [ThreadStatic]
    public static nint constructorMethodID;

    [ThreadStatic]
    public static nint initCapturingMethodID;

    [ThreadStatic]
    public static nint startCapturingMethodID;

    [ThreadStatic]
    public static nint captureFrameMethodID;

    [ThreadStatic]
    public static nint stopCapturingMethodID;

    [ThreadStatic]
    public static nint getDirectoryDCIMMethodID;

    public string? videoDir;
    public nint capturingObject;
    public object? playerActivityContext;

    public bool isRunning { get; private set; }

    protected override void Awake()
    {
        instance = this;
        try
        {
            var host = Engine.Host;
            if (host.IsNativeHost)
            {
                playerActivityContext = host.GetCurrentActivity();
            }

            SetUp(host as INativeInterface);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT Capture : " + e.Message);
            ShowToast.instance?.ToAndroidClipBoard("Int : " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Steps 3 to 6 of the set-up: find the plug-in's members, ask it for its folder and make the plug-in object.</summary>
    public void SetUp(INativeInterface? native)
    {
        var type = native?.FindClass(PluginClass) ?? 0;
        nint Method(string name, string signature) => type == 0 ? 0 : native!.GetMethodId(type, name, signature);

        (string Name, string Signature, string Missing, Action<nint> Keep)[] members =
        [
            ("<init>", "(Landroid/content/Context;II)V", "Can't find Capturing constructor.", id => constructorMethodID = id),
            ("initCapturing", "(IIII)V", "Can't find initCapturing() method.", id => initCapturingMethodID = id),
            ("startCapturing", "(Ljava/lang/String;)V", "Can't find startCapturing() method.", id => startCapturingMethodID = id),
            ("captureFrame", "(I)V", "Can't find captureFrame() method.", id => captureFrameMethodID = id),
            ("stopCapturing", "()V", "Can't find stopCapturingMethodID() method.", id => stopCapturingMethodID = id),
        ];
        foreach (var (name, signature, missing, keep) in members)
        {
            var id = Method(name, signature);
            if (id == 0)
            {
                Engine.Log.Error(missing);
                return;
            }

            keep(id);
        }

        getDirectoryDCIMMethodID = native!.GetStaticMethodId(type, "getDirectoryDCIM", "()Ljava/lang/String;");
        videoDir = native.CallStaticStringMethod(type, getDirectoryDCIMMethodID);

        var local = native.NewObject(type, constructorMethodID, playerActivityContext, Engine.Screen.Width, Engine.Screen.Height);
        if (local == 0)
        {
            Engine.Log.Error("--- Can't create Capturing object.");
            return;
        }

        capturingObject = native.NewGlobalRef(local);
        native.DeleteLocalRef(local);
        native.DeleteLocalRef(type);
        isRunning = false;
    }
}
