namespace Palmstorm.Engine.Animation;

/// <summary>One entry of an avatar: a humanoid bone and the path of its transform below the animator's object.</summary>
public struct HumanBone
{
    public HumanBodyBones Bone;
    public string Path;

    public HumanBone(HumanBodyBones bone, string path)
    {
        Bone = bone;
        Path = path;
    }
}
