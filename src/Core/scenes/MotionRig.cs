using System.Numerics;
using Scenery.Animation;
using Scenery.SceneGraph;

namespace GlimmerlyTunes.Scenes;

/// <summary>
/// The camera motion of transition themes: the theme canvas holds a rig, tagged "Canvas", that themes are
/// placed under; the canvas's animation player moves the rig. State "Motion" on layer 0 breathes in and
/// out slowly, on layer 1 it drifts and leans; "Off" on both layers puts the rig back at rest.
/// </summary>
public static class MotionRig
{
    public const string RigName = "MotionRig";
    public const string MotionState = "Motion";
    public const string OffState = "Off";

    /// <summary>Puts a stretched rig tagged <paramref name="tag"/> under <paramref name="canvas"/> and the motion player on the canvas.</summary>
    public static (SceneObject Rig, AnimationPlayer Player) Build(SceneObject canvas, string tag)
    {
        var rig = new SceneObject(RigName) { Tag = tag };
        rig.SetParent(canvas, keepWorldPosition: false);
        rig.Transform.Stretch();
        var player = canvas.AddComponent<AnimationPlayer>();
        player.LayerCount = 2;
        player.Controller = Controller();
        return (rig, player);
    }

    public static AnimationController Controller()
    {
        var controller = new AnimationController { Name = "Motion" };
        var zoom = controller.AddLayer("Zoom").AddState(OffState, Rest("ZoomOff", scale: true)).AddState(MotionState, Breathe());
        zoom.DefaultState = OffState;
        var drift = controller.AddLayer("Drift").AddState(OffState, Rest("DriftOff", scale: false)).AddState(MotionState, Drift());
        drift.DefaultState = OffState;
        return controller;
    }

    /// <summary>A slow zoom in and out, eased, 9 s a breath.</summary>
    private static AnimationClip Breathe()
    {
        const float period = 9f;
        var keys = new List<Keyframe>();
        for (var i = 0; i <= 36; i++)
        {
            var t = period * i / 36;
            var s = 1.06f - (0.06f * MathF.Cos(2 * MathF.PI * t / period));
            keys.Add(Keyframe.Of(t, new Vector3(s, s, 1)));
        }

        return new AnimationClip("MotionZoom", period, loop: true).With(new AnimationCurve(RigName, "Transform", nameof(Transform.LocalScale), [.. keys]));
    }

    /// <summary>A drift in a slow figure of eight with a slight lean, 13 s a round.</summary>
    private static AnimationClip Drift()
    {
        const float period = 13f;
        var position = new List<Keyframe>();
        var lean = new List<Keyframe>();
        for (var i = 0; i <= 52; i++)
        {
            var t = period * i / 52;
            var a = 2 * MathF.PI * t / period;
            position.Add(Keyframe.Of(t, new Vector2(26 * MathF.Sin(a), 16 * MathF.Sin(2 * a))));
            lean.Add(Keyframe.Of(t, new Vector3(0, 0, 1.6f * MathF.Sin(a + 0.8f))));
        }

        return new AnimationClip("MotionDrift", period, loop: true)
            .With(new AnimationCurve(RigName, "Transform", nameof(Transform.AnchoredPosition), [.. position]))
            .With(new AnimationCurve(RigName, "Transform", nameof(Transform.LocalEulerAngles), [.. lean]));
    }

    private static AnimationClip Rest(string name, bool scale)
    {
        var clip = new AnimationClip(name, 0.1f);
        return scale
            ? clip.With(new AnimationCurve(RigName, "Transform", nameof(Transform.LocalScale), Keyframe.Of(0, Vector3.One)))
            : clip.With(new AnimationCurve(RigName, "Transform", nameof(Transform.AnchoredPosition), Keyframe.Of(0, Vector2.Zero)))
                .With(new AnimationCurve(RigName, "Transform", nameof(Transform.LocalEulerAngles), Keyframe.Of(0, Vector3.Zero)));
    }
}
