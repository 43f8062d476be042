using System.Numerics;

namespace Palmstorm.Game.Enemies;

/// <summary>One ragdoll body's local pose at the start of a stand-up and as last written by the blend.</summary>
public struct RagdollBoneTransform
{
    public Vector3 prevPosition;
    public Vector3 storedPosition;
    public Quaternion prevRotation;
    public Quaternion storedRotation;
}
