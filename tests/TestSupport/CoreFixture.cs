using Glimmerly.Hosting;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.Storage;

namespace TestSupport;

/// <summary>
/// The core started headless on the fixed-step driver, up to its editor scene, with its own settings. Tests
/// read as steps: send a message, run until something holds, assert.
/// </summary>
public sealed class CoreFixture : IDisposable
{
    public CoreFixture(Action<Preferences>? seedPreferences = null, HeadlessHost? host = null, (int Width, int Height)? screen = null, CoreSettings? settings = null)
    {
        Preferences = new Preferences();
        seedPreferences?.Invoke(Preferences);
        Host = host ?? new HeadlessHost();
        Engine = new Engine(new EngineOptions { Host = Host, Preferences = Preferences, Extend = e => e.Set(settings ?? new CoreSettings()) });
        Driver = new FixedStepDriver(Engine);
        Engine.Screen.SetResolution(screen?.Width ?? 720, screen?.Height ?? 1280, false);
        VideoMakerData.Card_GetImages = null;
        VideoMakerData.moviedata = null;
        var events = CoreEvents.Of(Engine);
        events.ThemeLoaded += name => (ThemeLoaded, ThemeFailure) = (name, null);
        events.ThemeFailed += reason => (ThemeLoaded, ThemeFailure) = (null, reason);
        CoreScenes.Start(Engine);
        Driver.Run(3);
        Assert.Equal(SceneNames.MainMenu, Engine.SceneManager.ActiveScene.Name);
    }

    public Engine Engine { get; }

    public FixedStepDriver Driver { get; }

    public HeadlessHost Host { get; }

    public Preferences Preferences { get; }

    public ShowToast App => ShowToast.instance!;

    public VideoMakerData Editor => VideoMakerData.instance!;

    public SplaceDataDownload Startup => SplaceDataDownload.instance!;

    public CoreSettings Settings => CoreSettings.Of(Engine);

    /// <summary>The theme the core last reported as shown, or the reason it last reported for not showing one.</summary>
    public string? ThemeLoaded { get; private set; }

    public string? ThemeFailure { get; private set; }

    /// <summary>Steps until the core reports the outcome of a theme load (packages open on worker threads).</summary>
    public void RunUntilThemeSettles()
    {
        (ThemeLoaded, ThemeFailure) = (null, null);
        RunUntil(() => ThemeLoaded != null || ThemeFailure != null, "the theme load's outcome");
        Driver.Step();
    }

    /// <summary>Replaces some of the engine's settings from now on.</summary>
    public void Configure(Func<CoreSettings, CoreSettings> change) => Engine.Extensions.Set(change(Settings));

    /// <summary>
    /// Steps until the condition holds, failing with what was awaited when it does not within the budget. Loads run
    /// on worker threads, so on a busy machine the frame budget alone can pass before they finish: the steps go on,
    /// more slowly, until some seconds of real time have passed too.
    /// </summary>
    public void RunUntil(Func<bool> condition, string awaited, int maxFrames = 3000)
    {
        if (Driver.RunUntil(condition, maxFrames))
        {
            return;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(5);
            Driver.Step();
        }

        Assert.True(condition(), $"{awaited} did not happen within {maxFrames} frames and 30 s");
    }

    /// <summary>Runs the frames of so many seconds of game time.</summary>
    public void RunFor(float seconds) => Driver.Run((int)Math.Ceiling(seconds * 30));

    /// <summary>Sends a host message and runs the frame that delivers it.</summary>
    public void Send(string objectName, string operation, string argument = "")
    {
        Engine.Messages.Send(objectName, operation, argument);
        Driver.Step();
    }

    public void PressBack()
    {
        Engine.Input.PressKey(Scenery.Input.Key.Escape);
        Driver.Step();
    }

    /// <summary>Gives the editor a song that is loaded and playing.</summary>
    public AudioPlayer GiveMusic(string path = "/music/song.mp3")
    {
        Editor.MovieAudioPath = path;
        var player = Editor.MovieAudioFromSDCard!;
        player.Clip = new AudioClip("song", new float[44100 * 2], 44100, 2);
        player.Play();
        return player;
    }

    /// <summary>A theme template with a marker component, as a package would hold it.</summary>
    public static SceneObject ThemeTemplate(string name)
    {
        var template = new SceneObject(name);
        template.Transform.SetSize(720, 1280);
        return template;
    }

    /// <summary>Runs frames until work finished on other threads (the recorder's) makes the condition true, for at most a minute.</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                return false;
            }

            Thread.Sleep(5);
            Driver.Step();
        }

        return true;
    }

    public void Dispose() => Engine.Dispose();
}
