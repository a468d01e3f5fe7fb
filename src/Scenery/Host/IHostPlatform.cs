namespace Scenery.Host;

public enum ToastLength
{
    Short,
    Long,
}

/// <summary>
/// The native side the core is embedded in: the host's activity handle, the static methods of its host
/// class, its interface thread, and its clipboard and toast services. The desktop host, the headless host
/// and test fakes implement it; <see cref="NoHostPlatform"/> stands for running without any host.
/// </summary>
public interface IHostPlatform
{
    /// <summary>True when a host application is present that answers native calls.</summary>
    bool IsNativeHost { get; }

    /// <summary>The host's current activity, fetched afresh for each call.</summary>
    object? GetCurrentActivity();

    object? GetApplicationContext(object? activity);

    /// <summary>Calls a static, result-less method of the host class: the activity, then string arguments.</summary>
    void CallStatic(string method, object? activity, params string[] args);

    /// <summary>Posts work to the host's interface thread.</summary>
    void RunOnUiThread(object? activity, Action work);

    /// <summary>Puts a plain-text clip on the host clipboard.</summary>
    void SetPrimaryClip(object? activity, string label, string text);

    void ShowToast(object? context, string text, ToastLength length);
}

/// <summary>No host around the core: every native call fails, as it does off the device.</summary>
public sealed class NoHostPlatform : IHostPlatform
{
    public bool IsNativeHost => false;

    public object? GetCurrentActivity() => throw new InvalidOperationException("no host application");

    public object? GetApplicationContext(object? activity) => throw new InvalidOperationException("no host application");

    public void CallStatic(string method, object? activity, params string[] args) =>
        throw new InvalidOperationException($"no host application for {method}");

    public void RunOnUiThread(object? activity, Action work) => throw new InvalidOperationException("no host application");

    public void SetPrimaryClip(object? activity, string label, string text) => throw new InvalidOperationException("no host application");

    public void ShowToast(object? context, string text, ToastLength length) => throw new InvalidOperationException("no host application");
}
