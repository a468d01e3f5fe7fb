using System.Diagnostics;
using GlimmerlyTunes;
using Scenery.Diagnostics;
using Scenery.Runtime;
using Scenery.Storage;

namespace Glimmerly.Hosting;

/// <summary>
/// The headless host: a movie session on the fixed-step driver with a host that records every call and
/// answers from a script. Used by the glimmerly command, the tests and the benchmarks. It also keeps the
/// session's last outcomes, so that a caller can send, run until one arrives, and assert.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    public HeadlessSession(string videoDirectory, string pictureDirectory, int apiLevel = 24, string? preferencesFile = null, Log? log = null, bool showScreen = false, CoreSettings? settings = null, MusicPrefetch? music = null)
    {
        Host = new HeadlessHost();
        Log = log ?? new Log();
        Session = new MovieSession(new SessionOptions
        {
            Host = Host,
            VideoDirectory = videoDirectory,
            PictureDirectory = pictureDirectory,
            ApiLevel = apiLevel,
            Log = Log,
            Preferences = new Preferences(preferencesFile, Log),
            Settings = settings ?? new CoreSettings(),
            Music = music,
        });
        Scenery.Rendering.ScreenSurface.For(Engine).Enabled = showScreen;
        Outcomes = new SessionOutcomes(Session);
        Driver = new FixedStepDriver(Engine);
        if (!RunUntil(() => Session.IsStarted, 30))
        {
            throw new InvalidOperationException("the editor did not start");
        }

        Driver.Step();
    }

    public MovieSession Session { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Session.Engine;

    public FixedStepDriver Driver { get; }

    public Log Log { get; }

    /// <summary>What the session has reported so far.</summary>
    public SessionOutcomes Outcomes { get; }

    public ShowToast App => ShowToast.instance!;

    public void Send(string objectName, string operation, string argument = "") => Session.Send(objectName, operation, argument);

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
    /// While a recording is being made the frames run flat out: they are the movie.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan timeout, Action<long>? eachFrame = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            cancel.ThrowIfCancellationRequested();
            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Driver.Step();
            eachFrame?.Invoke(Engine.Time.FrameCount);
            if (!Session.IsRecording)
            {
                Thread.Sleep(1);
            }
        }

        return true;
    }

    public void Dispose() => Session.Dispose();
}
