/*
 * Gathers keys per transform path and per path and property, then turns them into the arrays of an
 * AnimationClip. The flag and key methods change the builder and return it, so calls can be
 * chained; transform keys go through Get, which creates a path's three key lists on first use.
 * Ordering is left to Build, which sorts each list by time and then evens out the signs of the
 * rotation keys, a step that needs the sorted order.
 */
using System.Numerics;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Fluent construction of a clip in code: <c>new AnimationClipBuilder("Run", 0.8f).Looping()
/// .Rotation("Hips/LeftUpperLeg", 0f, new Vector3(-30, 0, 0)).Build()</c>. Keys may be added in any order.
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string name;
    private readonly float length;
    private readonly Dictionary<string, (List<Vector3Key> P, List<QuaternionKey> R, List<Vector3Key> S)> transforms = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths in the order of their first key. Build walks this list, so the curve order does not
    /// hang on how the dictionary enumerates.
    /// </summary>
    private readonly List<string> order = [];
    private readonly List<(string Path, string Property, List<FloatKey> Keys)> floats = [];
    private bool loop;
    private bool smooth;

    public AnimationClipBuilder(string name, float length)
    {
        this.name = name;
        // A negative length becomes 0, which makes the clip a single pose.
        this.length = MathF.Max(0f, length);
    }

    public AnimationClipBuilder Looping(bool value = true)
    {
        loop = value;
        return this;
    }

    public AnimationClipBuilder Smooth(bool value = true)
    {
        smooth = value;
        return this;
    }

    public AnimationClipBuilder Position(string path, float time, Vector3 value)
    {
        Get(path).P.Add(new Vector3Key(time, value));
        return this;
    }

    public AnimationClipBuilder Rotation(string path, float time, Quaternion value)
    {
        // Normalized on entry because Build compares signs with a dot product and slerp expects
        // unit quaternions; the value must not be zero, which has no direction.
        Get(path).R.Add(new QuaternionKey(time, Quaternion.Normalize(value)));
        return this;
    }

    /// <summary>Rotation key from Euler degrees (Z, then X, then Y).</summary>
    public AnimationClipBuilder Rotation(string path, float time, Vector3 eulerDegrees) =>
        Rotation(path, time, Mathematics.Rotation.Euler(eulerDegrees));

    public AnimationClipBuilder Scale(string path, float time, Vector3 value)
    {
        Get(path).S.Add(new Vector3Key(time, value));
        return this;
    }

    public AnimationClipBuilder Float(string path, string property, float time, float value)
    {
        // Both strings must match exactly for a key to join an existing curve; otherwise the key
        // starts a new one.
        for (var i = 0; i < floats.Count; i++)
        {
            if (floats[i].Path == path && floats[i].Property == property)
            {
                floats[i].Keys.Add(new FloatKey(time, value));
                return this;
            }
        }
        floats.Add((path, property, [new FloatKey(time, value)]));
        return this;
    }

    public AnimationClip Build()
    {
        var curves = new TransformCurve[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            // A path that was given only rotation keys still has its other two lists, so its
            // Position and Scale arrays come out empty, not null.
            var (p, r, s) = transforms[order[i]];
            curves[i] = new TransformCurve
            {
                Path = order[i],
                Position = Sorted(p, static k => k.Time),
                Rotation = AlignHemispheres(Sorted(r, static k => k.Time)),
                Scale = Sorted(s, static k => k.Time),
            };
        }
        var floatCurves = new FloatCurve[floats.Count];
        for (var i = 0; i < floats.Count; i++)
            floatCurves[i] = new FloatCurve { Path = floats[i].Path, Property = floats[i].Property, Keys = Sorted(floats[i].Keys, static k => k.Time) };
        return new AnimationClip { Name = name, Length = length, Loop = loop, Smooth = smooth, TransformCurves = curves, FloatCurves = floatCurves };
    }

    private (List<Vector3Key> P, List<QuaternionKey> R, List<Vector3Key> S) Get(string path)
    {
        if (!transforms.TryGetValue(path, out var entry))
        {
            entry = ([], [], []);
            transforms[path] = entry;
            // Added together with the dictionary entry, so a path occurs once here and Build can
            // look each one up without a check.
            order.Add(path);
        }
        return entry;
    }

    private static T[] Sorted<T>(List<T> keys, Func<T, float> time)
    {
        // Stable, so two keys at one time keep the order they were given in (a step).
        return keys.OrderBy(time).ToArray();
    }

    // Consecutive keys on opposite hemispheres would slerp the long way round.
    private static QuaternionKey[] AlignHemispheres(QuaternionKey[] keys)
    {
        // Each key is compared with the previous one after that one may have been flipped, so a
        // flip carries along the curve: q, -q, -q becomes q, q, q. Since q and -q are the same
        // rotation, the pose at each key does not change.
        for (var i = 1; i < keys.Length; i++)
        {
            if (Quaternion.Dot(keys[i - 1].Value, keys[i].Value) < 0f)
                keys[i].Value = -keys[i].Value;
        }
        return keys;
    }
}
