using System.Collections.Concurrent;
using Scenery.Host;

namespace Glimmerly.Hosting;

/// <summary>
/// The host without a window, shared by the command line and the tests: it records every call of the core,
/// keeps the clipboard, toasts and progress indicator as state, and answers calls from a script of
/// choices (for example "OpenBackDailog" answered by the message Stayhere).
/// </summary>
public sealed class HeadlessHost : IHostPlatform
{
    private readonly ConcurrentQueue<HostCall> _calls = new();
    private readonly Dictionary<string, Action<HostCall>> _answers = new(StringComparer.Ordinal);

    /// <summary>The activity handle the core receives with each call.</summary>
    public object Activity { get; } = new HostHandle("activity");

    public object ApplicationContext { get; } = new HostHandle("context");

    public bool IsNativeHost => true;

    public IReadOnlyList<HostCall> Calls => _calls.ToArray();

    public string? ClipboardLabel { get; private set; }

    public string? ClipboardText { get; private set; }

    public List<string> Toasts { get; } = [];

    /// <summary>True while the progress indicator is shown ("DisplayProgress" "0").</summary>
    public bool ProgressShown { get; private set; }

    /// <summary>Raised for every call, after it is recorded.</summary>
    public event Action<HostCall>? Called;

    /// <summary>Scripts the host's answer to a method, e.g. a dialog choice sent back as a message.</summary>
    public void Answer(string method, Action<HostCall> answer) => _answers[method] = answer;

    public int CountOf(string method) => _calls.Count(c => c.Method == method);

    public void ClearCalls() => _calls.Clear();

    public object? GetCurrentActivity() => Activity;

    public object? GetApplicationContext(object? activity) => ApplicationContext;

    public void CallStatic(string method, object? activity, params string[] args)
    {
        var call = new HostCall(method, args);
        _calls.Enqueue(call);
        if (method == "DisplayProgress" && args.Length > 0)
        {
            ProgressShown = args[0] == "0";
        }

        Called?.Invoke(call);
        if (_answers.TryGetValue(method, out var answer))
        {
            answer(call);
        }
    }

    /// <summary>Runs the work at once: the headless host's interface thread is the caller's.</summary>
    public void RunOnUiThread(object? activity, Action work) => work();

    public void SetPrimaryClip(object? activity, string label, string text)
    {
        ClipboardLabel = label;
        ClipboardText = text;
    }

    public void ShowToast(object? context, string text, ToastLength length) => Toasts.Add(text);

    private sealed record HostHandle(string Name);
}
