/*
 * Checks how the beat-driven components change colours, gradients and level meters. Each test
 * builds objects in a BeatRig, sets the component's fields, calls Live, and then feeds one level
 * per frame, where a rise from 0 to 20 sets off a beat. Fields are set before Live and results are
 * read after an exact number of frames, since many expected values depend on the frame step of
 * 1/30 s.
 */
using AudioSynchronizer;
using Scenery.Effects;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests.Beat;

public sealed class BeatColourTests
{
    private static readonly Color Red = new(1, 0, 0);

    [Fact]
    public void A_colour_member_without_a_palette_flashes_white_and_fades_to_clear_black()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var image = obj.AddComponent<Image>();
        // Starting from red proves that the white seen later comes from the member.
        image.Color = Red;
        var member = obj.AddComponent<SynchronizeColor>();
        // With zero time to the beat, the colour is reached in the beat frame itself instead of
        // easing in.
        member.timeToBeat = 0;
        rig.Live(obj, member);

        rig.Frames(0, 20);
        Assert.Equal(Color.White, image.Color);
        rig.Frames(20, 20);
        Assert.False(member.m_isBeat);
        var faded = image.Color;
        // Fading from white to clear black lowers the channels together, so red and green stay
        // equal while red and alpha drop below 1.
        Assert.True(faded.R < 1 && faded.A < 1 && faded.R == faded.G, $"{faded}");
    }

    [Fact]
    public void On_an_object_with_an_image_and_a_text_only_the_image_changes()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var image = obj.AddComponent<Image>();
        var text = obj.AddComponent<Text>();
        // The text has the rest colour from the start, so a beat that wrongly reached it would
        // turn it blue.
        text.Color = Red;
        var member = obj.AddComponent<SynchronizeColor>();
        (member.beatColors, member.restColor, member.timeToBeat) = ([new Color(0, 0, 1)], Red, 0);
        rig.Live(obj, member);

        rig.Frames(0, 20);

        Assert.Equal(new Color(0, 0, 1), image.Color);
        Assert.Equal(Red, text.Color);
    }

    [Fact]
    public void In_list_mode_images_texts_and_lights_take_the_beat_colour_in_the_beat_frame_and_tints_ease_in_turn()
    {
        using var rig = new BeatRig();
        var root = rig.Object("theme");
        SceneObject Child(string name)
        {
            var o = rig.Object(name);
            o.SetParent(root, keepWorldPosition: false);
            return o;
        }

        var images = new[] { Child("a").AddComponent<Image>(), Child("b").AddComponent<Image>() };
        var text = Child("t").AddComponent<Text>();
        var light = Child("l").AddComponent<Light>();
        // The driver object has no graphic of its own; with UseWithoutSelf the member works on the
        // lists it is given.
        var member = Child("driver").AddComponent<SynchronizeColor>();
        var blue = new Color(0, 0, 1);
        (member.UseWithoutSelf, member.beatColors, member._ImageList, member._TextList, member._Lights) = (true, [blue], images, [text], [light]);
        rig.Live(root, member);

        // With no particle tints to ease, the beat ends in its own frame, so that frame's rest smoothing
        // already takes the share 7 / 30 of the way back to the rest colour (clear black).
        rig.Frames(0, 20);
        Assert.False(member.m_isBeat);
        // Blue keeps 23/30 of its value, about 0.767. Alpha falls by the same share because the
        // rest colour is clear, while red and green are zero at both ends.
        var k = 1 - (7f / 30f);
        Assert.All(new Graphic[] { images[0], images[1], text, light }, g => Assert.Equal(new Color(0, 0, k, k), g.Color));

        // With two particle systems listed, the second tint starts once the first has arrived.
        using var rig2 = new BeatRig();
        var root2 = rig2.Object("theme");
        var p1 = rig2.Object("p1");
        var p2 = rig2.Object("p2");
        p1.SetParent(root2, keepWorldPosition: false);
        p2.SetParent(root2, keepWorldPosition: false);
        var systems = new[] { p1.AddComponent<ParticleSystem>(), p2.AddComponent<ParticleSystem>() };
        var tints = new SceneObject("driver");
        tints.SetParent(root2, keepWorldPosition: false);
        var listed = tints.AddComponent<SynchronizeColor>();
        (listed.UseWithoutSelf, listed.beatColors, listed.restColor, listed._ParticleSystem, listed.timeToBeat) = (true, [blue], Color.White, systems, 0);
        // White as rest colour makes an untouched tint easy to tell from a blue one, and zero time
        // lets each tint arrive within one frame.
        rig2.Live(root2, listed);

        rig2.Frames(0, 20);
        // The frames go in turn: the first tint is blue after the beat frame, both are after the
        // next, and the beat ends only in the frame after that.
        Assert.Equal((blue, Color.White), (systems[0].Renderer.Material.TintColor, systems[1].Renderer.Material.TintColor));
        rig2.Frame(20);
        Assert.Equal((blue, blue), (systems[0].Renderer.Material.TintColor, systems[1].Renderer.Material.TintColor));
        Assert.True(listed.m_isBeat);
        rig2.Frame(20);
        Assert.False(listed.m_isBeat);
    }

    [Fact]
    public void A_gradient_spinning_by_speed_wraps_past_180_degrees_to_its_start_angle()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var gradient = obj.AddComponent<UIGradient>();
        (gradient.Direction, gradient.Rotation) = (GradientDirection.Angle, 178);
        var member = obj.AddComponent<SynchronizeUIGradient>();
        (member.IsSynchronizeRotation, member.Type, member.speed, member.restRotation) = (true, RotationType.BySpeed, 90, 90);
        rig.Live(obj, member);

        // Level 0 shows that the spin needs no beat. At 90 degrees a second, a frame of 1/30 s
        // adds 3, so 178 becomes 181; the limit is not applied until the next frame.
        rig.Frame(0);
        Assert.Equal(181, gradient.Rotation, 3);
        rig.Frame(0);
        // The angle restarts at -180 before the step is added, giving -177. Carrying the excess
        // over would have given -176.
        Assert.Equal(-180 + 3, gradient.Rotation, 3);
    }

    [Fact]
    public void A_gradient_member_with_no_flag_set_detects_beats_and_changes_nothing()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var gradient = obj.AddComponent<UIGradient>();
        (gradient.Direction, gradient.Rotation, gradient.Offset) = (GradientDirection.Angle, 30, 0.25f);
        var member = obj.AddComponent<SynchronizeUIGradient>();
        (member.beatOffset, member.beatRotation, member.speed) = (1, 90, 45);
        // The non-zero amounts would show up in rotation or offset if the member applied them
        // without its flags.
        rig.Live(obj, member);

        // The level rises from 0 to 20 twice, and the second rise falls in the last frame.
        rig.Frames(0, 20, 20, 0, 0, 20);

        Assert.Equal((30f, 0.25f), (gradient.Rotation, gradient.Offset));
        // A timer of exactly one step proves that the second beat was detected, even though
        // nothing visible changed.
        Assert.Equal(BeatRig.Step, member.m_timer, 5); // the last beat came in the last frame
        Assert.True(member.m_isBeat, "with no routine to end it, the beat stays on; nothing is smoothed");
    }

    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.26f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.8f, 3)]
    [InlineData(1f, 3)]
    public void A_level_meter_of_four_segments_lights_those_whose_threshold_lies_below_the_fill(float fill, int lit)
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var image = obj.AddComponent<Image>();
        image.FillAmount = fill;
        // The segments are children of the meter's object, in the order in which they should
        // light.
        var segments = Enumerable.Range(0, 4).Select(i =>
        {
            var s = rig.Object($"segment{i}");
            s.SetParent(obj, keepWorldPosition: false);
            return s;
        }).ToArray();
        var meter = obj.AddComponent<ImageFill>();
        // The segments are assigned before Live; the meter works out its thresholds from their
        // number.
        meter._Object = segments;
        rig.Live(obj, meter);

        rig.Frame(0);

        // Segment i gets the threshold (i + 1) / 4.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], meter._value);
        // The comparison is strict: a fill of 0.25 lights nothing and 0.26 lights one. The last
        // threshold is 1, so even a full image lights three of the four.
        Assert.Equal(lit, segments.Count(s => s.ActiveSelf));
    }
}
