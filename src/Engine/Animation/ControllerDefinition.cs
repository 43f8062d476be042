/*
 * Turns an editable controller into index-based tables. Compile first stores the parameters, then
 * takes the layers one by one: the states, whose clips are bound to channels as they are met, and
 * then the transitions between them. Layer masks come last, once the list of paths is complete.
 * FindParameter gives the index that blend trees and conditions store, while PathIndex and Channel
 * return the existing index for a repeated entry and append otherwise. AnimatorController caches
 * the result until Invalidate drops it.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// The compiled, shared form of a controller: names hashed, states and parameters as indices, and every
/// animated value of every clip given a channel, so that animators evaluate with arrays only.
/// </summary>
internal sealed class ControllerDefinition
{
    /// <summary>
    /// Each curve path appears once; the path arrays below and a layer's PathMask refer to it by
    /// index.
    /// </summary>
    public string[] Paths = [];
    /// <summary>
    /// Maps a position channel to an index in Paths. If one clip moves Hips and Arm and the next
    /// only Arm, Paths is [Hips, Arm], this is [0, 1], and the second clip's curve gets channel 1.
    /// </summary>
    public int[] PositionPath = [];
    public int[] RotationPath = [];
    public int[] ScalePath = [];
    public int[] FloatPath = [];
    /// <summary>
    /// Parallel to FloatPath: a float channel is a distinct pair of path and property hash, so one
    /// path can own several.
    /// </summary>
    public int[] FloatProperty = [];
    public string[] FloatPropertyName = [];
    public ClipBinding[] Clips = [];
    public int[] ParameterHashes = [];
    public AnimatorControllerParameterType[] ParameterTypes = [];
    /// <summary>
    /// Parallel to ParameterHashes, with one float whatever the type: ints are converted, bools and
    /// triggers become 1 or 0.
    /// </summary>
    public float[] ParameterDefaults = [];
    public LayerDefinition[] Layers = [];

    /// <summary>Scratch for blend-tree weights; evaluation is single-threaded and uses it immediately.</summary>
    public float[] TreeWeights = [];

    /// <summary>
    /// Linear search by hash; returns -1 when nothing matches, which Compile uses to detect unknown
    /// names.
    /// </summary>
    public int FindParameter(int hash)
    {
        var hashes = ParameterHashes;
        for (var i = 0; i < hashes.Length; i++)
        {
            if (hashes[i] == hash)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Also changes the source clips: null curve and key arrays become empty, and keys out of order
    /// are sorted in place.
    /// </summary>
    public static ControllerDefinition Compile(AnimatorController controller, Log log)
    {
        var def = new ControllerDefinition();
        var label = controller.Name.Length > 0 ? controller.Name : "animator controller";

        var hashes = new List<int>();
        var types = new List<AnimatorControllerParameterType>();
        var defaults = new List<float>();
        foreach (var p in controller.Parameters)
        {
            var h = MathUtil.StringToHash(p.Name);
            // Duplicates are judged by hash, since FindParameter sees only the hash. Skipping
            // before the three adds keeps the lists parallel.
            if (hashes.Contains(h))
            {
                log.Warning($"{label}: parameter '{p.Name}' is declared twice; the first one is kept");
                continue;
            }
            hashes.Add(h);
            types.Add(p.Type);
            defaults.Add(p.Type switch
            {
                AnimatorControllerParameterType.Float => p.DefaultFloat,
                AnimatorControllerParameterType.Int => p.DefaultInt,
                _ => p.DefaultBool ? 1f : 0f,
            });
        }
        // Must be set before the layers are compiled: FindParameter reads this array, and while it
        // is empty each tree and condition would count as using an unknown parameter.
        def.ParameterHashes = [.. hashes];
        def.ParameterTypes = [.. types];
        def.ParameterDefaults = [.. defaults];

        var paths = new List<string>();
        var pos = new List<int>();
        var rot = new List<int>();
        var scale = new List<int>();
        var floatPath = new List<int>();
        var floatProp = new List<int>();
        var floatName = new List<string>();
        var clips = new List<ClipBinding>();
        // Keyed by reference, so two clip objects with equal content still get separate bindings.
        var clipIndex = new Dictionary<AnimationClip, int>(ReferenceEqualityComparer.Instance);

        // Returns the clip's index in Clips, binding it on first use, so a clip shared by several
        // states is sorted and bound once.
        int ClipIndex(AnimationClip clip)
        {
            if (clipIndex.TryGetValue(clip, out var index))
                return index;
            // Nulls are replaced first because ClipKeysInOrder and the loops below walk both
            // arrays without a check.
            clip.TransformCurves ??= [];
            clip.FloatCurves ??= [];
            if (!ClipKeysInOrder(clip))
                log.Warning($"{label}: clip '{clip.Name}' has keys out of time order; they were sorted");
            var b = new ClipBinding(clip, clip.TransformCurves.Length, clip.FloatCurves.Length);
            for (var i = 0; i < clip.TransformCurves.Length; i++)
            {
                var c = clip.TransformCurves[i];
                // The path is registered even if the curve has no keys at all; only the channels
                // depend on keys.
                var path = PathIndex(paths, c.Path ?? string.Empty);
                b.PositionChannel[i] = c.Position is { Length: > 0 } ? Channel(pos, path) : -1;
                b.RotationChannel[i] = c.Rotation is { Length: > 0 } ? Channel(rot, path) : -1;
                b.ScaleChannel[i] = c.Scale is { Length: > 0 } ? Channel(scale, path) : -1;
            }
            for (var i = 0; i < clip.FloatCurves.Length; i++)
            {
                var c = clip.FloatCurves[i];
                if (c.Keys is not { Length: > 0 })
                {
                    b.FloatChannel[i] = -1;
                    continue;
                }
                var path = PathIndex(paths, c.Path ?? string.Empty);
                var prop = MathUtil.StringToHash(c.Property ?? string.Empty);
                // Looks for an existing pair of path and property. If there is none, the next
                // channel is the current count, taken before the four-list bookkeeping grows: with
                // two channels present, the new one is 2.
                var ch = -1;
                for (var k = 0; k < floatPath.Count; k++)
                {
                    if (floatPath[k] == path && floatProp[k] == prop)
                        ch = k;
                }
                if (ch < 0)
                {
                    ch = floatPath.Count;
                    floatPath.Add(path);
                    floatProp.Add(prop);
                    floatName.Add(c.Property ?? string.Empty);
                }
                b.FloatChannel[i] = ch;
            }
            index = clips.Count;
            clips.Add(b);
            clipIndex[clip] = index;
            return index;
        }

        var layers = new List<LayerDefinition>();
        var maxChildren = 0;
        foreach (var layer in controller.Layers)
        {
            var ld = new LayerDefinition { Name = layer.Name, Weight = layers.Count == 0 ? 1f : layer.Weight };
            var states = new StateDefinition[layer.States.Count];
            for (var s = 0; s < states.Length; s++)
            {
                var src = layer.States[s];
                var sd = new StateDefinition
                {
                    Name = src.Name,
                    ShortNameHash = MathUtil.StringToHash(src.Name),
                    FullPathHash = MathUtil.StringToHash(layer.Name + "." + src.Name),
                    Speed = src.Speed,
                };
                // A tree with an empty child list falls through to the state's own clip. One whose
                // children all lack clips stays in this branch, with empty arrays.
                if (src.BlendTree is { Children.Count: > 0 } tree)
                {
                    var children = new List<BlendTreeChild>();
                    foreach (var c in tree.Children)
                    {
                        if (c.Clip != null)
                            children.Add(c);
                    }
                    // Sorts the new list, not the controller's. Thresholds 5, 0, 2 become 0, 2, 5,
                    // and clips and speeds are copied in that same order, so one index fits all
                    // three arrays.
                    children.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
                    sd.Thresholds = new float[children.Count];
                    sd.TreeClips = new int[children.Count];
                    sd.TreeSpeeds = new float[children.Count];
                    for (var c = 0; c < children.Count; c++)
                    {
                        sd.Thresholds[c] = children[c].Threshold;
                        sd.TreeClips[c] = ClipIndex(children[c].Clip!);
                        sd.TreeSpeeds[c] = children[c].Speed;
                    }
                    sd.TreeParameter = def.FindParameter(MathUtil.StringToHash(tree.Parameter));
                    if (sd.TreeParameter < 0)
                        log.Warning($"{label}: blend tree of state '{src.Name}' uses unknown parameter '{tree.Parameter}'; its first clip plays");
                    // TreeWeights is shared by all trees, so it takes the size of the largest:
                    // trees of 3 and 5 children give 5.
                    maxChildren = Math.Max(maxChildren, children.Count);
                    // Without an override, the clip with the lowest threshold decides looping for
                    // the whole tree.
                    sd.Loop = src.Loop ?? (children.Count > 0 && children[0].Clip!.Loop);
                }
                else if (src.Clip != null)
                {
                    sd.Clip = ClipIndex(src.Clip);
                    sd.Loop = src.Loop ?? src.Clip.Loop;
                }
                else
                {
                    sd.Loop = src.Loop ?? false;
                }
                states[s] = sd;
            }
            ld.States = states;
            // Index 0 is the fallback for an empty or unknown name. The loop does not stop at a
            // match, so among states of equal name the last is taken.
            var defaultState = 0;
            for (var s = 0; s < states.Length; s++)
            {
                if (states[s].Name == layer.DefaultState)
                    defaultState = s;
            }
            if (layer.DefaultState.Length > 0 && states.Length > 0 && states[defaultState].Name != layer.DefaultState)
                log.Warning($"{label}: layer '{layer.Name}' has no default state '{layer.DefaultState}'; '{states[0].Name}' is used");
            ld.DefaultState = defaultState;
            // A second pass, because a transition may lead to a state later in the list and needs
            // its index.
            for (var s = 0; s < states.Length; s++)
                states[s].Transitions = CompileTransitions(layer.States[s].Transitions, layer, states, def, log, label, layer.States[s].Name);
            ld.AnyState = CompileTransitions(layer.AnyStateTransitions, layer, states, def, log, label, "Any State");
            layers.Add(ld);
        }

        if (layers.Count == 0)
            log.Warning($"{label}: has no layers; animators using it do nothing");

        def.Paths = [.. paths];
        def.PositionPath = [.. pos];
        def.RotationPath = [.. rot];
        def.ScalePath = [.. scale];
        def.FloatPath = [.. floatPath];
        def.FloatProperty = [.. floatProp];
        def.FloatPropertyName = [.. floatName];
        def.Clips = [.. clips];
        def.Layers = [.. layers];
        def.TreeWeights = new float[maxChildren];

        // Waits until all layers have added their paths, so that the flags cover each index in
        // Paths. It starts at 1, so a mask on the base layer has no effect. The objects in layers
        // are also those in def.Layers, so setting PathMask here reaches both.
        for (var l = 1; l < layers.Count; l++)
        {
            var mask = controller.Layers[l].Mask;
            if (mask is not { Length: > 0 })
                continue;
            var included = new bool[paths.Count];
            for (var p = 0; p < paths.Count; p++)
            {
                foreach (var m in mask)
                {
                    // Matches the named bone and its descendants: "Arm" includes "Arm" and
                    // "Arm/Hand" but not "Armor", as the character after the prefix must be a
                    // slash.
                    if (paths[p] == m || (paths[p].StartsWith(m, StringComparison.Ordinal) && paths[p].Length > m.Length && paths[p][m.Length] == '/'))
                        included[p] = true;
                }
            }
            layers[l].PathMask = included;
        }
        return def;
    }

    /// <summary>
    /// Resolves names to indices and keeps the source order. A transition with an unknown
    /// destination, an unknown parameter or nothing to fire it is logged and left out, so the
    /// result can be shorter than the source.
    /// </summary>
    private static TransitionDefinition[] CompileTransitions(List<AnimatorTransition> source, AnimatorControllerLayer layer,
        StateDefinition[] states, ControllerDefinition def, Log log, string label, string from)
    {
        var result = new List<TransitionDefinition>();
        foreach (var t in source)
        {
            var dest = -1;
            for (var s = 0; s < states.Length; s++)
            {
                if (states[s].Name == t.Destination)
                    dest = s;
            }
            if (dest < 0)
            {
                log.Warning($"{label}: transition from '{from}' in layer '{layer.Name}' leads to unknown state '{t.Destination}'; ignored");
                continue;
            }
            var conditions = new ConditionDefinition[t.Conditions.Count];
            var valid = true;
            for (var c = 0; c < conditions.Length; c++)
            {
                var src = t.Conditions[c];
                var p = def.FindParameter(MathUtil.StringToHash(src.Parameter));
                if (p < 0)
                {
                    log.Warning($"{label}: transition from '{from}' to '{t.Destination}' tests unknown parameter '{src.Parameter}'; ignored");
                    // One unknown parameter drops the whole transition; dropping just the
                    // condition would let it fire more easily than authored.
                    valid = false;
                    break;
                }
                conditions[c] = new ConditionDefinition { Mode = src.Mode, Parameter = p, Threshold = src.Threshold };
            }
            if (!valid)
                continue;
            if (conditions.Length == 0 && !t.HasExitTime)
            {
                log.Warning($"{label}: transition from '{from}' to '{t.Destination}' has neither conditions nor exit time; ignored");
                continue;
            }
            // A negative duration is raised to 0; the other values are taken as they are.
            result.Add(new TransitionDefinition
            {
                Destination = dest,
                Conditions = conditions,
                HasExitTime = t.HasExitTime,
                ExitTime = t.ExitTime,
                Duration = MathF.Max(0f, t.Duration),
                FixedDuration = t.FixedDuration,
                Offset = t.Offset,
                CanTransitionToSelf = t.CanTransitionToSelf,
            });
        }
        return [.. result];
    }

    // Sampling searches keys by time, so loaded data with keys out of order is sorted once here.
    private static bool ClipKeysInOrder(AnimationClip clip)
    {
        var ordered = true;
        foreach (var c in clip.TransformCurves)
        {
            c.Position ??= [];
            c.Rotation ??= [];
            c.Scale ??= [];
            // The &= operator runs its right side even when ordered is already false. With && the
            // first unsorted array would leave the later ones unsorted.
            ordered &= SortByTime(c.Position, static k => k.Time);
            ordered &= SortByTime(c.Rotation, static k => k.Time);
            ordered &= SortByTime(c.Scale, static k => k.Time);
        }
        foreach (var c in clip.FloatCurves)
        {
            c.Keys ??= [];
            ordered &= SortByTime(c.Keys, static k => k.Time);
        }
        return ordered;
    }

    /// <summary>
    /// Returns true if the keys were already in order. Times 0, 2, 1 fail at the third key, so the
    /// whole array is sorted in place and false returned; equal times count as ordered.
    /// </summary>
    private static bool SortByTime<T>(T[] keys, Func<T, float> time)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            if (time(keys[i]) < time(keys[i - 1]))
            {
                Array.Sort(keys, (a, b) => time(a).CompareTo(time(b)));
                return false;
            }
        }
        return true;
    }

    private static int PathIndex(List<string> paths, string path)
    {
        var i = paths.IndexOf(path);
        if (i >= 0)
            return i;
        paths.Add(path);
        return paths.Count - 1;
    }

    /// <summary>
    /// A channel is the position of the path in the list, so curves of different clips on the same
    /// path share one. Position, rotation and scale each pass their own list and number separately.
    /// </summary>
    private static int Channel(List<int> channels, int path)
    {
        var i = channels.IndexOf(path);
        if (i >= 0)
            return i;
        channels.Add(path);
        return channels.Count - 1;
    }
}
