using System.Numerics;

namespace Palmstorm.Game.Hands.Model;

/// <summary>
/// One finger of the right hand in the wrist's frame (fingers along +Y, palm facing +Z, thumb towards -X):
/// where its first joint sits, how thick it is, its segment lengths and how far it curls when relaxed.
/// </summary>
internal readonly record struct FingerShape(string Name, Vector3 Base, float Radius, float L1, float L2, float L3,
    Vector3 RelaxedCurl, float SpreadShare)
{
    public float Length(int segment) => segment switch { 0 => L1, 1 => L2, _ => L3 };

    public float Curl(int segment) => segment switch { 0 => RelaxedCurl.X, 1 => RelaxedCurl.Y, _ => RelaxedCurl.Z };

    /// <summary>Segments thin a little towards the tip.</summary>
    public float SegmentRadius(int segment) => Radius * (1f - 0.07f * segment);
}
