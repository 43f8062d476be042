/*
 * Checks how a clip's curves turn into bone and component values. A test builds a clip, wraps it
 * in a fixture controller, calls Play with a normalized time and steps the world, then reads the
 * target. The order matters: Play only chooses the state and time, and the step writes the values.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tests.Animation;

public class ClipSamplingTests
{
    /// <summary>
    /// Position has keys at 0, 1 and 2 s but rotation only at 0 and 2 s, so normalized time 0.75
    /// (1.5 s) gives x 2, y 2 and a yaw of 67.5 degrees.
    /// </summary>
    private static AnimationClip Move(bool loop) => new AnimationClipBuilder("Move", 2f).Looping(loop)
        .Position("Bone", 0f, Vector3.Zero).Position("Bone", 1f, new Vector3(2f, 0f, 0f)).Position("Bone", 2f, new Vector3(2f, 4f, 0f))
        .Rotation("Bone", 0f, Quaternion.Identity).Rotation("Bone", 2f, Rotation.Euler(0f, 90f, 0f))
        .Build();

    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f)]
    [InlineData(false, 0.25f, 1f, 0f, 22.5f)]
    [InlineData(false, 0.5f, 2f, 0f, 45f)]
    [InlineData(false, 0.75f, 2f, 2f, 67.5f)]
    [InlineData(false, 1.5f, 2f, 4f, 90f)] // a clip that does not loop holds its last key
    [InlineData(true, 1.25f, 1f, 0f, 22.5f)] // a looping one wraps
    public void SamplesPositionsLinearlyAndRotationsBySlerp(bool loop, float normalizedTime, float x, float y, float yaw)
    {
        var f = new AnimationFixture(AnimationFixture.Controller(Move(loop)));
        f.Animator.Play("Move", 0, normalizedTime);
        // The first step after Play samples at the requested time itself; if it advanced the clock
        // first, x would already miss the four-decimal check.
        f.World.Step();

        Assert.Equal(x, f.Bone.LocalPosition.X, 4);
        Assert.Equal(y, f.Bone.LocalPosition.Y, 4);
        Assert.Equal(yaw, Rotation.Angle(Quaternion.Identity, f.Bone.LocalRotation), 2);
        // The angle above carries no sign, so the direction is checked apart: a positive yaw
        // swings +Z towards +X. The small tolerance admits the row without any turn.
        var axis = Vector3.Transform(Vector3.UnitZ, f.Bone.LocalRotation);
        Assert.True(axis.X >= -1e-4f, "the rotation turns towards +X about the up axis");
    }

    [Fact]
    public void SmoothClipPassesThroughItsKeys()
    {
        var clip = new AnimationClipBuilder("S", 3f).Smooth()
            .Position("Bone", 0f, Vector3.Zero).Position("Bone", 1f, Vector3.UnitX).Position("Bone", 2f, Vector3.Zero).Position("Bone", 3f, Vector3.UnitX)
            .Build();
        var f = new AnimationFixture(AnimationFixture.Controller(clip));
        f.Animator.Play("S", 0, 1f / 3f);
        f.World.Step();
        Assert.Equal(1f, f.Bone.LocalPosition.X, 4);

        // Half of 3 s is 1.5 s, between x 1 and x 0. The outer keys mirror each other, so the
        // curve crosses at 0.5.
        f.Animator.Play("S", 0, 0.5f);
        f.World.Step();
        Assert.Equal(0.5f, f.Bone.LocalPosition.X, 4); // midway between two symmetric keys
    }

    private sealed class Fader : Component, IAnimatedFloatTarget
    {
        private static readonly int AlphaHash = Animator.StringToHash("Alpha");

        /// <summary>
        /// Starts at 1 so that the expected 0.2, a quarter of the way from 0 to 0.8, has to come
        /// from the curve.
        /// </summary>
        public float Alpha { get; set; } = 1f;

        public bool HasAnimatedFloat(int propertyHash) => propertyHash == AlphaHash;

        /// <summary>
        /// The hash can be ignored here because HasAnimatedFloat accepts Alpha alone.
        /// </summary>
        public float GetAnimatedFloat(int propertyHash) => Alpha;

        public void SetAnimatedFloat(int propertyHash, float value) => Alpha = value;
    }

    [Fact]
    public void FloatCurveDrivesANamedValueOfAComponent()
    {
        var clip = new AnimationClipBuilder("Fade", 1f).Float("Bone", "Alpha", 0f, 0f).Float("Bone", "Alpha", 1f, 0.8f).Build();
        var f = new AnimationFixture(AnimationFixture.Controller(clip));
        var fader = f.Bone.GameObject.AddComponent<Fader>();
        f.Animator.Play("Fade", 0, 0.25f);
        f.World.Step();
        Assert.Equal(0.2f, fader.Alpha, 4);
        Assert.Empty(f.World.Messages);
    }

    [Fact]
    public void LoadedClipWithKeysOutOfOrderIsSortedAndReported()
    {
        // Shaped the way the content loader fills it: plain arrays of key structs.
        var clip = new AnimationClip
        {
            Name = "Loaded",
            Length = 1f,
            TransformCurves =
            [
                new TransformCurve { Path = "Bone", Position = [new Vector3Key(1f, new Vector3(4f, 0f, 0f)), new Vector3Key(0f, Vector3.Zero)] },
            ],
        };
        var f = new AnimationFixture(AnimationFixture.Controller(clip));
        // Once the keys are in order, 0.25 s lies a quarter of the way from 0 to 4, hence x 1.
        f.Animator.Play("Loaded", 0, 0.25f);
        f.World.Step();
        Assert.Equal(1f, f.Bone.LocalPosition.X, 4);
        Assert.Contains(f.World.Messages, m => m.Message.Contains("out of time order"));
    }
}
