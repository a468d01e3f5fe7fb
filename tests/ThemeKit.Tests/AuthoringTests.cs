/*
 * Checks the helpers that author slideshow clips, events and controllers. Most tests build a small
 * object tree in memory and inspect the data the helpers return or the exception they throw. The
 * last one puts a controller into a running engine and steps it, to see which state is current
 * after each change.
 */
using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace ThemeKit.Tests;

public sealed class AuthoringTests
{
    /// <summary>
    /// Clip A animates the card's place and visibility, clip B only the image's colour. After
    /// Complete each clip also holds the other's members, as a single key with the value found in
    /// the template.
    /// </summary>
    [Fact]
    public void Completed_clips_each_write_every_animated_member_starting_from_the_template_value()
    {
        var root = Ui.Stretched(null, "Root");
        // The offset of 40, 50 and the inactive state are what clip B must pick up, since B itself
        // never touches the card.
        var card = Ui.Sized(root, "Card", 100, 100, 40, 50).Inactive();
        var image = Ui.Image(Ui.Stretched(card, "Face"), null, new Color(1, 0, 0, 0.5f));
        var a = new ClipBuilder(root, "A", 2);
        a.Position(card).Tween(0, 1, Vector2.Zero, new Vector2(10, 10));
        a.Visible(card, 0.5f, 2);
        var b = new ClipBuilder(root, "B", 1);
        b.Color(image).Set(0.5f, Color.White);

        var clips = ClipSet.Complete(a, b);

        // ToDictionary throws on a repeated key, so this also proves that clip B has one curve per
        // member.
        var curvesOfB = clips[1].Curves.ToDictionary(c => $"{c.Path}:{c.Component}.{c.Member}");
        Assert.Equal(new float[] { 40, 50 }, curvesOfB["Card:Transform.AnchoredPosition"].Keys.Single().Value);
        Assert.Equal(new float[] { 0 }, curvesOfB["Card:SceneObject.Active"].Keys.Single().Value);
        var colourOfA = clips[0].Curves.Single(c => c.Member == "Color");
        Assert.Equal(("Card/Face", "Image"), (colourOfA.Path, colourOfA.Component));
        Assert.Equal(new float[] { 1, 0, 0, 0.5f }, colourOfA.Keys.Single().Value);
        // The card is shown from 0.5 to 2 s. The clip ends at 2, so no key switches it off again;
        // the key at 0 keeps it hidden until then.
        Assert.Equal([0f, 0.5f], clips[0].Curves.Single(c => c.Member == "Active").Keys.Select(k => k.Time));
    }

    /// <summary>
    /// Lengths 1, 2 and 3 put the slot borders at 1, 3 and 6 s. Where two events share a time their
    /// order in the list counts, with the check first. Nothing follows the check at 6, because the
    /// next lap raises BGChange at 0.
    /// </summary>
    [Fact]
    public void Slide_events_check_the_batch_as_each_slot_ends_before_the_background_follows_the_next()
    {
        var root = new SceneObject("Root");
        var slides = new ClipBuilder(root, "Slides", 6, loop: true);
        SlideshowContract.AddSlideEvents(slides, [1, 2, 3]);

        var events = slides.Build().Events.Select(e => (e.Time, e.FunctionName)).ToList();

        Assert.Equal(
            [(0f, "BGChange"), (1f, "CheckImageCount"), (1f, "BGChange"), (3f, "CheckImageCount"), (3f, "BGChange"), (6f, "CheckImageCount")],
            events);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: slides shorter than the 3 + 3 s of slots,
    /// slides that do not loop, a fade of 2 s against a finish of 3, and slots without a child
    /// image. The message fragment shows which rule refused.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 3f, false, "last")]
    [InlineData(6f, false, 3f, false, "loop")]
    [InlineData(6f, true, 2f, false, "equally long")]
    [InlineData(6f, true, 3f, true, "child image")]
    public void Assembling_refuses_clips_or_slots_that_break_the_players_expectations(float slidesLength, bool loop, float fadeLength, bool childless, string message)
    {
        var root = new SceneObject("Root");
        // ToList creates the slots once; a lazy sequence would add new nodes to the root each time
        // it was read.
        var slots = Enumerable.Range(0, 2).Select(i =>
        {
            var slot = Ui.Image(Ui.Node(root, $"Slot{i}"), null);
            if (!childless)
            {
                Ui.Image(Ui.Node(slot.SceneObject, "Copy"), null);
            }

            return slot;
        }).ToList();
        var fade = Ui.Image(Ui.Node(root, "Fade"), null);
        // The fade image gets its child in every row, so the childless row can fail only because
        // of the slots.
        Ui.Image(Ui.Node(fade.SceneObject, "Copy"), null);
        var parts = new SlideshowParts { Slots = slots, SlotLengths = [3, 3], FadeImage = fade, Background = Ui.Image(Ui.Node(root, "Bg"), null) };
        AnimationClip[] clips = [new("Slides", slidesLength, loop), new("Finish", 3), new("Fade", fadeLength), new("Intro", 2)];

        var e = Assert.Throws<ArgumentException>(() => SlideshowContract.Assemble(root, parts, clips));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_controller_opens_with_the_intro_loops_the_slides_and_closes_on_the_players_parameters()
    {
        using var engine = new Scenery.Runtime.Engine();
        var root = new SceneObject("Theme");
        var player = root.AddComponent<AnimationPlayer>();
        AnimationClip slides = new("Slides", 1, loop: true), finish = new("Finish", 1), fade = new("Fade", 1), intro = new("Intro", 0.5f);
        player.Controller = SlideshowContract.Controller("t", slides, finish, fade, intro);
        engine.AddToScene(root);
        var driver = new Scenery.Runtime.FixedStepDriver(engine);

        // At 30 steps a second this is about 0.67 s, past the half-second intro. The next 60 steps
        // cover two laps of the slides.
        driver.Run(20);
        Assert.Equal("Slides", player.CurrentState());
        driver.Run(60);
        Assert.Equal("Slides", player.CurrentState());
        player.SetBool("isFade", true);
        // One step is enough, so the fade does not wait for the lap to end. It then stays current
        // well beyond its own length of one second.
        driver.Step();
        Assert.Equal("Fade", player.CurrentState());
        driver.Run(60);
        Assert.Equal("Fade", player.CurrentState());
    }
}
