/*
 * Compares two equal chains of transforms, one written through the ordinary setters and one
 * through quiet writes that are announced afterwards. The quiet chain needs its calls in order:
 * write the local values, raise Runtime.PosePass, then call MarkPoseWritten with that number on
 * each written transform. Versions taken beforehand show which transforms were told of a change.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Xunit;

namespace Palmstorm.Engine.Tests.Objects;

// An animator writes a whole pose and then tells each written transform once: every bone must end as it would
// after the same writes one by one (world pose, a changed version, a stale world), and nothing else is touched.
public sealed class PoseWriteTests
{
    private static readonly Quaternion Bend = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, -0.2f);

    /// <summary>
    /// Root, mid and tip form a chain with one unit between neighbours; side has no parent and must
    /// stay untouched.
    /// </summary>
    private static (Transform Root, Transform Mid, Transform Tip, Transform Side) Chain(TestWorld w, string name)
    {
        var root = w.Create(name + " root").Transform;
        var mid = w.Create(name + " mid", root).Transform;
        var tip = w.Create(name + " tip", mid).Transform;
        var side = w.Create(name + " side").Transform;
        mid.LocalPosition = new Vector3(0f, 1f, 0f);
        tip.LocalPosition = new Vector3(0f, 1f, 0f);
        // Reading the world positions brings them up to date, so the later writes have something
        // to make stale.
        _ = tip.Position;
        _ = side.Position;
        return (root, mid, tip, side);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APoseToldOnceEndsAsTheSameWritesOneByOne(bool tipFirst)
    {
        var w = new TestWorld();
        var (root, mid, tip, side) = Chain(w, "quiet");
        var (refRoot, refMid, refTip, _) = Chain(w, "reference");
        var before = (root.Version, mid.Version, tip.Version, side.Version);

        refRoot.LocalRotation = Bend;
        refTip.LocalPosition = new Vector3(0.5f, 2f, 0f);
        refTip.LocalRotation = Bend;

        root.WriteLocalRotationQuietly(Bend);
        tip.WriteLocalPositionQuietly(new Vector3(0.5f, 2f, 0f));
        tip.WriteLocalRotationQuietly(Bend);
        var pass = ++w.Runtime.PosePass;
        // Here the tip is told before its ancestor and then again below. Having been told in this
        // pass must not keep the root's mark from reaching mid.
        if (tipFirst)
            tip.MarkPoseWritten(pass);
        root.MarkPoseWritten(pass);
        tip.MarkPoseWritten(pass);

        Assert.NotEqual(before.Item1, root.Version);
        // Mid was never written, but its world pose follows the root, so its version has to change
        // too.
        Assert.NotEqual(before.Item2, mid.Version);
        Assert.NotEqual(before.Item3, tip.Version);
        Assert.Equal(before.Item4, side.Version);
        Assert.Equal(refMid.Position, mid.Position);
        Assert.Equal(refTip.Position, tip.Position);
        Assert.Equal(refTip.Rotation, tip.Rotation);

        // The next pass tells them again.
        var seen = tip.Version;
        root.WriteLocalRotationQuietly(Quaternion.Identity);
        // Only the root is told, under a new number, and the tip must still hear of it.
        root.MarkPoseWritten(++w.Runtime.PosePass);
        Assert.NotEqual(seen, tip.Version);
        // With the root unturned the offsets simply add up: (0, 1, 0) + (0.5, 2, 0). The tip's own
        // rotation doesn't move it.
        Assert.Equal(new Vector3(0.5f, 3f, 0f), tip.Position);
    }
}
