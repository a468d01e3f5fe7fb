namespace Glimmerly.Desktop;

/// <summary>What the host shows around and over the core's screen.</summary>
public sealed class HostScreens
{
    public bool CoreReady { get; set; }

    public bool LeaveDialogOpen { get; set; }

    public bool LauncherShown { get; set; }

    public bool ProgressShown { get; set; }

    public string? LastUnhandledCall { get; set; }

    /// <summary>The love calculator asked for the gallery ("openGallary").</summary>
    public bool LovePhotoWanted { get; set; }

    /// <summary>The watermark question the host is asking, if any.</summary>
    public WatermarkQuestion Watermark { get; set; }

    /// <summary>A finished movie for the video player.</summary>
    public string? VideoToPlay { get; set; }

    /// <summary>Told when the core is about to go to the export, before its scene switches.</summary>
    public Action? ExportStarting { get; set; }

    public ToastTray Toasts { get; } = new();

    /// <summary>Set by the window to the system clipboard; kept here too so it can be shown and tested.</summary>
    public Action<string>? ClipboardSink { get; set; }

    public string? ClipboardLabel { get; private set; }

    public string? ClipboardText { get; private set; }

    public void SetClipboard(string label, string text)
    {
        ClipboardLabel = label;
        ClipboardText = text;
        ClipboardSink?.Invoke(text);
    }
}

public enum WatermarkQuestion
{
    None,

    /// <summary>The user tapped the watermark: remove it from this movie?</summary>
    OnTap,

    /// <summary>The user saves with the watermark on: save with or without it?</summary>
    OnSave,
}

/// <summary>Short messages shown at the bottom of the window for a few seconds each.</summary>
public sealed class ToastTray
{
    private readonly List<(string Text, double Until)> _toasts = [];

    public double Now { get; set; }

    public void Show(string text, double seconds) => _toasts.Add((text, Now + seconds));

    public IReadOnlyList<string> Visible
    {
        get
        {
            _toasts.RemoveAll(t => t.Until < Now);
            return _toasts.Select(t => t.Text).ToList();
        }
    }
}
