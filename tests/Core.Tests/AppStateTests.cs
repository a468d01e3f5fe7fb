/*
 * Checks the app-state component ShowToast, reached through its static instance, and its calls to
 * the host. Most tests start the whole core through CoreFixture and read what its host recorded;
 * one uses a bare Engine to show the behaviour with no host at all. Time moves only when a test
 * steps the driver, so the number of steps before an assertion matters.
 */
using Glimmerly.Hosting;
using GlimmerlyTunes;
using Scenery.Host;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Core.Tests;

public sealed class AppStateTests
{
    [Fact]
    public void Start_up_goes_from_the_splash_to_the_editor_with_one_app_state_that_survives()
    {
        using var core = new CoreFixture();

        // Searching the engine as well as reading the static instance would reveal a second copy
        // that the instance alone hides.
        var states = core.Engine.FindObjectsOfType<ShowToast>().ToList();
        Assert.Single(states);
        Assert.Same(ShowToast.instance, states[0]);
        // Living in the persistent scene is what lets the object outlast a scene load.
        Assert.Same(core.Engine.SceneManager.Persistent, states[0].SceneObject.Scene);
        Assert.Same(core.Host.Activity, core.App.currentActivity);
        Assert.Same(core.Host.ApplicationContext, core.App.context);
        Assert.Equal(1, core.Host.CountOf("coreLaunchComplete"));
    }

    [Fact]
    public void A_second_app_state_on_reload_destroys_itself_and_touches_nothing()
    {
        using var core = new CoreFixture();
        var first = core.App;
        // These values mark the first instance, so a reload that replaced or reset it would show
        // in the assertions below.
        first.videoSizeNumber = 5;
        first.DownloadAsset = true;
        first.isGoToPlayer = false;
        core.Preferences.SetInt("BackFromRecording", 1);

        core.Engine.SceneManager.LoadScene(SceneNames.MainMenu);
        // One step is enough for the second copy to be gone, yet the preference must still read 1;
        // the next step clears it. Merging the two steps would lose that distinction.
        core.Driver.Step();

        Assert.Same(first, ShowToast.instance);
        Assert.Equal(5, first.videoSizeNumber);
        Assert.True(first.DownloadAsset);
        Assert.Single(core.Engine.FindObjectsOfType<ShowToast>());
        Assert.Equal(1, core.Preferences.GetInt("BackFromRecording"));

        // The editor controller resets the flag when it starts; the app-state copy never did.
        core.Driver.Step();
        Assert.Equal(0, core.Preferences.GetInt("BackFromRecording"));
    }

    [Fact]
    public void Without_a_host_the_handles_stay_empty_and_the_object_still_becomes_the_app_state()
    {
        using var engine = new Engine();
        var obj = new SceneObject("ShowToast");
        var app = obj.AddComponent<ShowToast>();
        // The component is attached before its object enters the scene, and the instance is
        // checked only after that.
        engine.AddToScene(obj);

        Assert.Same(app, ShowToast.instance);
        Assert.Null(app.currentActivity);
        Assert.Null(app.context);

        // Neither call may throw without a host. The progress call leaves a log entry, which is
        // checked below.
        app.ToAndroidClipBoard("ignored off the device");
        app.androidDisplayProgress("0");
        Assert.Null(app.input);
        Assert.True(engine.Log.Contains("KVT androidDisplayProgress"));
    }

    [Theory]
    [InlineData("KVT Stayhere EX : boom")]
    [InlineData("")]
    public void The_error_reporter_puts_the_text_on_the_clipboard_as_deltaBit_and_shows_it(string text)
    {
        using var core = new CoreFixture();

        core.App.ToAndroidClipBoard(text);

        Assert.Equal("deltaBit", core.Host.ClipboardLabel);
        Assert.Equal(text, core.Host.ClipboardText);
        Assert.Equal([text], core.Host.Toasts);
    }

    [Fact]
    public void The_progress_helper_shows_and_hides_the_host_indicator()
    {
        using var core = new CoreFixture();
        // Calls recorded during start-up are dropped, so the list compared at the end holds just
        // this test's two.
        core.Host.ClearCalls();

        core.App.androidDisplayProgress("0");
        Assert.True(core.Host.ProgressShown);
        core.App.androidDisplayProgress("1");
        Assert.False(core.Host.ProgressShown);
        // The flags alone would miss a repeated call; this also fixes the order, the count and the
        // arguments.
        Assert.Equal([["0"], ["1"]], core.Host.Calls.Where(c => c.Method == "DisplayProgress").Select(c => c.Args.ToArray()));
    }

    [Fact]
    public void A_host_that_throws_is_logged_and_the_core_goes_on()
    {
        var host = new HeadlessHost();
        // The failing answer is set before the fixture starts the core with this host.
        host.Answer("DisplayProgress", _ => throw new InvalidOperationException("host crashed"));
        using var core = new CoreFixture(host: host);

        core.App.androidDisplayProgress("0");
        // Stepping once more after the failure shows that the engine still runs.
        core.Driver.Step();

        Assert.True(core.Engine.Log.Contains("KVT androidDisplayProgress : host crashed"));
    }

    [Fact]
    public void The_host_platform_off_the_device_refuses_every_call()
    {
        var none = new NoHostPlatform();

        Assert.False(none.IsNativeHost);
        // The platform itself throws, whereas the ShowToast methods above return normally without
        // a host.
        Assert.Throws<InvalidOperationException>(() => none.CallStatic("DisplayProgress", null, "0"));
    }
}
