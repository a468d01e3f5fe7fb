using System.Numerics;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>Shapes of a tween between two keys; sampled into linear keys, since curves interpolate linearly.</summary>
public enum Ease
{
    Linear,
    InCubic,
    OutCubic,
    InOutSine,
    OutBack,
    OutBounce,
    OutElastic,
}

/// <summary>
/// Builds an animation clip in code: tracks on members of objects below a root, tweens sampled into
/// keys, and events calling the root's animation event handlers.
/// </summary>
public sealed class ClipBuilder
{
    private readonly SceneObject _root;
    private readonly List<Track> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    public ClipBuilder(SceneObject root, string name, float length, bool loop = false)
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The anchored position of an object (its pivot relative to its anchors).</summary>
    public Track Position(SceneObject o) => TrackFor(o, "Transform", nameof(Transform.AnchoredPosition), 2);

    /// <summary>The local position (x, y, z) of an object.</summary>
    public Track LocalPosition(SceneObject o) => TrackFor(o, "Transform", nameof(Transform.LocalPosition), 3);

    /// <summary>The local scale; <see cref="Track.Tween(float, float, float, float, Ease, int)"/> sets x and y alike.</summary>
    public Track Scale(SceneObject o) => TrackFor(o, "Transform", nameof(Transform.LocalScale), 3);

    /// <summary>The rotation as Euler angles; one number tweens the angle about the view axis.</summary>
    public Track Rotation(SceneObject o) => TrackFor(o, "Transform", nameof(Transform.LocalEulerAngles), 3);

    /// <summary>The colour of a graphic (image or text).</summary>
    public Track Color(Graphic g) => TrackFor(g.SceneObject, g.GetType().Name, nameof(Graphic.Color), 4);

    public Track Fill(Image image) => TrackFor(image.SceneObject, nameof(Image), nameof(Image.FillAmount), 1);

    /// <summary>Whether the object is active; its keys always step.</summary>
    public Track Active(SceneObject o) => TrackFor(o, "SceneObject", "Active", 1);

    /// <summary>Shows the object only from <paramref name="from"/> until <paramref name="to"/>.</summary>
    public ClipBuilder Visible(SceneObject o, float from, float to)
    {
        var t = Active(o);
        if (from > 0)
        {
            t.Set(0, false);
        }

        t.Set(from, true);
        if (to < Length)
        {
            t.Set(to, false);
        }

        return this;
    }

    /// <summary>Calls the handler of that name on the root's components at a time of the clip.</summary>
    public ClipBuilder Event(float time, string functionName)
    {
        _events.Add(new AnimationEvent(time, functionName));
        return this;
    }

    /// <summary>Whether the clip has a track on that member.</summary>
    public bool Has(string path, string component, string member) =>
        _tracks.Any(t => t.Path == path && t.Component == component && t.Member == member);

    internal IEnumerable<Track> Tracks => _tracks;

    internal Track TrackFor(SceneObject o, string component, string member, int width)
    {
        var path = Ui.PathBelow(_root, o);
        var track = _tracks.FirstOrDefault(t => t.Path == path && t.Component == component && t.Member == member);
        if (track == null)
        {
            track = new Track(this, o, path, component, member, width);
            _tracks.Add(track);
        }

        return track;
    }

    public AnimationClip Build()
    {
        var clip = new AnimationClip(Name, Length, Loop);
        foreach (var t in _tracks)
        {
            if (t.Keys.Count > 0)
            {
                clip.Curves.Add(new AnimationCurve(t.Path, t.Component, t.Member, [.. t.Keys.OrderBy(k => k.Time)]));
            }
        }

        // Stable order: at a shared time, events keep the order they were added in.
        clip.Events.AddRange(_events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e));
        return clip;
    }

    /// <summary>The eased fraction for a linear fraction u in 0..1.</summary>
    public static float Apply(Ease ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        switch (ease)
        {
            case Ease.InCubic:
                return u * u * u;
            case Ease.OutCubic:
                var v = 1 - u;
                return 1 - (v * v * v);
            case Ease.InOutSine:
                return (1 - MathF.Cos(MathF.PI * u)) / 2;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + (c3 * MathF.Pow(u - 1, 3)) + (c1 * MathF.Pow(u - 1, 2));
            case Ease.OutBounce:
                const float n = 7.5625f, d = 2.75f;
                if (u < 1 / d)
                {
                    return n * u * u;
                }

                if (u < 2 / d)
                {
                    u -= 1.5f / d;
                    return (n * u * u) + 0.75f;
                }

                if (u < 2.5 / d)
                {
                    u -= 2.25f / d;
                    return (n * u * u) + 0.9375f;
                }

                u -= 2.625f / d;
                return (n * u * u) + 0.984375f;
            case Ease.OutElastic:
                return u is 0 or 1 ? u : (MathF.Pow(2, -10 * u) * MathF.Sin(((u * 10) - 0.75f) * (2 * MathF.PI / 3))) + 1;
            default:
                return u;
        }
    }

    /// <summary>The keys of one member, added in any order; the clip sorts them by time.</summary>
    public sealed class Track
    {
        private readonly ClipBuilder _clip;

        internal Track(ClipBuilder clip, SceneObject target, string path, string component, string member, int width)
        {
            _clip = clip;
            Target = target;
            Path = path;
            Component = component;
            Member = member;
            Width = width;
        }

        public SceneObject Target { get; }

        public string Path { get; }

        public string Component { get; }

        public string Member { get; }

        /// <summary>How many numbers a key holds.</summary>
        public int Width { get; }

        internal List<Keyframe> Keys { get; } = [];

        /// <summary>A key at a time; a second key at the same time makes a step.</summary>
        public Track Set(float time, params float[] value)
        {
            if (value.Length != Width)
            {
                throw new ArgumentException($"{Member} of '{Path}' takes {Width} numbers, not {value.Length}", nameof(value));
            }

            if (time < 0 || time > _clip.Length + 1e-4f)
            {
                throw new ArgumentOutOfRangeException(nameof(time), $"{time} s is outside the clip '{_clip.Name}' of {_clip.Length} s");
            }

            Keys.Add(new Keyframe
            {
                Time = time,
                Value = value,
                Interpolation = Member == "Active" ? KeyInterpolation.Constant : KeyInterpolation.Linear,
            });
            return this;
        }

        public Track Set(float time, bool value) => Set(time, value ? 1f : 0f);

        public Track Set(float time, Vector2 value) => Set(time, value.X, value.Y);

        public Track Set(float time, Color value) => Set(time, value.R, value.G, value.B, value.A);

        /// <summary>A single number: the angle for rotations, x and y for scales, the value for fills.</summary>
        public Track Set(float time, float value) => Width switch
        {
            1 => Set(time, [value]),
            3 when Member == nameof(Transform.LocalEulerAngles) => Set(time, 0f, 0f, value),
            3 => Set(time, value, value, 1f),
            _ => throw new ArgumentException($"{Member} of '{Path}' takes {Width} numbers", nameof(value)),
        };

        public Track Tween(float t0, float t1, Vector2 from, Vector2 to, Ease ease = Ease.Linear, int steps = 8) =>
            Sampled(t0, t1, ease, steps, u => Set(u.Time, Vector2.Lerp(from, to, u.Fraction)));

        public Track Tween(float t0, float t1, float from, float to, Ease ease = Ease.Linear, int steps = 8) =>
            Sampled(t0, t1, ease, steps, u => Set(u.Time, from + ((to - from) * u.Fraction)));

        public Track Tween(float t0, float t1, Color from, Color to, Ease ease = Ease.Linear, int steps = 8) =>
            Sampled(t0, t1, ease, steps, u => Set(u.Time, new Color(
                from.R + ((to.R - from.R) * u.Fraction),
                from.G + ((to.G - from.G) * u.Fraction),
                from.B + ((to.B - from.B) * u.Fraction),
                from.A + ((to.A - from.A) * u.Fraction))));

        /// <summary>Keys of a function of time from t0 to t1, at most every <paramref name="spacing"/> seconds.</summary>
        public Track Curve(float t0, float t1, float spacing, Func<float, float[]> value)
        {
            var n = Math.Max(1, (int)MathF.Ceiling((t1 - t0) / spacing));
            for (var i = 0; i <= n; i++)
            {
                var t = t0 + ((t1 - t0) * i / n);
                Set(t, value(t));
            }

            return this;
        }

        private Track Sampled(float t0, float t1, Ease ease, int steps, Action<(float Time, float Fraction)> key)
        {
            var n = ease == Ease.Linear ? 1 : Math.Max(2, steps);
            for (var i = 0; i <= n; i++)
            {
                var u = (float)i / n;
                key((t0 + ((t1 - t0) * u), Apply(ease, u)));
            }

            return this;
        }
    }
}
