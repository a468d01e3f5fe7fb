using System.Numerics;
using Scenery.Mathematics;

namespace AudioSynchronizer;

/// <summary>
/// The clamped lerp and the end tests of the beat easings: a + (b - a) × t with t clamped to [0, 1],
/// component by component; numbers are equal only when they are the same, vectors and colours when the sum
/// of the squared differences of their components is below 1e-10.
/// </summary>
public static class BeatLerp
{
    public const float Tolerance = 1e-10f;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * Clamp(t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * Clamp(t));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Clamp(t);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static bool Same(float a, float b) => a == b;

    public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Tolerance;

    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Tolerance;

    public static bool Same(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return (r * r) + (g * g) + (bl * bl) + (al * al) < Tolerance;
    }

    private static float Clamp(float t) => Math.Clamp(t, 0f, 1f);
}
