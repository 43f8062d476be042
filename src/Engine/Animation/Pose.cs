/*
 * Accumulates weighted samples of a controller's position, rotation, scale and float channels and
 * turns them into a finished pose. A cycle starts with Clear, adds motions through AddClip or
 * AddPose, and ends with Complete, which makes the sums usable as values. After that a pose can be
 * the source of AddPose, be filled by FillUntouched, or be layered with Override. A weight of 0
 * marks a channel as absent throughout, and poses used together must come from the same controller
 * definition so that their indices agree.
 */
using System.Numerics;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Values of every channel of a controller with their accumulated weights. Motions are added with weights
/// (blend trees, cross-fades), then <see cref="Complete"/> fills the missing share from the rest pose.
/// </summary>
internal sealed class Pose
{
    /// <summary>
    /// Each value array runs parallel to its weight array, indexed by channel. Until Complete has
    /// run, a value is a sum already multiplied by its weights; where the weight is 0 the value is
    /// stale and must not be read.
    /// </summary>
    public readonly Vector3[] Position;
    public readonly float[] PositionWeight;
    public readonly Quaternion[] Rotation;
    public readonly float[] RotationWeight;
    public readonly Vector3[] Scale;
    public readonly float[] ScaleWeight;
    public readonly float[] Float;
    public readonly float[] FloatWeight;

    public Pose(ControllerDefinition def)
    {
        Position = new Vector3[def.PositionPath.Length];
        PositionWeight = new float[Position.Length];
        Rotation = new Quaternion[def.RotationPath.Length];
        RotationWeight = new float[Rotation.Length];
        Scale = new Vector3[def.ScalePath.Length];
        ScaleWeight = new float[Scale.Length];
        Float = new float[def.FloatPath.Length];
        FloatWeight = new float[Float.Length];
    }

    /// <summary>
    /// Resetting the weights is enough: the first addition to a channel with weight 0 overwrites
    /// the old value instead of adding to it.
    /// </summary>
    public void Clear()
    {
        Array.Clear(PositionWeight);
        Array.Clear(RotationWeight);
        Array.Clear(ScaleWeight);
        Array.Clear(FloatWeight);
    }

    /// <summary>
    /// Copies the contents, not the array references, so this pose stays frozen while the other
    /// goes on changing. Weights are copied too, which keeps absent channels absent.
    /// </summary>
    public void CopyFrom(Pose other)
    {
        other.Position.CopyTo(Position, 0);
        other.PositionWeight.CopyTo(PositionWeight, 0);
        other.Rotation.CopyTo(Rotation, 0);
        other.RotationWeight.CopyTo(RotationWeight, 0);
        other.Scale.CopyTo(Scale, 0);
        other.ScaleWeight.CopyTo(ScaleWeight, 0);
        other.Float.CopyTo(Float, 0);
        other.FloatWeight.CopyTo(FloatWeight, 0);
    }

    /// <summary>
    /// Samples the clip at a time in clip seconds and adds the result to the bound channels. The
    /// binding's channel arrays are indexed like the clip's curve arrays; a negative channel means
    /// the curve is skipped without being sampled.
    /// </summary>
    public void AddClip(ClipBinding binding, float time, float weight)
    {
        if (weight <= 0f)
            return;
        var clip = binding.Clip;
        var smooth = clip.Smooth;
        var curves = clip.TransformCurves;
        for (var i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            var ch = binding.PositionChannel[i];
            if (ch >= 0)
                AddPosition(ch, CurveSampler.Sample(curve.Position, time, smooth), weight);
            ch = binding.RotationChannel[i];
            if (ch >= 0)
                AddRotation(ch, CurveSampler.Sample(curve.Rotation, time, smooth), weight);
            ch = binding.ScaleChannel[i];
            if (ch >= 0)
                AddScale(ch, CurveSampler.Sample(curve.Scale, time, smooth), weight);
        }
        var floats = clip.FloatCurves;
        for (var i = 0; i < floats.Length; i++)
        {
            var ch = binding.FloatChannel[i];
            if (ch >= 0)
                AddFloat(ch, CurveSampler.Sample(floats[i].Keys, time, smooth), weight);
        }
    }

    /// <summary>Adds the channels that <paramref name="other"/> has (a completed pose) with a weight.</summary>
    public void AddPose(Pose other, float weight)
    {
        if (weight <= 0f)
            return;
        for (var i = 0; i < Position.Length; i++)
        {
            // The source's weight only tells whether the channel exists; the amount added is the
            // weight argument. That is right only for a completed source, whose values are no
            // longer scaled by their weights.
            if (other.PositionWeight[i] > 0f)
                AddPosition(i, other.Position[i], weight);
        }
        for (var i = 0; i < Rotation.Length; i++)
        {
            if (other.RotationWeight[i] > 0f)
                AddRotation(i, other.Rotation[i], weight);
        }
        for (var i = 0; i < Scale.Length; i++)
        {
            if (other.ScaleWeight[i] > 0f)
                AddScale(i, other.Scale[i], weight);
        }
        for (var i = 0; i < Float.Length; i++)
        {
            if (other.FloatWeight[i] > 0f)
                AddFloat(i, other.Float[i], weight);
        }
    }

    /// <summary>Tops every touched channel up to weight 1 from <paramref name="rest"/> and normalises rotations.</summary>
    public void Complete(Pose rest)
    {
        for (var i = 0; i < Position.Length; i++)
        {
            var w = PositionWeight[i];
            if (w <= 0f)
                continue;
            // With w = 0.25, a sampled 4 is stored as 1; a rest value of 8 adds 6, giving 7. From
            // 0.9999 upwards the sum is divided instead, so motions whose weights total 2 are
            // averaged.
            Position[i] = w < 0.9999f ? Position[i] + rest.Position[i] * (1f - w) : Position[i] / w;
            PositionWeight[i] = 1f;
        }
        for (var i = 0; i < Rotation.Length; i++)
        {
            var w = RotationWeight[i];
            if (w <= 0f)
                continue;
            // Goes through AddRotation so that the rest rotation gets the same sign check as the
            // motions. Normalising afterwards takes the place of the division by w, since a
            // quaternion's scale carries no rotation.
            if (w < 0.9999f)
                AddRotation(i, rest.Rotation[i], 1f - w);
            Rotation[i] = Quaternion.Normalize(Rotation[i]);
            RotationWeight[i] = 1f;
        }
        for (var i = 0; i < Scale.Length; i++)
        {
            var w = ScaleWeight[i];
            if (w <= 0f)
                continue;
            Scale[i] = w < 0.9999f ? Scale[i] + rest.Scale[i] * (1f - w) : Scale[i] / w;
            ScaleWeight[i] = 1f;
        }
        for (var i = 0; i < Float.Length; i++)
        {
            var w = FloatWeight[i];
            if (w <= 0f)
                continue;
            Float[i] = w < 0.9999f ? Float[i] + rest.Float[i] * (1f - w) : Float[i] / w;
            FloatWeight[i] = 1f;
        }
    }

    /// <summary>Gives every channel no motion touched its rest value, so a state leaves no stale pose behind.</summary>
    public void FillUntouched(Pose rest)
    {
        // Looks only for weight 0, so it belongs after Complete: a channel with a partial sum
        // would be passed over and keep its scaled value.
        for (var i = 0; i < Position.Length; i++)
        {
            if (PositionWeight[i] <= 0f)
            {
                Position[i] = rest.Position[i];
                PositionWeight[i] = 1f;
            }
        }
        for (var i = 0; i < Rotation.Length; i++)
        {
            if (RotationWeight[i] <= 0f)
            {
                Rotation[i] = rest.Rotation[i];
                RotationWeight[i] = 1f;
            }
        }
        for (var i = 0; i < Scale.Length; i++)
        {
            if (ScaleWeight[i] <= 0f)
            {
                Scale[i] = rest.Scale[i];
                ScaleWeight[i] = 1f;
            }
        }
        for (var i = 0; i < Float.Length; i++)
        {
            if (FloatWeight[i] <= 0f)
            {
                Float[i] = rest.Float[i];
                FloatWeight[i] = 1f;
            }
        }
    }

    /// <summary>Override blend of a completed layer pose onto this completed pose, on the masked paths.</summary>
    public void Override(Pose layer, float weight, Pose rest, ControllerDefinition def, bool[]? pathMask)
    {
        // The mask is indexed by transform path, not by channel, hence the lookup through the
        // definition. Channels that the layer lacks or may not write keep what the layers below
        // gave them.
        for (var i = 0; i < Position.Length; i++)
        {
            if (layer.PositionWeight[i] <= 0f || (pathMask != null && !pathMask[def.PositionPath[i]]))
                continue;
            // A channel that no lower layer wrote blends from the rest value, because its stored
            // value may be left over from an earlier evaluation.
            var from = PositionWeight[i] > 0f ? Position[i] : rest.Position[i];
            Position[i] = Vector3.Lerp(from, layer.Position[i], weight);
            PositionWeight[i] = 1f;
        }
        for (var i = 0; i < Rotation.Length; i++)
        {
            if (layer.RotationWeight[i] <= 0f || (pathMask != null && !pathMask[def.RotationPath[i]]))
                continue;
            var from = RotationWeight[i] > 0f ? Rotation[i] : rest.Rotation[i];
            Rotation[i] = Quaternion.Slerp(from, layer.Rotation[i], weight);
            RotationWeight[i] = 1f;
        }
        for (var i = 0; i < Scale.Length; i++)
        {
            if (layer.ScaleWeight[i] <= 0f || (pathMask != null && !pathMask[def.ScalePath[i]]))
                continue;
            var from = ScaleWeight[i] > 0f ? Scale[i] : rest.Scale[i];
            Scale[i] = Vector3.Lerp(from, layer.Scale[i], weight);
            ScaleWeight[i] = 1f;
        }
        for (var i = 0; i < Float.Length; i++)
        {
            if (layer.FloatWeight[i] <= 0f || (pathMask != null && !pathMask[def.FloatPath[i]]))
                continue;
            var from = FloatWeight[i] > 0f ? Float[i] : rest.Float[i];
            // From 2 towards 6 at weight 0.25 gives 3; weight 1 replaces the lower value entirely.
            Float[i] = from + (layer.Float[i] - from) * weight;
            FloatWeight[i] = 1f;
        }
    }

    private void AddPosition(int ch, Vector3 v, float w)
    {
        // The weight is tested before it grows: a first sample replaces whatever Clear left in the
        // array, later ones add to it.
        Position[ch] = PositionWeight[ch] > 0f ? Position[ch] + v * w : v * w;
        PositionWeight[ch] += w;
    }

    private void AddRotation(int ch, Quaternion q, float w)
    {
        // Builds a weighted sum of quaternions that is not of unit length until Complete
        // normalises it. The sign test compares with the sum so far, so it is needed only from the
        // second sample on.
        if (RotationWeight[ch] > 0f)
        {
            // Keep the sum on one hemisphere, or opposite quaternions of one rotation would cancel.
            if (Quaternion.Dot(Rotation[ch], q) < 0f)
                q = -q;
            Rotation[ch] += q * w;
        }
        else
        {
            Rotation[ch] = q * w;
        }
        RotationWeight[ch] += w;
    }

    private void AddScale(int ch, Vector3 v, float w)
    {
        Scale[ch] = ScaleWeight[ch] > 0f ? Scale[ch] + v * w : v * w;
        ScaleWeight[ch] += w;
    }

    private void AddFloat(int ch, float v, float w)
    {
        Float[ch] = FloatWeight[ch] > 0f ? Float[ch] + v * w : v * w;
        FloatWeight[ch] += w;
    }
}
