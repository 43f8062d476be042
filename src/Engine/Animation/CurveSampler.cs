/*
 * Converts a state's progress into clip seconds and reads curve values at such a time. ClipTime
 * yields the seconds that the Sample overloads expect. Each overload returns the end value outside
 * the keys; otherwise Find picks the segment and its two keys are blended linearly, by slerp or
 * through CatmullRom. Key arrays must hold at least one key and be sorted by ascending time.
 */
using System.Numerics;

namespace Palmstorm.Engine.Animation;

/// <summary>Key lookup and interpolation for clip curves; times outside the keys hold the end values.</summary>
internal static class CurveSampler
{
    /// <summary>Local time in seconds of a clip for a state's normalised time (wrapped when looping).</summary>
    public static float ClipTime(AnimationClip clip, float normalizedTime, bool loop)
    {
        var length = clip.Length;
        if (length <= 0f)
            return 0f;
        if (loop)
        {
            // Subtracting the floor also wraps negative values forwards: 2.25 and -0.75 both give
            // 0.25, and exactly 1 gives 0.
            var f = normalizedTime - MathF.Floor(normalizedTime);
            return f * length;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * length;
    }

    public static Vector3 Sample(Vector3Key[] keys, float time, bool smooth)
    {
        if (keys.Length == 1 || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;
        // Both ends are handled above, so i is at most last - 1 and keys[i + 1] exists.
        var i = Find(keys, time);
        var k0 = keys[i];
        var k1 = keys[i + 1];
        var span = k1.Time - k0.Time;
        var t = span > 0f ? (time - k0.Time) / span : 0f;
        if (!smooth)
            return Vector3.Lerp(k0.Value, k1.Value, t);
        // The first and last segments lack an outer neighbour, so their own end key is repeated; a
        // looping clip does not borrow keys from its other end.
        var before = i > 0 ? keys[i - 1].Value : k0.Value;
        var after = i + 2 <= last ? keys[i + 2].Value : k1.Value;
        return CatmullRom(before, k0.Value, k1.Value, after, t);
    }

    public static Quaternion Sample(QuaternionKey[] keys, float time, bool smooth)
    {
        if (keys.Length == 1 || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;
        var i = Find(keys, time);
        var k0 = keys[i];
        var k1 = keys[i + 1];
        var span = k1.Time - k0.Time;
        var t = span > 0f ? (time - k0.Time) / span : 0f;
        if (smooth)
            t = t * t * (3f - 2f * t); // eases in and out of each key; cheap stand-in for a rotation spline
        return Quaternion.Slerp(k0.Value, k1.Value, t);
    }

    public static float Sample(FloatKey[] keys, float time, bool smooth)
    {
        if (keys.Length == 1 || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;
        var i = Find(keys, time);
        var k0 = keys[i];
        var k1 = keys[i + 1];
        var span = k1.Time - k0.Time;
        var t = span > 0f ? (time - k0.Time) / span : 0f;
        if (!smooth)
            return k0.Value + (k1.Value - k0.Value) * t;
        var before = i > 0 ? keys[i - 1].Value : k0.Value;
        var after = i + 2 <= last ? keys[i + 2].Value : k1.Value;
        // Spreads each scalar over a vector to share the one spline formula; the components stay
        // equal, so X is the result.
        return CatmullRom(new Vector3(before), new Vector3(k0.Value), new Vector3(k1.Value), new Vector3(after), t).X;
    }

    // Index of the last key at or before time; callers have handled the ends. The struct constraint keeps
    // the interface call from boxing.
    private static int Find<TKey>(TKey[] keys, float time)
        where TKey : struct, IKeyframe
    {
        // Keeps keys[lo] at or before time and keys[hi] after it. With keys at 0, 1.5 and 3 and
        // time 2, mid is 1, lo becomes 1 and the search ends. Of keys with equal times the last is
        // chosen, so duplicates act as a step.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].KeyTime <= time)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the slopes, so values in between can
    /// overshoot both keys.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
