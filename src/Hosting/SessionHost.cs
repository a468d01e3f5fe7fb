using Scenery.Host;

namespace Glimmerly.Hosting;

/// <summary>
/// Stands between the core and the host's own platform: every call goes on to the host, and the session
/// sees the calls whose handling both hosts share (the start-up handshake, the older devices' music step).
/// </summary>
internal sealed class SessionHost(IHostPlatform inner, Action<string, string[]> seen) : IHostPlatform
{
    public bool IsNativeHost => inner.IsNativeHost;

    public object? GetCurrentActivity() => inner.GetCurrentActivity();

    public object? GetApplicationContext(object? activity) => inner.GetApplicationContext(activity);

    public void CallStatic(string method, object? activity, params string[] args)
    {
        inner.CallStatic(method, activity, args);
        seen(method, args);
    }

    public void RunOnUiThread(object? activity, Action work) => inner.RunOnUiThread(activity, work);

    public void SetPrimaryClip(object? activity, string label, string text) => inner.SetPrimaryClip(activity, label, text);

    public void ShowToast(object? context, string text, ToastLength length) => inner.ShowToast(context, text, length);
}
