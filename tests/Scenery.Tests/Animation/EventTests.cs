/*
 * Checks when animation events fire and which handlers they reach. The tests build clips with
 * WithEvents and Say, put them in an AnimationRig and tick it in fixed frames. Handler calls
 * collect in rig.Sink as "frame:Method argument", so one list comparison checks the frame, the
 * order and the parameter together. Refused and failing handlers are checked through the rig's
 * log, and a jump between states through the player's current state.
 */
using Scenery.Animation;
using Scenery.Diagnostics;

namespace Scenery.Tests.Animation;

public sealed class EventTests
{
    private static AnimationClip WithEvents(float length, bool loop, params AnimationEvent[] events)
    {
        var clip = new AnimationClip("E", length, loop);
        clip.Events.AddRange(events);
        return clip;
    }

    private static AnimationEvent Say(float time, string text) => new(time, "Say") { StringParameter = text };

    [Fact]
    public void Events_fire_once_each_in_time_order_from_the_start_and_all_of_one_frame_fire()
    {
        // Listed out of order on purpose; frames are 0.25 s, so frame 1 covers [0, 0.25], frame 2 (0.25, 0.5], ...
        var clip = WithEvents(1f, false,
            new AnimationEvent(0.6f, "Count") { IntParameter = 5 },
            Say(1f, "end"),
            new AnimationEvent(0.3f, "Mark"),
            Say(0f, "zero"),
            new AnimationEvent(0.3f, "Scale") { FloatParameter = 1.5f },
            Say(0.5f, "half"));
        using var rig = new AnimationRig(AnimationRig.OneState(clip));

        rig.Tick(10);

        // Mark and Scale share time 0.3 and must keep the order in which they were listed. The
        // clip ends in frame 4, so the six ticks after it must add nothing.
        Assert.Equal(["1:Say zero", "2:Mark", "2:Scale 1.5", "2:Say half", "3:Count 5", "4:Say end"], rig.Sink.Calls);
    }

    [Theory]
    [InlineData(0.25f, new[] { "1:Say start", "2:Mark", "4:Say end", "4:Say start", "6:Mark", "8:Say end", "8:Say start" })]
    [InlineData(0.6f, new[] { "1:Say start", "1:Mark", "2:Say end", "2:Say start", "3:Mark", "4:Say end", "4:Say start" })]
    public void A_looping_clip_fires_its_end_and_its_start_at_each_wrap(float dt, string[] expected)
    {
        // Time 0 and time 1 meet at the wrap, and both events are due, end first. With 0.6 s
        // frames, frame 2 covers (0.6, 1.2] and so fires end at 1 and start of the next pass.
        var clip = WithEvents(1f, true, Say(0f, "start"), new AnimationEvent(0.5f, "Mark"), Say(1f, "end"));
        using var rig = new AnimationRig(AnimationRig.OneState(clip));

        rig.Tick(dt == 0.25f ? 9 : 4, dt); // 2.25 s or 2.4 s

        Assert.Equal(expected, rig.Sink.Calls);
    }

    [Fact]
    public void Only_marked_handlers_on_the_players_own_object_are_reached_and_failures_do_not_stop_playback()
    {
        var clip = WithEvents(0.5f, true,
            new AnimationEvent(0.1f, "Unmarked"),
            new AnimationEvent(0.1f, "HostOnly"),
            new AnimationEvent(0.1f, "NoSuchMethod"),
            new AnimationEvent(0.1f, "Boom"),
            new AnimationEvent(0.2f, "Mark"));
        using var rig = new AnimationRig(AnimationRig.OneState(clip));
        var childSink = rig.Add("Child").AddComponent<EventSink>();

        rig.Tick(4); // two passes of the clip

        Assert.Equal(["1:Mark", "3:Mark"], rig.Sink.Calls);
        Assert.Empty(childSink.Calls);
        // The clip reaches these events twice, yet one warning each is expected. Boom runs and
        // throws on both passes, so its error is counted twice.
        foreach (var refused in new[] { "Unmarked", "HostOnly", "NoSuchMethod" })
        {
            Assert.Equal(1, rig.LogLines(LogLevel.Warning, $"event {refused} "));
        }

        Assert.Equal(2, rig.LogLines(LogLevel.Error, "Boom on 'Root' failed: boom"));
        // Normalized time counts whole passes and does not wrap: 4 × 0.25 s over a 0.5 s clip
        // gives 2.
        Assert.Equal(2f, rig.Player.NormalizedTime(), 1e-6f);
    }

    [Fact]
    public void A_handler_may_play_another_state_and_the_new_state_fires_its_start_event()
    {
        var next = WithEvents(1f, false, Say(0f, "next"));
        var controller = new AnimationController();
        controller.AddLayer().AddState("First", WithEvents(1f, false, new AnimationEvent(0.5f, "Jump"))).AddState("Next", next);
        using var rig = new AnimationRig(controller);
        var jumper = rig.Root.AddComponent<Jumper>();

        rig.Tick(3);

        Assert.Equal("Next", rig.Player.CurrentState());
        Assert.Equal(["3:Say next"], rig.Sink.Calls); // jumped in frame 2, started in frame 3
    }

    private sealed class Jumper : SceneGraph.Component
    {
        [AnimationEventHandler]
        public void Jump() => GetComponent<AnimationPlayer>()!.Play("Next");
    }
}
