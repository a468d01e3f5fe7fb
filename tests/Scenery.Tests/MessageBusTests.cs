/*
 * Checks messages sent to scene objects by object name and method name. Send only queues, from
 * whatever thread it is called on, and the next Tick delivers to methods marked with
 * MessageHandler. Receiver lists what arrived; a missing target, a missing handler or a handler
 * that throws shows up in engine.Log and does not reach the sender.
 */
using Scenery.Messaging;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace Scenery.Tests;

public sealed class MessageBusTests
{
    [Fact]
    public void Only_marked_handlers_are_reachable_and_misses_are_log_lines()
    {
        using var engine = new Engine();
        var target = engine.AddToScene(new SceneObject("Target")).AddComponent<Receiver>();

        engine.Messages.Send("Target", "Take", "hello");
        // The handler takes no parameter, so the argument is dropped and the call still goes
        // through.
        engine.Messages.Send("Target", "NoArgument", "ignored");
        // Hidden is public and has a fitting signature but lacks the attribute, so it must not be
        // called.
        engine.Messages.Send("Target", "Hidden", "x");
        engine.Messages.Send("Target", "Unknown", "x");
        engine.Messages.Send("Nobody", "Take", "x");
        Assert.Empty(target.Received); // queued until the next frame
        engine.Tick(GameTime.FixedStep);

        Assert.Equal(["Take:hello", "NoArgument"], target.Received);
        Assert.True(engine.Log.Contains("'Target' has no handler of that name"));
        Assert.True(engine.Log.Contains("no active object named 'Nobody'"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_later_messages_still_arrive()
    {
        using var engine = new Engine();
        var target = engine.AddToScene(new SceneObject("Target")).AddComponent<Receiver>();

        // The failing message is queued first, so the arrival of the second shows that the rest of
        // the queue is still delivered.
        engine.Messages.Send("Target", "Fail", "");
        engine.Messages.Send("Target", "Take", "after");
        engine.Tick(GameTime.FixedStep);

        Assert.Equal(["Take:after"], target.Received);
        Assert.True(engine.Log.Contains("Message Fail on 'Target' failed: handler failed"));
    }

    [Fact]
    public void Messages_and_main_thread_work_from_other_threads_run_on_the_next_frame()
    {
        using var engine = new Engine();
        var target = engine.AddToScene(new SceneObject("Target")).AddComponent<Receiver>();
        var ranOn = -1;

        var worker = new Thread(() =>
        {
            engine.Messages.Send("Target", "Take", "from worker");
            engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId);
        });
        worker.Start();
        // Waiting for the worker makes sure both calls are queued before the tick, so one frame
        // must be enough for them.
        worker.Join();
        engine.Tick(GameTime.FixedStep);

        Assert.Equal(["Take:from worker"], target.Received);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    internal sealed class Receiver : Component
    {
        public List<string> Received = [];

        [MessageHandler]
        public void Take(string value) => Received.Add("Take:" + value);

        [MessageHandler]
        public void NoArgument() => Received.Add("NoArgument");

        [MessageHandler]
        public void Fail(string value) => throw new InvalidOperationException("handler failed");

        public void Hidden(string value) => Received.Add("Hidden");
    }
}
