using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Animation;

/// <summary>A world with one animated object "Body" and a child bone "Bone".</summary>
internal sealed class AnimationFixture
{
    public AnimationFixture(AnimatorController controller)
    {
        World = new TestWorld();
        Body = World.Create("Body");
        Bone = World.Create("Bone", Body.Transform).Transform;
        Animator = Body.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public TestWorld World { get; }

    public GameObject Body { get; }

    public Transform Bone { get; }

    public Animator Animator { get; }

    /// <summary>A clip that holds the bone at x (and nothing else).</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f) =>
        new AnimationClipBuilder(name, length).Looping().Position("Bone", 0f, new Vector3(x, 0f, 0f)).Position("Bone", length, new Vector3(x, 0f, 0f)).Build();

    /// <summary>A controller whose base layer has one state per clip; the first is the default.</summary>
    public static AnimatorController Controller(params AnimationClip[] clips)
    {
        var c = new AnimatorController();
        var layer = c.AddLayer();
        foreach (var clip in clips)
            layer.AddState(clip.Name, clip);
        return c;
    }

    public int CurrentStateHash => Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;
}
