/*
 * Runs AnimationPlayer with small controllers and checks states, transitions, events and restarts
 * frame by frame. Each test puts a controller on a player, usually through AnimationRig, changes
 * parameters or calls Play between ticks, and then reads the player, the transform and the event
 * sink. A tick is 0.25 s by default, so expected times follow from counting frames. A transition
 * takes effect during a tick, and the new state reports time 0 on that frame.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Scenery.Animation;
using Scenery.Diagnostics;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace Scenery.Tests.Animation;

public sealed class ControllerTests
{
    /// <summary>Loop (1 s, looping, scale 1 → 3) and Fade (2 s, scale held at 0, an event at its start).</summary>
    private static AnimationController LoopAndFade(AnimationTransition toFade)
    {
        // The scale tells the states apart: it runs from 1 to 3 in Loop, and the single key in
        // Fade holds it at 0.
        var loop = new AnimationClip("LoopClip", 1f, loop: true)
            .With(new AnimationCurve("", "Transform", "LocalScale", Keyframe.Of(0, Vector3.One), Keyframe.Of(1, new Vector3(3, 3, 3))));
        var fade = new AnimationClip("FadeClip", 2f)
            .With(new AnimationCurve("", "Transform", "LocalScale", Keyframe.Of(0, Vector3.Zero)))
            .With(new AnimationEvent(0f, "Say") { StringParameter = "fade" });
        var controller = new AnimationController().WithBool("isFade");
        controller.AddLayer().AddState("Loop", loop).AddState("Fade", fade).AddTransition(toFade);
        return controller;
    }

    [Theory]
    [InlineData(false, 0f, 2, 3)] // no exit time: the frame after the bool is set
    [InlineData(true, 1f, 1, 4)] // waits until the loop has played once (0.25 per frame)
    [InlineData(true, 0.5f, 3, 4)] // the exit time has passed already: the next frame
    [InlineData(true, 2.25f, 0, 9)] // an exit time past 1 counts the loop's passes
    public void A_bool_moves_Loop_to_Fade_once_the_exit_time_allows(bool hasExitTime, float exitTime, int setAfterFrame, int switchFrame)
    {
        // Without AfterExitTime the bool alone decides. With it, both must hold: the bool is set
        // and the normalised time has reached the exit time.
        var transition = AnimationTransition.Between("Loop", "Fade").When("isFade");
        if (hasExitTime)
        {
            transition.AfterExitTime(exitTime);
        }

        using var rig = new AnimationRig(LoopAndFade(transition));
        Assert.Equal("Loop", rig.Player.CurrentState());
        Assert.False(rig.Player.GetBool("isFade"));

        var states = new List<string?>();
        for (var frame = 1; frame <= 12; frame++)
        {
            // The bool is set before the tick of the following frame, so that tick is the first
            // that can see it. A setAfterFrame of 0 sets it before frame 1.
            if (frame == setAfterFrame + 1)
            {
                rig.Player.SetBool("isFade", true);
            }

            rig.Tick();
            states.Add(rig.Player.CurrentState());
        }

        // IndexOf counts from 0 and frames from 1. If Fade were never entered, the result would be
        // 0 and match no case.
        Assert.Equal(switchFrame, states.IndexOf("Fade") + 1);
        Assert.All(states.Skip(switchFrame), s => Assert.Equal("Fade", s));
        // The event at time 0 must fire on the very frame of the switch, and only once in the 12
        // frames.
        Assert.Equal([$"{switchFrame}:Say fade"], rig.Sink.Calls);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.LocalScale);
        // Fade lasts 2 s, so a frame adds 0.25 / 2 = 0.125, and the entering frame adds nothing. A
        // switch at frame 4 leaves 8 × 0.125 = 1, one at frame 3 leaves 1.125, past the end
        // because the state does not loop.
        Assert.Equal(new AnimationStateInfo("Fade", (12 - switchFrame) * 0.125f, 2f, 1f, false), rig.Player.GetCurrentStateInfo());
        Assert.Equal("FadeClip", rig.Player.CurrentClip()!.Name);
    }

    /// <summary>
    /// A null source state makes the transition apply from whichever state is current. Its
    /// condition stays true while Stop plays, so the test would catch a player that entered Stop
    /// again each frame.
    /// </summary>
    [Fact]
    public void A_transition_from_any_state_fires_once_and_a_false_condition_is_a_condition_too()
    {
        var controller = new AnimationController().WithBool("playing", true);
        controller.AddLayer()
            .AddState("Run", new AnimationClip("Run", 1f, loop: true))
            .AddState("Stop", new AnimationClip("Stop", 1f))
            .AddTransition(AnimationTransition.Between(null, "Stop").When("playing", false))
            .AddTransition(AnimationTransition.Between("Stop", "Run").When("playing"));
        using var rig = new AnimationRig(controller);

        rig.Tick(2);
        Assert.Equal("Run", rig.Player.CurrentState());
        rig.Player.SetBool("playing", false);
        rig.Tick(3);
        // Of the three ticks the first enters Stop at 0 and the other two add 0.25 each. Repeated
        // entry would leave the time at 0.
        Assert.Equal(("Stop", 0.5f), (rig.Player.CurrentState(), rig.Player.NormalizedTime())); // not restarted every frame
        rig.Player.SetBool("playing", true);
        rig.Tick();
        Assert.Equal(("Run", 0f), (rig.Player.CurrentState(), rig.Player.NormalizedTime()));
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_end_while_normalised_time_grows_to_an_exit_time()
    {
        // The clip lasts half a second, so each tick adds 0.5 to the normalised time. Exit time 3
        // is therefore reached at 1.5 s, on the sixth tick, long after the position has stopped at
        // 10.
        var intro = new AnimationClip("Intro", 0.5f)
            .With(new AnimationCurve("", "Transform", "LocalPosition", Keyframe.Of(0, Vector3.Zero), Keyframe.Of(0.5f, new Vector3(10, 0, 0))));
        var controller = new AnimationController();
        controller.AddLayer()
            .AddState("Intro", intro)
            .AddState("Idle", null)
            .AddTransition(AnimationTransition.Between("Intro", "Idle").AfterExitTime(3f));
        using var rig = new AnimationRig(controller);

        rig.Tick(5); // 1.25 s: normalised 2.5
        Assert.Equal(("Intro", 2.5f), (rig.Player.CurrentState(), rig.Player.NormalizedTime()));
        Assert.Equal(10f, rig.Root.Transform.LocalPosition.X);
        rig.Tick();
        Assert.Equal("Idle", rig.Player.CurrentState());
        Assert.Null(rig.Player.CurrentClip());
        // With no clip to take a length from, the state reports the player's default length.
        Assert.Equal(AnimationPlayer.DefaultStateLength, rig.Player.GetCurrentStateInfo().Length);
    }

    [Fact]
    public void Play_on_layer_minus_one_restarts_every_layer()
    {
        var controller = new AnimationController();
        controller.AddLayer("base").AddState("Main", new AnimationClip("Main", 2f, loop: true).With(new AnimationEvent(0f, "Mark")));
        controller.AddLayer("glow").AddState("Glow", new AnimationClip("Glow", 4f));
        using var rig = new AnimationRig(controller);
        // This player has no controller, so its layer count is set by hand and Play accepts a
        // state name that was never declared.
        var withoutController = rig.Add("Other").AddComponent<AnimationPlayer>();
        withoutController.LayerCount = 2;
        withoutController.Play("Motion", 0);
        withoutController.Play("Motion", 1, 0.5f);

        rig.Tick(3);
        // Three ticks are 0.75 s, over 2 s for Main and over 4 s for Glow.
        Assert.Equal((0.375f, 0.1875f), (rig.Player.NormalizedTime(0), rig.Player.NormalizedTime(1)));

        rig.Player.Play("Main", -1, 0f); // the glow layer has no "Main": it restarts what it plays
        withoutController.Play("Motion", -1, 0f);
        // Read before the next tick, so Play must move state and time at once. Glow shows that a
        // name unknown to a layer still restarts it when the layer is -1.
        Assert.Equal(("Main", 0f, "Glow", 0f), (rig.Player.CurrentState(0), rig.Player.NormalizedTime(0), rig.Player.CurrentState(1), rig.Player.NormalizedTime(1)));
        Assert.Equal(("Motion", 0f, "Motion", 0f), (withoutController.CurrentState(0), withoutController.NormalizedTime(0), withoutController.CurrentState(1), withoutController.NormalizedTime(1)));

        rig.Tick();
        Assert.Equal(["1:Mark", "4:Mark"], rig.Sink.Calls); // a restart fires the start event again
        Assert.Equal(0.25f, withoutController.NormalizedTime(1)); // a state without clip lasts a second
    }

    [Fact]
    public void Playing_a_state_the_layer_does_not_have_is_a_log_line_and_changes_nothing()
    {
        // The state is named A, so the player starts in it and has something to keep when the
        // request fails.
        using var rig = new AnimationRig(AnimationRig.OneState(new AnimationClip("A", 1f), "A"));
        rig.Tick(2);

        rig.Player.Play("Nope");
        rig.Player.Play("Nope");

        Assert.Equal(("A", 0.5f), (rig.Player.CurrentState(), rig.Player.NormalizedTime()));
        // Two identical failed calls leave one warning, so a Play repeated every frame does not
        // flood the log.
        Assert.Equal(1, rig.LogLines(LogLevel.Warning, "no state 'Nope'"));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("speed 0")]
    [InlineData("time scale 0")]
    [InlineData("state speed 0")]
    public void A_frozen_player_keeps_its_time_its_values_and_fires_nothing(string freeze)
    {
        var clip = new AnimationClip("Spin", 1f, loop: true)
            .With(new AnimationCurve("", "Transform", "LocalPosition", Keyframe.Of(0, Vector3.Zero), Keyframe.Of(1, new Vector3(8, 0, 0))))
            .With(new AnimationEvent(0.5f, "Mark"));
        var controller = new AnimationController();
        // State speed belongs to the controller and is set before the player starts, so this case
        // cannot be frozen and released midway. It gets its own check below and returns early.
        controller.AddLayer().AddState("Spin", clip, speed: freeze == "state speed 0" ? 0f : 1f);
        using var rig = new AnimationRig(controller);
        if (freeze == "state speed 0")
        {
            rig.Tick(4);
            Assert.Equal((0f, 0f), (rig.Player.NormalizedTime(), rig.Root.Transform.LocalPosition.X));
            Assert.Empty(rig.Sink.Calls);
            return;
        }

        rig.Tick(); // 0.25 s
        // Each delegate freezes on true and releases on false. The last arm handles the time
        // scale, which stops the whole engine's clock and not just this player.
        Action<bool> frozen = freeze switch
        {
            "disabled" => on => rig.Player.Enabled = !on,
            "speed 0" => on => rig.Player.Speed = on ? 0f : 1f,
            _ => on => rig.Engine.Time.TimeScale = on ? 0f : 1f,
        };
        frozen(true);
        rig.Tick(6);
        // The time and position are those of the single tick before the freeze: 0.25 of the way to
        // 8 is 2.
        Assert.Equal((0.25f, 2f), (rig.Player.NormalizedTime(), rig.Root.Transform.LocalPosition.X));
        Assert.Empty(rig.Sink.Calls);

        frozen(false);
        rig.Tick();
        Assert.Equal((0.5f, 4f), (rig.Player.NormalizedTime(), rig.Root.Transform.LocalPosition.X));
        // Frames are counted while frozen, so 1 + 6 + 1 makes the release frame number 8. The
        // event at 0.5 s fires there, as the time reaches it, and not during the freeze.
        Assert.Equal(["8:Mark"], rig.Sink.Calls);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own_objects_with_their_own_state()
    {
        // The copies share this controller, so the value of "go" and the current state must be
        // kept by each player and not written into the controller.
        var controller = new AnimationController().WithBool("go");
        var move = new AnimationClip("Move", 1f)
            .With(new AnimationCurve("Dot", "Transform", "LocalPosition", Keyframe.Of(0, Vector3.Zero), Keyframe.Of(1, new Vector3(4, 0, 0))));
        controller.AddLayer().AddState("Wait", null).AddState("Move", move).AddTransition(AnimationTransition.Between("Wait", "Move").When("go"));
        var template = new SceneObject("Template");
        new SceneObject("Dot").SetParent(template, keepWorldPosition: false);
        // The template is never added to the engine; it only serves as the source for Instantiate.
        template.AddComponent<AnimationPlayer>().Controller = controller;

        using var rig = new AnimationRig();
        var a = rig.Engine.Instantiate(template);
        var b = rig.Engine.Instantiate(template);
        a.GetComponent<AnimationPlayer>()!.SetBool("go", true);
        rig.Tick(3);

        Assert.Equal(("Move", "Wait"), (a.GetComponent<AnimationPlayer>()!.CurrentState(), b.GetComponent<AnimationPlayer>()!.CurrentState()));
        Assert.False(b.GetComponent<AnimationPlayer>()!.GetBool("go"));
        // The first of the three ticks enters Move and the next two bring it to 0.5, so the dot
        // stands halfway to 4. The path "Dot" has to resolve below each copy's own root, which is
        // why the other two dots stay at zero.
        Assert.Equal(2f, a.Find("Dot")!.Transform.LocalPosition.X);
        Assert.Equal(Vector3.Zero, b.Find("Dot")!.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, template.Find("Dot")!.Transform.LocalPosition);
        Assert.Equal("Wait", template.GetComponent<AnimationPlayer>()!.CurrentState());
    }

    [Fact]
    public void A_controller_written_as_json_and_read_back_plays_the_same()
    {
        // With the bool set from the start, the exit time of 1.5 alone sets the switch, at frame
        // 6.
        var original = LoopAndFade(AnimationTransition.Between("Loop", "Fade").When("isFade").AfterExitTime(1.5f));
        // Sprites are assets a package writes by reference; everything else is plain JSON.
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver
            {
                Modifiers = { info => info.Properties.Where(p => p.PropertyType == typeof(Sprite)).ToList().ForEach(p => info.Properties.Remove(p)) },
            },
        };
        // The same options serve writing and reading, so sprite properties are left out both ways.
        // The clips here hold only vectors and an event, so nothing they need is lost.
        var json = JsonSerializer.Serialize(original, options);
        var copy = JsonSerializer.Deserialize<AnimationController>(json, options)!;
        Assert.Contains("\"Interpolation\":\"Linear\"", json, StringComparison.Ordinal);

        var runs = new List<(string?, float, Vector3, string)>();
        foreach (var controller in new[] { original, copy })
        {
            using var rig = new AnimationRig(controller);
            rig.Player.SetBool("isFade", true);
            rig.Tick(3);
            // The scale is kept from the middle of Loop because Fade later sets it to 0, which
            // would hide a curve that was read back wrongly.
            var middle = rig.Root.Transform.LocalScale;
            rig.Tick(5);
            runs.Add((rig.Player.CurrentState(), rig.Player.NormalizedTime(), middle, string.Join(",", rig.Sink.Calls)));
        }

        Assert.Equal(runs[0], runs[1]);
        // At frame 3 the scale is 1 + 2 × 0.75 = 2.5. Frames 7 and 8 add 0.125 each to Fade,
        // giving 0.25. Fixed numbers are needed as well, since two runs that are wrong in the same
        // way would still be equal.
        Assert.Equal(("Fade", 0.25f, new Vector3(2.5f, 2.5f, 2.5f), "6:Say fade"), runs[0]);
    }
}
