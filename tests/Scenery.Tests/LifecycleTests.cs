/*
 * Runs small scenes through an Engine and checks the order and timing of component callbacks,
 * scene loads, template copies, routines and the game clock. Time moves only when a test calls
 * Tick or steps a driver, so what happens at once can be told apart from what waits for a frame.
 * Most lifecycle tests attach a Probe and compare its journal with the expected calls; the routine
 * tests use counters, flags or frame numbers instead. Failures inside a component or routine are
 * expected in engine.Log, not as exceptions from Tick.
 */
using System.Collections;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Scenery.Tests;

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Entries go to whichever list is set when the callback runs. A test that wants to see awake
    /// and enable therefore puts its own list here before the object enters the scene.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "p";

    protected internal override void Awake() => Journal.Add($"{Label}.awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");

    protected internal override void Start() => Journal.Add($"{Label}.start");

    protected internal override void Update() => Journal.Add($"{Label}.update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.late");

    protected internal override void OnAfterRender() => Journal.Add($"{Label}.render");

    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.destroy");
}

public sealed class LifecycleTests
{
    [Fact]
    public void A_component_runs_created_started_update_late_render_destroyed_in_order()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        Assert.Empty(journal); // a template has no lifecycle

        // Entering the scene runs Awake and OnEnable inside this call, while Start waits for the
        // first tick, just before the first Update.
        engine.AddToScene(obj);
        Assert.Equal(["p.awake", "p.enable"], journal);

        engine.Tick(GameTime.FixedStep);
        // Destroy only marks the object: Exists() turns false at once, but the component still
        // gets one whole frame of update, late and render before disable and destroy. That is why
        // the journal holds two such rounds for two ticks.
        engine.Destroy(obj);
        Assert.True(obj.Exists() == false && !obj.IsDestroyed, "destroy is deferred to the end of the frame");
        engine.Tick(GameTime.FixedStep);

        Assert.Equal(
            ["p.awake", "p.enable", "p.start", "p.update", "p.late", "p.render", "p.update", "p.late", "p.render", "p.disable", "p.destroy"],
            journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_activated_and_disabled_when_hidden()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.AddComponent<Probe>().Journal = journal;
        // Hiding the parent is enough to keep the child's probe asleep. The child itself is never
        // switched off, and its Awake is held back until the parent is shown.
        parent.SetActive(false);
        engine.AddToScene(parent);
        engine.Tick(GameTime.FixedStep);
        Assert.Empty(journal);

        parent.SetActive(true);
        engine.Tick(GameTime.FixedStep);
        parent.SetActive(false);
        engine.Tick(GameTime.FixedStep);

        // The tick after hiding adds no update, late or render, and hiding ends with disable but
        // no destroy, so the object can be shown again.
        Assert.Equal(["p.awake", "p.enable", "p.start", "p.update", "p.late", "p.render", "p.disable"], journal);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_it()
    {
        using var engine = new Engine();
        var template = new SceneObject("Theme");
        var slot = new SceneObject("Slot");
        slot.SetParent(template);
        var outside = new SceneObject("Outside");
        var linker = template.AddComponent<Linker>();
        linker.Target = slot;
        // One target lies inside the template and one outside it. The copy must point to its own
        // Slot for the first and keep the very same object for the second.
        linker.Targets = [slot, outside];
        linker.Peer = slot.AddComponent<Probe>();
        var canvas = engine.AddToScene(new SceneObject("Canvas"));

        var copy = engine.Instantiate(template, canvas);

        var copiedLinker = copy.GetComponent<Linker>()!;
        var copiedSlot = copy.Find("Slot")!;
        Assert.NotSame(slot, copiedSlot);
        Assert.Same(copiedSlot, copiedLinker.Target);
        Assert.Same(copiedSlot, copiedLinker.Targets[0]);
        Assert.Same(outside, copiedLinker.Targets[1]);
        Assert.NotSame(linker.Targets, copiedLinker.Targets);
        Assert.Same(copiedSlot.GetComponent<Probe>(), copiedLinker.Peer);
        Assert.Same(canvas, copy.Parent);
        // Instantiating puts only the copy into the scene; the template stays outside it and can
        // be copied again.
        Assert.False(template.IsLive);
        Assert.True(copy.IsLive);
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_but_keeps_surviving_objects()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        engine.SceneManager.Register("A", b =>
        {
            var keeper = new SceneObject("Keeper");
            keeper.AddComponent<Probe>().Journal = journal;
            b.Add(keeper);
            b.Add(new SceneObject("OnlyInA"));
        });
        engine.SceneManager.Register("B", b => b.Add(new SceneObject("OnlyInB")));

        engine.SceneManager.LoadScene("A");
        engine.Tick(GameTime.FixedStep);
        // Keeper has to be marked before B is loaded, because loading B removes the unmarked
        // objects of A, as OnlyInA shows.
        engine.DontDestroyOnLoad(engine.Find("Keeper")!);
        // The operation is still open when the call returns and is done after the next tick, so
        // code that needs the new scene must wait for IsDone.
        var op = engine.SceneManager.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        engine.Tick(GameTime.FixedStep);

        Assert.True(op.IsDone);
        Assert.Equal("B", engine.SceneManager.ActiveScene.Name);
        Assert.NotNull(engine.Find("Keeper"));
        Assert.NotNull(engine.Find("OnlyInB"));
        Assert.Null(engine.Find("OnlyInA"));
        // Finding a Keeper by name could also succeed with a newly built one; the missing destroy
        // entry shows that the first one was kept alive.
        Assert.DoesNotContain("p.destroy", journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_log_line_and_changes_nothing()
    {
        using var engine = new Engine();
        engine.AddToScene(new SceneObject("Here"));

        var op = engine.SceneManager.LoadScene("Nowhere");
        engine.Tick(GameTime.FixedStep);

        // A failed load also counts as done, so IsDone alone does not tell that the scene changed;
        // Succeeded does.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.NotNull(engine.Find("Here"));
        Assert.True(engine.Log.Contains("Nowhere"));
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects()
    {
        using var engine = new Engine();
        // The hidden object has the same tag and is added first, so a search that ignored the
        // active state could return it instead of the shown one.
        var hidden = new SceneObject("hidden") { Tag = "Canvas" };
        hidden.SetActive(false);
        engine.AddToScene(hidden);
        var shown = engine.AddToScene(new SceneObject("shown") { Tag = "Canvas" });

        Assert.Same(shown, engine.FindWithTag("Canvas"));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        // The throwing component is added before the probe, so the probe's update shows that the
        // exception did not end the frame for the others.
        engine.AddToScene(new SceneObject("bad")).AddComponent<Thrower>();
        engine.AddToScene(new SceneObject("good")).AddComponent<Probe>().Journal = journal;

        engine.Tick(GameTime.FixedStep);

        Assert.Contains("p.update", journal);
        // The log line names the component type, the callback, the object and the exception
        // message, which is enough to find the culprit without a debugger.
        Assert.True(engine.Log.Contains("Thrower.Update on 'bad' failed: boom"));
    }

    [Fact]
    public void Instantiate_shares_strings_and_copies_records_as_values()
    {
        using var engine = new Engine();
        var template = new SceneObject("Theme");
        var data = template.AddComponent<Linker>();
        data.Months = ["January", "November "];
        data.Notes = ["a", "b"];
        data.Records = [new Record { Value = 1 }];

        var copy = engine.Instantiate(template).GetComponent<Linker>()!;
        GC.Collect();

        // The containers are new, so adding to or replacing entries in the copy leaves the
        // template alone. The strings in them are the same instances, which is harmless because
        // strings cannot change.
        Assert.NotSame(data.Months, copy.Months);
        Assert.Same(data.Months[1], copy.Months[1]);
        Assert.Same(data.Notes[0], copy.Notes[0]);
        Assert.NotSame(data.Records[0], copy.Records[0]);
        // Writing through the copy and reading the template's record shows that the two do not
        // share storage.
        copy.Records[0].Value = 2;
        Assert.Equal(1, data.Records[0].Value);
    }

    /// <summary>
    /// A class rather than a struct, so that a shared instance and a copied one can be told apart.
    /// </summary>
    [Serializable]
    internal sealed class Record
    {
        public int Value;
    }

    /// <summary>
    /// Holds one field for each kind of value that Instantiate treats in its own way: strings in an
    /// array and a list, plain data objects, and references to scene objects and components.
    /// </summary>
    internal sealed class Linker : Component
    {
        public string[] Months = [];
        public List<string> Notes = [];
        public List<Record> Records = [];
        public SceneObject? Target;
        public List<SceneObject> Targets = [];
        public Probe? Peer;
    }

    internal sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

public sealed class RoutineTests
{
    [Fact]
    public void Routines_wait_frames_scaled_seconds_and_conditions_under_the_fixed_step()
    {
        using var engine = new Engine();
        var driver = new FixedStepDriver(engine);
        var host = engine.AddToScene(new SceneObject("r")).AddComponent<RoutineHost>();
        var marks = new List<(string, long)>();
        var go = false;

        IEnumerator Body()
        {
            marks.Add(("begin", engine.Time.FrameCount));
            yield return null;
            marks.Add(("next frame", engine.Time.FrameCount));
            yield return new WaitForSeconds(0.1f);
            marks.Add(("0.1 s", engine.Time.FrameCount));
            // The lambda captures the variable, not its value, so setting go later in the test is
            // seen at the next check.
            yield return new WaitUntil(() => go);
            marks.Add(("condition", engine.Time.FrameCount));
        }

        host.StartRoutine(Body(), "body");
        Assert.Equal([("begin", 0L)], marks); // the first step runs at once
        // Frame 1 resumes after the null and starts the 0.1 s wait, which ends in frame 4. The
        // condition is still false then, and go is set between frames, so the last mark comes in
        // frame 5.
        driver.Run(4);
        go = true;
        driver.Run(1);

        Assert.Equal([("begin", 0L), ("next frame", 1L), ("0.1 s", 4L), ("condition", 5L)], marks);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        using var engine = new Engine();
        var driver = new FixedStepDriver(engine);
        var host = engine.AddToScene(new SceneObject("r")).AddComponent<RoutineHost>();
        bool scaledDone = false, realDone = false;

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.2f);
            scaledDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.2f);
            realDone = true;
        }

        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        // Both routines have already begun their waits, since StartRoutine runs the first step at
        // once. The new scale must therefore act on waits under way, not just on later ones.
        engine.Time.TimeScale = 0;
        driver.Run(10);

        Assert.False(scaledDone);
        Assert.True(realDone);
        engine.Time.TimeScale = 1;
        // The ten frozen frames added nothing to the scaled wait, but it was not lost either: it
        // ends within these seven frames at normal scale.
        driver.Run(7);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Stopping_by_name_ends_only_that_routine_and_destroying_the_owner_ends_all()
    {
        using var engine = new Engine();
        var obj = engine.AddToScene(new SceneObject("r"));
        var host = obj.AddComponent<RoutineHost>();
        int a = 0, b = 0;

        IEnumerator Count(Action step)
        {
            // The loop has no end of its own, so a counter that stands still proves that the
            // routine was stopped from outside.
            while (true)
            {
                step();
                yield return null;
            }
        }

        host.StartRoutine(Count(() => a++), "a");
        host.StartRoutine(Count(() => b++), "b");
        engine.Tick(GameTime.FixedStep);
        host.StopRoutine("a");
        engine.Tick(GameTime.FixedStep);
        // Starting gives (1, 1) and the first tick (2, 2); after "a" is stopped, the second tick
        // moves only b, to 3.
        Assert.Equal((2, 3), (a, b));

        engine.Destroy(obj);
        engine.Tick(GameTime.FixedStep);
        engine.Tick(GameTime.FixedStep);
        // Destruction takes effect at the end of the first tick, so b runs once more and reaches
        // 4. The second tick adds nothing.
        Assert.Equal((2, 4), (a, b));
    }

    [Fact]
    public void A_routine_that_throws_ends_with_a_log_line()
    {
        using var engine = new Engine();
        var host = engine.AddToScene(new SceneObject("r")).AddComponent<RoutineHost>();

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        // The first step stops at the yield, so the exception comes during Tick and not out of
        // this call.
        var routine = host.StartRoutine(Failing(), "failing");
        engine.Tick(GameTime.FixedStep);

        Assert.True(routine.IsFinished);
        Assert.True(engine.Log.Contains("broken step"));
    }

    /// <summary>
    /// Adds nothing of its own; the tests only need a component type that can own routines.
    /// </summary>
    internal sealed class RoutineHost : Component
    {
    }
}

public sealed class RealTimeDriverTests
{
    [Fact]
    public void Slow_frames_keep_the_game_clock_on_wall_time_and_only_a_stall_is_cut_short()
    {
        var wall = 0.0;
        using var engine = new Scenery.Runtime.Engine();
        // The clock lambda reads the captured variable, so the test moves real time by adding to
        // wall and no test time is spent waiting.
        var driver = new Scenery.Runtime.RealTimeDriver(engine, clock: () => wall);
        // Takes the starting point at wall time 0, so that each later step can measure the time
        // since the one before.
        driver.Step();

        // Seven frames a second for two seconds: the movie must not play in slow motion.
        for (var i = 0; i < 14; i++)
        {
            wall += 1.0 / 7;
            driver.Step();
        }

        // Fourteen frames of 1/7 s make 2 s, so frames this long must reach the game clock in
        // full.
        Assert.Equal(2.0, engine.Time.Time, 3);
        wall += 30;
        driver.Step();
        // The 30 s jump moves the game clock by just 1 s, from 2 to 3, so a long stall does not
        // skip far ahead.
        Assert.Equal(3.0, engine.Time.Time, 3);
    }
}
