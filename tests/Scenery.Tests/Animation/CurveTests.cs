/*
 * Samples animation curves through a live player and checks the values that reach transforms,
 * images and active flags. Tests build a clip, place it in a one-state or two-layer controller on
 * an AnimationRig, add the objects its paths name, and tick. Exact sampling is done by calling
 * Play with a normalised time and then ticking with a zero step, which writes values without
 * moving the clock. The later tests cover layers that compete for a member and curves or keys that
 * cannot be applied.
 */
using System.Numerics;
using Scenery.Animation;
using Scenery.Diagnostics;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Scenery.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// The names differ so that the table of expected values can state which sprite is showing.
    /// </summary>
    private static readonly Sprite SpriteA = Sprite.Create(Texture2D.Solid(Color.White), "a");
    private static readonly Sprite SpriteB = Sprite.Create(Texture2D.Solid(Color.Black), "b");

    /// <summary>
    /// A two-second clip: a linear float with a bend at 1 s, a colour, a position that steps then runs, a
    /// size, a rotation, the active flag of a child and a sprite.
    /// </summary>
    private static AnimationClip Mixed(bool loop = false) => new AnimationClip("Mixed", 2f, loop)
        .With(new AnimationCurve("Card/Pic", "Image", "FillAmount", Keyframe.Of(0, 0f), Keyframe.Of(1, 1f), Keyframe.Of(2, 0.5f)))
        .With(new AnimationCurve("Card/Pic", "Image", "Color", Keyframe.Of(0, new Color(0, 0, 0, 1)), Keyframe.Of(2, new Color(1, 0.5f, 0, 0))))
        .With(new AnimationCurve("Card", "Transform", "LocalPosition",
            Keyframe.Of(0, Vector3.Zero, KeyInterpolation.Constant), Keyframe.Of(1, new Vector3(4, -2, 8)), Keyframe.Of(2, Vector3.Zero)))
        .With(new AnimationCurve("Card", "Transform", "SizeDelta", Keyframe.Of(0, new Vector2(100, 50)), Keyframe.Of(2, new Vector2(200, 150))))
        .With(new AnimationCurve("Card", "Transform", "LocalEulerAngles", Keyframe.Of(0, Vector3.Zero), Keyframe.Of(2, new Vector3(0, 0, 90))))
        .With(new AnimationCurve("Card/Pic", "SceneObject", "Active", Keyframe.Of(0, false), Keyframe.Of(1, true)))
        .With(new AnimationCurve("Card/Pic", "Image", "Sprite", Keyframe.Of(0, SpriteA), Keyframe.OfReference(1.5f, SpriteB)));

    /// <summary>
    /// The objects are added after the controller is assigned but before the first tick, and the
    /// curves still find them. The caller owns the rig and has to dispose it.
    /// </summary>
    private static (AnimationRig Rig, SceneObject Card, Image Pic) Build(AnimationClip clip)
    {
        var rig = new AnimationRig(AnimationRig.OneState(clip));
        var card = rig.Add("Card");
        var pic = rig.Add("Card/Pic").AddComponent<Image>();
        return (rig, card, pic);
    }

    /// <summary>
    /// Rows at 0.99 and 1.0 stand on both sides of the step: the position holds 0 under the
    /// constant key, then is 4 as soon as the next key's time is reached, and the active flag
    /// changes at the same moment. At 1.5 the position is halfway from 4 back to 0, so 2, and the
    /// sprite key placed exactly there already counts.
    /// </summary>
    [Theory]
    //          time   fill   red    alpha  posX  sizeX  rotZ  active sprite
    [InlineData(0.0f, 0.00f, 0.00f, 1.00f, 0f, 100f, 0.0f, false, "a")]
    [InlineData(0.5f, 0.50f, 0.25f, 0.75f, 0f, 125f, 22.5f, false, "a")]
    [InlineData(0.99f, 0.99f, 0.495f, 0.505f, 0f, 149.5f, 44.55f, false, "a")]
    [InlineData(1.0f, 1.00f, 0.50f, 0.50f, 4f, 150f, 45.0f, true, "a")]
    [InlineData(1.5f, 0.75f, 0.75f, 0.25f, 2f, 175f, 67.5f, true, "b")]
    [InlineData(2.0f, 0.50f, 1.00f, 0.00f, 0f, 200f, 90.0f, true, "b")]
    [InlineData(3.0f, 0.50f, 1.00f, 0.00f, 0f, 200f, 90.0f, true, "b")] // a clip that does not loop holds its end
    public void Curves_interpolate_linearly_step_where_asked_and_hold_the_last_key(
        float time, float fill, float red, float alpha, float posX, float sizeX, float rotZ, bool active, string sprite)
    {
        var (rig, card, pic) = Build(Mixed());
        using var _ = rig;
        // Play takes a normalised time and the clip lasts 2 s, hence the division. The row at 3 s
        // becomes 1.5, past the end.
        rig.Player.Play("S", 0, time / 2f);
        rig.Tick(dt: 0f);

        Assert.Equal(fill, pic.FillAmount, 1e-4f);
        Assert.Equal(red, pic.Color.R, 1e-4f);
        // The remaining components are derived from the listed ones: green ends at 0.5 where red
        // ends at 1, Z runs to 8 where X runs to 4, and the height stays 50 below the width.
        Assert.Equal(red / 2, pic.Color.G, 1e-4f);
        Assert.Equal(alpha, pic.Color.A, 1e-4f);
        Assert.Equal(posX, card.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(posX * 2, card.Transform.LocalPosition.Z, 1e-4f);
        Assert.Equal(sizeX, card.Transform.SizeDelta.X, 1e-3f);
        Assert.Equal(sizeX - 50, card.Transform.SizeDelta.Y, 1e-3f);
        Assert.Equal(rotZ, card.Transform.LocalEulerAngles.Z, 1e-2f);
        // In the rows before 1 s the picture is inactive, yet its fill, colour and sprite are
        // expected to be up to date, so being inactive does not stop the writes.
        Assert.Equal(active, pic.SceneObject.ActiveSelf);
        Assert.Equal(sprite, pic.Sprite?.Name);
    }

    [Fact]
    public void A_looping_clip_wraps_and_sampling_a_time_again_gives_the_same_values()
    {
        var (rig, card, pic) = Build(Mixed(loop: true));
        using var _ = rig;

        rig.Tick(6); // 1.5 s
        var first = (pic.FillAmount, pic.Color, card.Transform.LocalPosition, pic.Sprite);
        // Eight ticks are 2 s, exactly one pass, so the clip time is again 1.5 s. The normalised
        // time does not wrap: 3.5 / 2 = 1.75.
        rig.Tick(8); // 3.5 s: the second pass, at the same clip time
        Assert.Equal(first, (pic.FillAmount, pic.Color, card.Transform.LocalPosition, pic.Sprite));
        Assert.Equal(1.75f, rig.Player.NormalizedTime(), 1e-6f);

        // Jumping elsewhere and back writes exactly the same state again.
        rig.Player.Play("S", 0, 0.1f);
        rig.Tick(dt: 0f);
        // 0.75 of 2 s is the 1.5 s sampled first. The comparison is exact, so no value may depend
        // on what was written before it.
        rig.Player.Play("S", 0, 0.75f);
        rig.Tick(dt: 0f);
        Assert.Equal(first, (pic.FillAmount, pic.Color, card.Transform.LocalPosition, pic.Sprite));
    }

    [Fact]
    public void A_later_layer_wins_for_the_same_member_and_the_member_is_written_once()
    {
        // Both layers animate the child's active flag with opposite values, while the scale is
        // animated by the base layer alone.
        var hide = new AnimationClip("Hide", 1f).With(new AnimationCurve("Child", "SceneObject", "Active", Keyframe.Of(0, false)))
            .With(new AnimationCurve("", "Transform", "LocalScale", Keyframe.Of(0, new Vector3(2, 2, 2))));
        var show = new AnimationClip("Show", 1f).With(new AnimationCurve("Child", "SceneObject", "Active", Keyframe.Of(0, true)));
        var controller = new AnimationController();
        controller.AddLayer("base").AddState("Hide", hide);
        controller.AddLayer("top").AddState("Show", show);
        using var rig = new AnimationRig(controller);
        // Counts OnDisable calls, which the final state cannot reveal: writing false and then true
        // within each frame would also end active.
        var counter = rig.Add("Child").AddComponent<ActivationCounter>();

        rig.Tick(3);

        Assert.True(counter.SceneObject.ActiveSelf);
        Assert.Equal(0, counter.Disables); // never switched off and on again within a frame
        Assert.Equal(new Vector3(2, 2, 2), rig.Root.Transform.LocalScale); // members only the base layer animates stay its own
    }

    [Theory]
    [InlineData("Missing", "Transform", "LocalPosition", "no object at path 'Missing'")]
    [InlineData("Card", "Image", "Color", "has no component Image")]
    [InlineData("Card", "Transform", "Size", "no animatable member 'Size'")] // read-only
    [InlineData("Card", "Text", "Value", "no animatable member 'Value'")] // text is not an animatable kind
    [InlineData("Card", "Text", "FontSize", "has 3 numbers")] // a float fed a Vector3
    public void A_curve_that_does_not_fit_is_skipped_with_one_log_line_and_the_rest_plays(string path, string component, string member, string reason)
    {
        // The faulty curve comes first, so the good one after it shows that the player carries on.
        var clip = new AnimationClip("C", 1f)
            .With(new AnimationCurve(path, component, member, Keyframe.Of(0, Vector3.One), Keyframe.Of(1, Vector3.Zero)))
            .With(new AnimationCurve("Card", "Transform", "LocalScale", Keyframe.Of(0, Vector3.Zero), Keyframe.Of(1, new Vector3(4, 4, 4))));
        using var rig = new AnimationRig(AnimationRig.OneState(clip));
        // The card needs a Text for the last two cases to get past the component lookup and fail
        // at the member. The Image case fails because Text is the only component added.
        rig.Add("Card").AddComponent<Text>();

        rig.Tick(3);

        // Three ticks reach 0.75 of the 1 s clip, and 0.75 × 4 = 3.
        Assert.Equal(new Vector3(3, 3, 3), rig.Root.Find("Card")!.Transform.LocalScale);
        // The curve is met on three frames but may be reported only once.
        Assert.Equal(1, rig.LogLines(LogLevel.Warning, reason));
    }

    [Theory]
    [InlineData("unresolved", "'missing.png' at 0 s was not resolved")]
    [InlineData("wrong type", "a Texture2D at 0 s does not fit a member of type Sprite")]
    public void A_sprite_key_that_holds_no_sprite_leaves_the_sprite_alone(string fault, string reason)
    {
        // An unresolved key holds null together with the name it was meant to refer to; the other
        // holds an object of an unsuitable type. The two faults have separate messages.
        var key = fault == "unresolved" ? Keyframe.OfReference(0, null, "missing.png") : Keyframe.OfReference(0, SpriteB.Texture);
        var clip = new AnimationClip("C", 1f).With(new AnimationCurve("Pic", "Image", "Sprite", key));
        using var rig = new AnimationRig(AnimationRig.OneState(clip));
        var pic = rig.Add("Pic").AddComponent<Image>();
        // A sprite is set beforehand because the test must tell "left alone" from "overwritten
        // with null".
        pic.Sprite = SpriteA;

        rig.Tick(2);

        Assert.Same(SpriteA, pic.Sprite);
        Assert.Equal(1, rig.LogLines(LogLevel.Warning, reason));
    }
}
