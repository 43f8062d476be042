using System.Numerics;
using Palmstorm.Engine.Animation;

namespace Palmstorm.Game.Hands.Model;

/// <summary>
/// A key pose of the right hand in the hands' frame (viewer looks along +Z): where the wrist is, which way the
/// forearm and the fingers point, which way the palm faces, how much the fingers curl (1 relaxed, 0 straight)
/// and spread (degrees at the index), and how far the thumb stands out. <see cref="Key"/> writes it as bone
/// rotations for either hand.
/// </summary>
internal readonly record struct HandPose(Vector3 Wrist, Vector3 ForearmDirection, Vector3 FingerDirection, Vector3 PalmNormal,
    float Curl, float Spread, float ThumbOut)
{
    public void Key(AnimationClipBuilder clip, float time, HandSide side)
    {
        var forearm = Frame(ForearmDirection, PalmNormal);
        var elbow = Wrist - Vector3.Normalize(ForearmDirection) * HandShape.ForearmLength;
        var wrist = Quaternion.Inverse(forearm) * Frame(FingerDirection, PalmNormal);
        clip.Position(HandBones.Forearm, time, Mirror(elbow, side));
        clip.Rotation(HandBones.Forearm, time, Mirror(forearm, side));
        clip.Rotation(HandBones.Wrist, time, Mirror(wrist, side));
        for (var f = 0; f < HandShape.Fingers.Length; f++)
        {
            var finger = HandShape.Fingers[f];
            var thumb = f == HandShape.ThumbIndex;
            for (var s = 0; s < 3; s++)
            {
                var curl = Curl * finger.Curl(s);
                var q = Bend(curl);
                if (s == 0)
                    q = thumb ? ThumbBase(curl) : Spreading(Spread * finger.SpreadShare) * q;
                clip.Rotation(HandBones.Segment(f, s), time, Mirror(q, side));
            }
        }
    }

    // The thumb stands out towards the thumb side and turns its pad to face the fingers.
    private Quaternion ThumbBase(float curl) =>
        Spreading(ThumbOut) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f) * Bend(curl);

    /// <summary>A bone rotation whose +Y points along <paramref name="along"/> and +Z as near <paramref name="facing"/> as it can.</summary>
    public static Quaternion Frame(Vector3 along, Vector3 facing)
    {
        var y = Vector3.Normalize(along);
        var z = facing - y * Vector3.Dot(facing, y);
        z = z.LengthSquared() < 1e-8f ? Vector3.Cross(Vector3.UnitX, y) : Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Curling towards the palm: +Y tips towards +Z.</summary>
    public static Quaternion Bend(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Spreading in the palm's plane: positive turns a finger towards the thumb side.</summary>
    public static Quaternion Spreading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static Vector3 Mirror(Vector3 v, HandSide side) => side == HandSide.Right ? v : new Vector3(-v.X, v.Y, v.Z);

    /// <summary>The same turn seen in a mirror across the YZ plane.</summary>
    public static Quaternion Mirror(Quaternion q, HandSide side) => side == HandSide.Right ? q : new Quaternion(q.X, -q.Y, -q.Z, q.W);
}
