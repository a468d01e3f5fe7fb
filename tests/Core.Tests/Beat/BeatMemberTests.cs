/*
 * Checks how a beat moves the property that each SoundSyncer component drives. The Cases table
 * pairs a way to build a component with a way to read its property as one number, so a single
 * theory runs the same script of levels against each row. The other tests cover behaviour that
 * script cannot show, such as a zero easing time, single axes, a late renderer and vibration. They
 * all work through BeatRig: components are added and set up first, Live puts the object in the
 * scene, and each Frame then sets the level and advances 1/30 s.
 */
using System.Numerics;
using AudioSynchronizer;
using Scenery.Effects;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests.Beat;

public sealed class BeatMemberTests
{
    /// <summary>
    /// Rest and Target both lie between 0 and 1, so the same pair suits a fill amount or a colour
    /// channel as well as a scale or a speed.
    /// </summary>
    private const float Rest = 0.2f;
    private const float Target = 0.9f;

    /// <summary>Over 0.09 s the easing takes three frames of 1/30 s: 0.37, 0.74, then the exact target.</summary>
    private const float TimeToBeat = 0.09f;

    /// <summary>A member on an element, with the property it drives as a number starting at the rest value.</summary>
    private sealed record Case(Func<SceneObject, SoundSyncer> Make, Func<SceneObject, SoundSyncer, float> Read);

    private static T Member<T>(SceneObject obj, Action<T> settings)
        where T : SoundSyncer, new()
    {
        var member = obj.AddComponent<T>();
        member.timeToBeat = TimeToBeat;
        // The settings run after the shared easing time is assigned, so a test can replace that
        // time, as those with a time of zero do.
        settings(member);
        return member;
    }

    /// <summary>
    /// Adds the component a member acts on and gives it its start value. Cases call it ahead of
    /// Member, so the driven component is already on the object when the member joins it.
    /// </summary>
    private static T Driven<T>(SceneObject obj, Action<T> start)
        where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        start(c);
        return c;
    }

    /// <summary>
    /// The key names the row in the test results. Where the driven property belongs to another
    /// component, Read looks there; where the member eases a field of its own, Read casts the
    /// member and takes that field.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["SynchronizeScale"] = new(
            o => Member<SynchronizeScale>(o, m => (o.Transform.LocalScale, m.beatScale, m.restScale) = (new Vector3(Rest), new Vector3(Target), new Vector3(Rest))),
            (o, _) => o.Transform.LocalScale.Z),
        ["SynchronizePosition"] = new(
            o => Member<SynchronizePosition>(o, m => (o.Transform.LocalPosition, m.beatPos, m.restPos) = (new Vector3(5, Rest, 7), Target, Rest)),
            (o, _) => o.Transform.LocalPosition.Y),
        ["SynchronizeRotation"] = new(
            o => Member<SynchronizeRotation>(o, m => (m.speed, m.beatSpeed, m.restSpeed) = (Rest, Target, Rest)),
            (_, m) => ((SynchronizeRotation)m).speed),
        ["SynchronizeImageFill"] = new(
            o =>
            {
                Driven<Image>(o, i => i.FillAmount = Rest);
                return Member<SynchronizeImageFill>(o, m => (m.BeatAmount, m.RestAmount) = (Target, Rest));
            },
            (o, _) => o.GetComponent<Image>()!.FillAmount),
        ["SynchronizeParticle"] = new(
            o =>
            {
                Driven<ParticleSystem>(o, p => p.SimulationSpeed = Rest);
                return Member<SynchronizeParticle>(o, m => (m.beatSimulation, m.restSimulation) = (Target, Rest));
            },
            (o, _) => o.GetComponent<ParticleSystem>()!.SimulationSpeed),
        ["SynchronizeParticleSpwamedSize"] = new(
            o =>
            {
                // No start value is needed on the particle system, because this row reads the
                // member's own size, which reaches the renderer only a frame later.
                Driven<ParticleSystem>(o, _ => { });
                return Member<SynchronizeParticleSpwamedSize>(o, m => (m.size, m.beatSize, m.restSize) = (Rest, Target, Rest));
            },
            (_, m) => ((SynchronizeParticleSpwamedSize)m).size),
        ["SynchronizeParticleSize x"] = new(
            o =>
            {
                Driven<ParticleSystem>(o, p => p.SizeOverLifetime.XMultiplier = Rest);
                // One axis is chosen so that the shared script fits; all axes together take more
                // frames and have their own test.
                return Member<SynchronizeParticleSize>(o, m => (m._SelectAxis, m.beatSize, m.restSize) = (Axis.x, Target, Rest));
            },
            (o, _) => o.GetComponent<ParticleSystem>()!.SizeOverLifetime.XMultiplier),
        ["SynchronizeParticleNoice"] = new(
            o =>
            {
                Driven<ParticleSystem>(o, p => p.Noise.Strength = Rest);
                return Member<SynchronizeParticleNoice>(o, m => (m.beatNoice, m.restNoice) = (Target, Rest));
            },
            (o, _) => o.GetComponent<ParticleSystem>()!.Noise.Strength),
        ["SynchronizeParticleNoice separate axes"] = new(
            o =>
            {
                Driven<ParticleSystem>(o, p => (p.Noise.SeparateAxes, p.Noise.StrengthX, p.Noise.StrengthY, p.Noise.StrengthZ) = (true, 0, 0, Rest));
                // The single beatNoice of 5 is a decoy: with separate axes the vector pair must be
                // used, and a 5 turning up in the z strength would fail the row.
                return Member<SynchronizeParticleNoice>(o, m => (m._beatNoice, m._restNoice, m.beatNoice) = (new Vector3(0, 0, Target), new Vector3(0, 0, Rest), 5));
            },
            (o, _) => o.GetComponent<ParticleSystem>()!.Noise.StrengthZ),
        ["SynchronizeFlare"] = new(
            o =>
            {
                Driven<LensFlare>(o, f => f.Brightness = Rest);
                return Member<SynchronizeFlare>(o, m => (m.beatBrightness, m.restBrightness) = (Target, Rest));
            },
            (o, _) => o.GetComponent<LensFlare>()!.Brightness),
        ["SynchronizeLight 3D"] = new(
            o =>
            {
                Driven<Light>(o, l => l.Intensity = Rest);
                return Member<SynchronizeLight>(o, m => (m._LigthType, m.beatIntensity, m.restIntensity) = (LightType._3D, Target, Rest));
            },
            (o, _) => o.GetComponent<Light>()!.Intensity),
        ["SynchronizeUiEffectToneMode"] = new(
            o =>
            {
                Driven<UIToneEffect>(o, t => t.ToneLevel = Rest);
                return Member<SynchronizeUiEffectToneMode>(o, m => (m.BeatAmount, m.RestAmount) = (Target, Rest));
            },
            (o, _) => o.GetComponent<UIToneEffect>()!.ToneLevel),
        ["SynchronizeVibration"] = new(
            o => Member<SynchronizeVibration>(o, m => (m._currentVibrationAmount, m.beatVibration, m.restVibration) = (Rest, Target, Rest)),
            (_, m) => ((SynchronizeVibration)m)._currentVibrationAmount),
        ["SynchronizeColor on an image"] = new(
            o =>
            {
                Driven<Image>(o, i => i.Color = new Color(Rest, Rest, Rest, Rest));
                // A list of one beat colour leaves no choice of colour, so the target is known in
                // advance.
                return Member<SynchronizeColor>(o, m => (m.beatColors, m.restColor) = ([new Color(Target, Target, Target, Target)], new Color(Rest, Rest, Rest, Rest)));
            },
            (o, _) => o.GetComponent<Image>()!.Color.G),
        ["SynchronizeUIGradient offset"] = new(
            o =>
            {
                Driven<UIGradient>(o, g => g.Offset = Rest);
                return Member<SynchronizeUIGradient>(o, m => (m.IsSynchronizeOffset, m.beatOffset, m.restOffset) = (true, Target, Rest));
            },
            (o, _) => o.GetComponent<UIGradient>()!.Offset),
        ["SynchronizeUIGradient two-axis offset"] = new(
            o =>
            {
                // Only x differs between rest and beat; y is 0 in both, so reading x is enough.
                Driven<UIGradient>(o, g => g.Offset2 = new Vector2(Rest, 0));
                return Member<SynchronizeUIGradient>(o, m =>
                    (m.IsSynchronizeVerticleHorizontalOffset, m.VAndHBeatOffset, m.VAndHRestOffset) = (true, new Vector2(Target, 0), new Vector2(Rest, 0)));
            },
            (o, _) => o.GetComponent<UIGradient>()!.Offset2.X),
        ["SynchronizeUIGradient turned by its angle"] = new(
            o =>
            {
                Driven<UIGradient>(o, g => (g.Direction, g.Rotation) = (GradientDirection.Angle, Rest));
                return Member<SynchronizeUIGradient>(o, m =>
                    (m.IsSynchronizeRotation, m.Type, m.beatRotation, m.restRotation) = (true, RotationType.Inherent, Target, Rest));
            },
            (o, _) => o.GetComponent<UIGradient>()!.Rotation),
        ["SynchronizeUIGradient spun by its speed"] = new(
            o =>
            {
                Driven<UIGradient>(o, g => g.Direction = GradientDirection.Angle);
                // With BySpeed the beat and rest values ease the member's speed instead of the
                // gradient's angle, so this row reads speed while the row above reads Rotation.
                return Member<SynchronizeUIGradient>(o, m =>
                    (m.IsSynchronizeRotation, m.Type, m.speed, m.beatRotation, m.restRotation) = (true, RotationType.BySpeed, Rest, Target, Rest));
            },
            (_, m) => ((SynchronizeUIGradient)m).speed),
    };

    /// <summary>
    /// Only the keys are handed to the theory, because strings can be serialised and listed as
    /// separate tests, while the delegates in a Case cannot.
    /// </summary>
    public static TheoryData<string> Members => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Members))]
    public void A_beat_eases_the_property_to_its_beat_value_over_the_time_to_beat_and_then_it_sinks_back_to_rest(string member)
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var @case = Cases[member];
        var m = rig.Live(obj, @case.Make(obj));
        float Value() => @case.Read(obj, m);

        // Both frames stay below the threshold, and sinking from the rest value to the rest value
        // moves nothing.
        rig.Frames(0, 0);
        Assert.Equal(Rest, Value(), 5);

        // The level rises in frame 2 and stays up: one beat. Its first step writes the start value again.
        rig.Frame(20);
        Assert.True(m.m_isBeat);
        Assert.Equal(Rest, Value(), 5);
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            rig.Frame(20);
            seen.Add(Value());
        }

        // The elapsed share of the time is 0.0333 / 0.09 = 0.370 and then 0.741, so the values are
        // 0.2 + 0.7 x 0.370 = 0.459 and 0.719. After the third frame 0.1 s have passed, more than
        // 0.09, and the target is compared without a tolerance.
        Assert.Equal(Rest + ((Target - Rest) * (1 / 30f / TimeToBeat)), seen[0], 4);
        Assert.Equal(Rest + ((Target - Rest) * (2 / 30f / TimeToBeat)), seen[1], 4);
        Assert.Equal(Target, seen[2]);
        Assert.True(m.m_isBeat, "the beat lasts until the frame after the target is reached");

        rig.Frame(20);
        Assert.False(m.m_isBeat);
        // The frame that ends the beat leaves the property on its target; sinking starts only in
        // the next one.
        Assert.Equal(Target, Value());

        // Between beats each frame closes restSmoothTime x frame time of the way to rest.
        rig.Frame(20);
        // The 7 is the restSmoothTime these members are left with, as no case sets it. One frame
        // closes 0.233 of the gap, from 0.9 to 0.737. The second closes the same share of what
        // remains, 1 - 0.767 x 0.767 = 0.412 in total, giving 0.611.
        var k = 7f / 30f;
        Assert.Equal(Target + ((Rest - Target) * k), Value(), 4);
        rig.Frame(20);
        Assert.Equal(Target + ((Rest - Target) * (1 - ((1 - k) * (1 - k)))), Value(), 4);
    }

    [Fact]
    public void The_easing_ends_on_its_time_with_the_exact_target_even_where_the_lerp_misses_it_by_a_rounding()
    {
        // Pairs for which a + (b - a) x 1 is not b in float arithmetic: an end test that waits for equality never ends.
        var pair = (from a in Enumerable.Range(1, 60) from b in Enumerable.Range(1, 60) select (A: a * 0.037f, B: b * 0.113f))
            .First(p => p.A + ((p.B - p.A) * 1f) != p.B);
        using var rig = new BeatRig();
        var obj = rig.Object();
        var member = Member<SynchronizeRotation>(obj, m => (m.speed, m.beatSpeed, m.restSpeed) = (pair.A, pair.B, pair.A));
        rig.Live(obj, member);

        // The five high frames are the beat's first step, three steps of easing and the frame that
        // ends the beat. Another frame would already sink towards rest and spoil the exact
        // comparison below.
        rig.Frames(0, 20, 20, 20, 20, 20);

        Assert.False(member.m_isBeat);
        Assert.Equal(pair.B, member.speed);
    }

    [Fact]
    public void A_time_to_beat_of_zero_sets_the_beat_value_at_once()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var member = Member<SynchronizeRotation>(obj, m => (m.speed, m.beatSpeed, m.timeToBeat) = (0, 90, 0));
        rig.Live(obj, member);

        // An eased beat writes the start value in its first step, but with no time to ease over
        // the target is there in the very frame of the beat. The flag still stays up until the
        // next frame.
        rig.Frames(0, 20);

        Assert.Equal(90f, member.speed);
        Assert.True(member.m_isBeat);
        rig.Frame(20);
        Assert.False(member.m_isBeat);
        Assert.Equal(90f, member.speed);
    }

    [Fact]
    public void A_beat_value_equal_to_the_property_ends_the_beat_in_its_first_step()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var member = Member<SynchronizePosition>(obj, m => (m.beatPos, m.restPos) = (0, 0));
        rig.Live(obj, member);

        // The flag is already down after the frame of the crossing, one frame sooner than for a
        // beat with a time of zero that has a distance to cover.
        rig.Frames(0, 20);

        Assert.False(member.m_isBeat);
    }

    [Fact]
    public void Scale_on_one_axis_eases_that_axis_and_holds_the_others_at_rest()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        // The beat scale is 2 on all axes, so x or z would visibly leave 1 if the axis choice were
        // ignored.
        var member = Member<SynchronizeScale>(obj, m => (m._ScaleOnAxis, m.beatScale, m.restScale) = (Axiss.y, new Vector3(2), Vector3.One));
        rig.Live(obj, member);

        // The second frame starts the beat and the third is the first step of easing, so y stands
        // at 1 + 0.370 while x and z are exactly 1.
        rig.Frames(0, 20, 20);
        Assert.Equal(new Vector3(1, 1 + (1 / 30f / TimeToBeat), 1), obj.Transform.LocalScale);

        // The easing ends on its time although x and z never show the target; then all three sink towards rest.
        rig.Frames(20, 20, 20, 20);
        Assert.False(member.m_isBeat);
        // The last of the frames already sinks, which is why y must be strictly below 2. For x and
        // z the way to rest has length zero, so they can be compared exactly.
        var s = obj.Transform.LocalScale;
        Assert.True(s.Y > 1 && s.Y < 2 && s.X == 1 && s.Z == 1, $"scale {s}");
    }

    [Fact]
    public void A_2D_light_is_never_changed_and_its_beat_ends_at_once()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var light = obj.AddComponent<Light2D>();
        light.Intensity = 0.5f;
        // Neither the beat value 5 nor the rest value 0 matches the light's 0.5, so a write from
        // either phase would show in the final check.
        var member = Member<SynchronizeLight>(obj, m => (m._LigthType, m.beatIntensity, m.restIntensity) = (LightType._2D, 5, 0));
        rig.Live(obj, member);

        rig.Frames(0, 20);
        Assert.False(member.m_isBeat);
        // These levels add a fall, quiet frames and a second rise, so the light is watched through
        // rest as well as through further crossings.
        rig.Frames(20, 0, 0, 20, 20);
        Assert.Equal(0.5f, light.Intensity);
    }

    [Fact]
    public void Particle_size_on_all_axes_eases_x_then_y_and_z_a_frame_each_on_one_timer()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var particles = obj.AddComponent<ParticleSystem>();
        // The module is fetched once and read after each frame, which works because it is a live
        // view of the particle system and not a copy.
        var sizes = particles.SizeOverLifetime;
        var member = Member<SynchronizeParticleSize>(obj, m => (m._SelectAxis, m.beatSize, m.restSize) = (Axis.XYZ, 3, 1));
        rig.Live(obj, member);

        // The first step of the beat is spent here, so the recorded list begins with the first
        // frame in which x moves.
        rig.Frames(0, 20);
        var steps = new List<(float X, float Y, float Z, bool Beat)>();
        for (var i = 0; i < 6; i++)
        {
            rig.Frame(20);
            steps.Add((sizes.XMultiplier, sizes.YMultiplier, sizes.ZMultiplier, member.m_isBeat));
        }

        // Only x is eased, through 1.741 and 2.481 to 3. By then the shared timer has run out, so
        // y and z each reach 3 in a single frame, and a sixth frame clears the flag. A beat on all
        // axes thus lasts two frames longer than on one.
        Assert.Equal(
            [
                (1 + (2 * (1 / 30f / TimeToBeat)), 1, 1, true),
                (1 + (2 * (2 / 30f / TimeToBeat)), 1, 1, true),
                (3, 1, 1, true),
                (3, 3, 1, true),
                (3, 3, 3, true),
                (3, 3, 3, false),
            ],
            steps,
            new RoundedSteps());
    }

    /// <summary>
    /// Only x passes through fractions and gets a tolerance; y, z and the flag have to match
    /// exactly.
    /// </summary>
    private sealed class RoundedSteps : IEqualityComparer<(float X, float Y, float Z, bool Beat)>
    {
        public bool Equals((float X, float Y, float Z, bool Beat) a, (float X, float Y, float Z, bool Beat) b) =>
            MathF.Abs(a.X - b.X) < 1e-4 && a.Y == b.Y && a.Z == b.Z && a.Beat == b.Beat;

        /// <summary>
        /// Two values equal within a tolerance must share a hash code, and a constant is the simple
        /// way to guarantee that.
        /// </summary>
        public int GetHashCode((float X, float Y, float Z, bool Beat) obj) => 0;
    }

    [Fact]
    public void Bloom_detects_beats_drives_nothing_and_ends_each_beat_a_frame_later()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        // Member still sets the usual easing time of 0.09 s, yet the beat does not wait for it:
        // the flag falls in the next frame, not after three steps of easing.
        var member = Member<SynchronizeBloom>(obj, _ => { });
        rig.Live(obj, member);

        rig.Frames(0, 20);
        Assert.True(member.m_isBeat);
        rig.Frame(20);
        Assert.False(member.m_isBeat);
    }

    [Fact]
    public void Spawned_size_reaches_the_renderer_a_frame_late()
    {
        using var rig = new BeatRig();
        var obj = rig.Object();
        var particles = obj.AddComponent<ParticleSystem>();
        // An easing time of zero takes the size from 0.01 to 0.2 in the frame of the beat, so any
        // delay seen at the renderer is not caused by easing.
        var member = Member<SynchronizeParticleSpwamedSize>(obj, m => (m.size, m.beatSize, m.restSize, m.timeToBeat) = (0.01f, 0.2f, 0.01f, 0));
        rig.Live(obj, member);

        rig.Frames(0, 20);
        Assert.Equal(0.2f, member.size);
        // The renderer still holds the size from before the beat and receives 0.2 in the following
        // frame. Changing the order in which the member eases and hands over its size would break
        // this check.
        Assert.Equal(0.01f, particles.Renderer.MinParticleSize);
        rig.Frame(20);
        Assert.Equal(0.2f, particles.Renderer.MinParticleSize);
    }

    [Fact]
    public void Vibration_shakes_about_the_start_place_within_its_amount_and_the_same_way_each_time()
    {
        // Each call builds a new rig and new objects, so equal lists mean that the shaking repeats
        // from a fresh start and does not depend on earlier runs.
        List<Vector3> Shake()
        {
            using var rig = new BeatRig();
            var root = rig.Object("theme");
            var obj = rig.Object("shaker");
            // The shaker sits under a parent and its local position is set after the move, so the
            // checks below are about the place within the theme.
            obj.SetParent(root, keepWorldPosition: false);
            obj.Transform.LocalPosition = new Vector3(10, 20, 3);
            var member = Member<SynchronizeVibration>(obj, m => (m.beatVibration, m.restVibration) = (8, 0));
            rig.Live(root, member);
            var seen = new List<Vector3>();
            // The level crosses the threshold upwards in the second frame and downwards in the
            // sixth, so the list covers both crossings and the frames after them.
            foreach (var level in new float[] { 0, 20, 20, 20, 20, 0, 0, 0 })
            {
                rig.Frame(level);
                seen.Add(obj.Transform.LocalPosition);
            }

            return seen;
        }

        var first = Shake();
        Assert.Equal(first, Shake());
        // The extra 0.001 absorbs float rounding at the full amount of 8. Depth must not change at
        // all.
        Assert.All(first, p => Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(10, 20)) <= 8.001f && p.Z == 3, $"{p}"));
        // A shaker that never moved would pass the distance limit, so at least one position has to
        // be more than 1 away from the start.
        Assert.Contains(first, p => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(10, 20)) > 1);
    }
}
