using System.Collections.Concurrent;
using Scenery.Diagnostics;
using Scenery.Host;

namespace Glimmerly.Desktop;

/// <summary>
/// The desktop host application as the core sees it: host calls become screens of the window, work for
/// the interface thread runs between frames, the clipboard is the desktop's and toasts show in the window.
/// </summary>
public sealed class DesktopHost(HostScreens screens, Log log) : IHostPlatform
{
    private readonly ConcurrentQueue<Action> _uiWork = new();

    public bool IsNativeHost => true;

    /// <summary>The window's host object stands for the activity.</summary>
    public object? GetCurrentActivity() => screens;

    public object? GetApplicationContext(object? activity) => screens;

    public void CallStatic(string method, object? activity, params string[] args)
    {
        log.Info($"host call {method}({string.Join(", ", args)})");
        switch (method)
        {
            case "coreLaunchComplete":
                screens.CoreReady = true;
                break;
            case "OpenBackDailog":
                screens.LeaveDialogOpen = true;
                break;
            case "CloseBackDailog":
                screens.LeaveDialogOpen = false;
                break;
            case "GotoLauncherActivity":
                screens.LeaveDialogOpen = false;
                screens.LauncherShown = true;
                break;
            case "DisplayProgress":
                screens.ProgressShown = args.Length > 0 && args[0] == "0";
                break;
            case "openRemoveWatermarkDialog":
                screens.Watermark = WatermarkQuestion.OnTap;
                break;
            case "OpenWaterMarkRemoveDailog":
                screens.Watermark = WatermarkQuestion.OnSave;
                break;
            case "startVideoRecording":
                screens.ExportStarting?.Invoke();
                break;
            case "openGallary":
                screens.LovePhotoWanted = true;
                break;
            case "GoToTextEdit":
                // The session hands the texts to the window, which opens its text editor.
                break;
            case "openTextController" or "closeTextController" or "getStickerIndex":
                // The session reports the selected sticker to the window's sticker panel.
                break;
            case "prepareSongForCreateVideo" or "completeVideoRecording":
                // Older devices record without sound: the session adds the music and reports the movie.
                break;
            case "showGridImages" or "GridImageSelect":
                // The grid's photo strip and its picker: the session reports them to the window as events.
                break;
            case "GoToVideoPlayer" when args.Length >= 1:
                screens.VideoToPlay = args[0];
                break;
            case "RefressGellary" when args.Length >= 1:
                log.Info("gallery refresh: " + args[0]);
                screens.Toasts.Show("Saved " + Path.GetFileName(args[0]), 3);
                break;
            default:
                // Calls whose screens come with later features are accepted and logged.
                screens.LastUnhandledCall = method;
                break;
        }
    }

    public void RunOnUiThread(object? activity, Action work) => _uiWork.Enqueue(work);

    public void SetPrimaryClip(object? activity, string label, string text) => screens.SetClipboard(label, text);

    public void ShowToast(object? context, string text, ToastLength length) =>
        screens.Toasts.Show(text, length == ToastLength.Short ? 2.0 : 3.5);

    /// <summary>Runs the work posted for the interface thread; called by the window between frames.</summary>
    public void RunUiWork()
    {
        while (_uiWork.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error("host interface work failed: " + e.Message);
            }
        }
    }
}
