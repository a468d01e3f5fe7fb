using Scenery.Runtime;

namespace GlimmerlyTunes;

/// <summary>
/// The outbound side of the host boundary: static, result-less methods of the host class. The first
/// argument is always the host's current activity, fetched afresh for every call; the rest are strings.
/// Calls are fire-and-forget and may throw; every call site catches.
/// </summary>
public static class HostCalls
{
    /// <summary>The host class whose static methods are called.</summary>
    public const string HostClassName = "com.tarnwickapps.glimmerlytunes.kvtCore.CallingAndroidClass";

    public static void Call(string method, params string[] args)
    {
        var host = Engine.Current.Host;
        var activity = host.GetCurrentActivity();
        host.CallStatic(method, activity, args);
    }
}
