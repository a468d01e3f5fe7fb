/*
 * Captures one frame of the final output camera as a PNG. TakeScreenShot_Static starts a routine
 * that arms TakeScreenShotOnFrame, gives the camera a target of the asked size and subscribes to
 * its Rendered event; the next frame then runs OnCameraRendered, which disarms, encodes and writes
 * the file. Success goes on through ImageDelay to MovieAudioLode, failure through
 * ReturnAfterFailure. The render texture lives from arming until one of these paths detaches and
 * disposes it.
 */
using System.Collections;
using GlimmerlyTunes;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Glimmerly;

/// <summary>
/// The still-image export: renders the final output canvas once into an off-screen target of the asked
/// size, writes it as a PNG into the host's picture folder and starts the return to the editor.
/// </summary>
public sealed class SaveImageData : Component
{
    [ThreadStatic]
    public static SaveImageData? instance;

    /// <summary>The next frame of the final output camera is to be captured.</summary>
    public bool TakeScreenShotOnFrame;
    public string? fullFileNameFinal;
    public RenderTexture? rt;
    public SceneObject? SaveImageLoading_panel;

    /// <summary>The camera whose frame is captured; the final output camera of the export scene.</summary>
    public Camera? FinalOutputCamera;

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        // The camera can outlive this component, so the handler is taken off here; a capture still
        // waiting for its frame would otherwise call into a destroyed object.
        if (FinalOutputCamera != null)
        {
            FinalOutputCamera.Rendered -= OnCameraRendered;
        }
    }

    public void TakeScreenShot_Static(int width, int height)
    {
        SaveImageLoading_panel?.SetActive(true);
        StartRoutine(TakeScreenShot(width, height), nameof(TakeScreenShot));
    }

    public IEnumerator TakeScreenShot(int width, int height)
    {
        yield return new WaitForSeconds(0.1f);
        var camera = FinalOutputCamera ?? throw new InvalidOperationException("the export scene has no final output camera");
        TakeScreenShotOnFrame = true;
        camera.TargetTexture = new RenderTexture(width, height, depthBits: 16);
        // Removing first keeps a single subscription when a second capture is asked for before the
        // first one's frame has come.
        camera.Rendered -= OnCameraRendered;
        camera.Rendered += OnCameraRendered;
    }

    public IEnumerator ImageDelay(string fileName)
    {
        yield return new WaitForSeconds(0.5f);
        MovieAudioLode.instance?.addAudioSuccess();
    }

    private void OnCameraRendered(Camera camera)
    {
        if (!TakeScreenShotOnFrame)
        {
            return;
        }

        // Disarmed before the work starts, so one request gives one attempt whether the write
        // succeeds or throws.
        TakeScreenShotOnFrame = false;
        camera.Rendered -= OnCameraRendered;
        var app = ShowToast.instance!;
        try
        {
            rt = camera.TargetTexture!;
            using var bitmap = rt.ToBitmap();
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("the picture could not be encoded");

            var directory = app.ImageDirectory ?? throw new InvalidOperationException("no picture directory was given by the host");
            var path = OutputNames.Unique(Path.Combine(directory, "Glimmerly_" + OutputNames.ImageStamp(CoreSettings.Of(Engine).Clock()) + ".png"));
            fullFileNameFinal = Path.GetFileName(path);
            WriteWhole(path, data.AsSpan());
            app.videopathFinal = path;

            // Detached before it is disposed, so the camera is not left with a dead texture; the
            // null in rt also makes the dispose in the catch a no-op if a later call throws.
            camera.TargetTexture = null;
            rt.Dispose();
            rt = null;
            StartRoutine(ImageDelay(fullFileNameFinal), nameof(ImageDelay));
            CoreEvents.Of(Engine).OnStillSaved(path);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT SaveImageData : " + e.Message);
            camera.TargetTexture = null;
            rt?.Dispose();
            rt = null;
            CoreEvents.Of(Engine).OnStillFailed(e.Message);
            MovieAudioLode.instance?.ReturnAfterFailure();
        }
    }

    /// <summary>Writes under a temporary name and renames, so no half picture carries the final name.</summary>
    private static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        // Same folder as the target, so the move is a plain rename and not a copy across volumes.
        var temp = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
            }

            // Runs after the stream is closed. A file that took the name since OutputNames.Unique
            // makes this throw, and OnCameraRendered then reports the still as failed.
            File.Move(temp, path, overwrite: false);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
