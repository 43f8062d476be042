/*
 * Stateless helpers for interpolation, angles, directions and name hashing. Several guard
 * degenerate input, such as an empty range or a vector too short to have a direction, and return a
 * plain fallback instead of dividing by almost zero.
 */
using System.Numerics;

namespace Palmstorm.Engine.Mathematics;

/// <summary>Scalar and vector helpers in single precision, with the clamping conventions game code expects.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Works for a falling range too: from 10 to 0, the value 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Maps v from [fromMin, fromMax] onto [toMin, toMax] without clamping.</summary>
    public static float Remap(float v, float fromMin, float fromMax, float toMin, float toMax) =>
        fromMax == fromMin ? toMin : toMin + (v - fromMin) * (toMax - toMin) / (fromMax - fromMin);

    /// <summary>
    /// Returns the target itself once it is within reach, so repeated steps end on it exactly and
    /// do not swing around it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance grows with the larger value, about 0.001 at 1000. The tiny floor lets 0 match
    /// 0 under the strict comparison, but 0 and 1e-7 still differ.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>Angle difference in degrees wrapped to (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference of -340 wraps to 20; from 10 to 350 it is 340, which
        // becomes -20.
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Floor rounds down, so negative values wrap upwards: -30 with length 360 gives 330. The clamp
    /// catches rounding slips, and rounding can make the result equal to length.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        // The zero test matters when maxDistance is negative, where the first test fails and the
        // division would be by zero.
        if (len <= maxDistance || len == 0f)
            return target;
        return current + d / len * maxDistance;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 NormalizedOrZero(Vector2 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Spherical interpolation of directions (magnitudes interpolated linearly).</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        var la = a.Length();
        var lb = b.Length();
        if (la < Epsilon || lb < Epsilon)
            return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        // Rounding can push the dot product just past 1, for which Acos gives NaN.
        var dot = Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var theta = MathF.Acos(dot) * t;
        // The unit direction at right angles to na, in the plane of both vectors. It is zero when
        // they are parallel or opposite, and a straight blend takes over.
        var rel = NormalizedOrZero(nb - na * dot);
        if (rel == Vector3.Zero)
            return Vector3.Lerp(a, b, t);
        // Halfway between the X and Y axes theta is 45 degrees, giving about (0.707, 0.707, 0).
        var dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * LerpUnclamped(la, lb, t);
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        return MathF.Acos(Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Two-decimal text of a 2-vector, "(x.xx, y.yy)".</summary>
    public static string ToText(Vector2 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");

    /// <summary>Stable 32-bit hash of a name (FNV-1a), used for animator parameters and states.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, even in a checked build.
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                // The order of xor and multiply shapes the result; swapping them would change the
                // hashes.
                h ^= c;
                h *= 16777619u;
            }
            return (int)h;
        }
    }
}
