using System.Globalization;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Diagnostics;
using Scenery.Runtime;
using Scenery.Storage;

namespace Glimmerly.Cli.Hosting;

/// <summary>
/// The core running without a window on the fixed-step driver, driven through the same host messages the
/// desktop sends. Used by the glimmerly command and by the end-to-end tests.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    public HeadlessSession(string videoDirectory, string pictureDirectory, int apiLevel = 24, string? preferencesFile = null, Log? log = null, bool showScreen = false)
    {
        Host = new HeadlessHost();
        Log = log ?? new Log();
        Engine = new Engine(new EngineOptions { Host = Host, Log = Log, Preferences = new Preferences(preferencesFile, Log) });
        Engine.Screen.SetResolution(720, 1280, false);
        Scenery.Rendering.ScreenSurface.For(Engine).Enabled = showScreen;
        Driver = new FixedStepDriver(Engine);
        CoreScenes.Start(Engine);
        if (!Driver.RunUntil(() => Host.CountOf("coreLaunchComplete") > 0, 30))
        {
            throw new InvalidOperationException("the editor did not start");
        }

        Send("SplaceDataDownload", "saveDirectoryPath", WithSeparator(videoDirectory));
        Send("SplaceDataDownload", "SaveImageDirectoryPath", WithSeparator(pictureDirectory));
        Send("SplaceDataDownload", "checkAndroidVersion", apiLevel.ToString(CultureInfo.InvariantCulture));
        Driver.Step();
    }

    public HeadlessHost Host { get; }

    public Engine Engine { get; }

    public FixedStepDriver Driver { get; }

    public Log Log { get; }

    public ShowToast App => ShowToast.instance!;

    public void Send(string objectName, string operation, string argument = "") => Engine.Messages.Send(objectName, operation, argument);

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, Action<long>? eachFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Driver.Step();
            eachFrame?.Invoke(Engine.Time.FrameCount);
        }

        return condition();
    }

    /// <summary>
    /// Steps until the condition holds, for work that waits on other threads (decoding, ffmpeg): frames are
    /// paced a little so that the wait is measured in wall time, not in frames that run by in microseconds.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan timeout, Action<long>? eachFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Driver.Step();
            eachFrame?.Invoke(Engine.Time.FrameCount);
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose() => Engine.Dispose();

    private static string WithSeparator(string dir)
    {
        var full = Path.GetFullPath(dir);
        return full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
    }
}
