using Palmstorm.Engine.Content;

namespace Palmstorm.Engine.Animation;

/// <summary>Maps humanoid bones to transform paths below an animator's object (as built by <see cref="HumanoidRig"/>).</summary>
public sealed class HumanAvatar : DataAsset
{
    public HumanBone[] Bones { get; set; } = [];

    /// <summary>The path of a bone, or null when the avatar does not map it.</summary>
    public string? GetPath(HumanBodyBones bone)
    {
        foreach (var b in Bones)
        {
            if (b.Bone == bone)
                return b.Path;
        }
        return null;
    }

    public void SetPath(HumanBodyBones bone, string path)
    {
        for (var i = 0; i < Bones.Length; i++)
        {
            if (Bones[i].Bone == bone)
            {
                Bones[i].Path = path;
                return;
            }
        }
        Bones = [.. Bones, new HumanBone(bone, path)];
    }
}
