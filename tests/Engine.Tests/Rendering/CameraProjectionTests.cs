/*
 * Checks how Camera maps between world space and screen pixels, and which camera counts as the
 * main one. MakeCamera stores the screen size in the world's input and then poses a camera; the
 * tests compare its projections with pixels worked out by hand, or with each other by going there
 * and back. Screen points have Y growing upward and carry in Z the distance along the camera's
 * forward axis.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// Each row is a position, Euler angles in degrees and a field of view. The first pose is
    /// neutral, so a failure in the other rows alone points at the handling of position or
    /// rotation.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(3f, 2f, -5f), new Vector3(20f, 35f, 0f), 45f },
        { new Vector3(-1f, 8f, 4f), new Vector3(70f, -120f, 10f), 75f },
    };

    /// <summary>
    /// Tests that use the default size have its numbers written into them, such as the centre (270,
    /// 480), so changing 540 by 960 means changing those too.
    /// </summary>
    private static Camera MakeCamera(TestWorld world, Vector3 position, Vector3 euler, float fov, int width = 540, int height = 960)
    {
        world.Runtime.Input.ScreenWidth = width;
        world.Runtime.Input.ScreenHeight = height;
        var cam = world.Add<Camera>("Camera");
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void RayThroughScreenCentreIsTheCameraForward(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(new TestWorld(), position, euler, fov);

        var ray = cam.ScreenPointToRay(new Vector2(270f, 480f));

        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-4f, $"{ray.Direction} vs {cam.Transform.Forward}");
        // The ray begins on the near plane, NearClip ahead of the camera, and not at the camera
        // itself.
        Assert.True(Vector3.Distance(position + cam.Transform.Forward * cam.NearClip, ray.Origin) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenAndBackMeetAtTheSamePoint(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(new TestWorld(), position, euler, fov);
        var t = cam.Transform;
        // Right and Up are perpendicular to Forward, so the sideways offsets leave the depth at 7,
        // which is the screen.Z expected below.
        var world = position + t.Forward * 7f + t.Right * 1.5f - t.Up * 0.8f;

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var back = cam.ScreenToWorldPoint(screen);

        Assert.Equal(7f, screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} vs {world}");
        // Projects the point onto the ray; if the ray passes through it, walking that distance
        // leads back to it. This relies on a direction of unit length.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, true, false)]
    [InlineData(-1f, 0f, false, false)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(0f, -1f, false, false)]
    public void RightAppearsRightAndUpAppearsUp(float x, float y, bool right, bool up)
    {
        var cam = MakeCamera(new TestWorld(), Vector3.Zero, Vector3.Zero, 60f, 400, 400);

        var p = cam.WorldToScreenPoint(new Vector3(x, y, 10f));

        // An axis with no offset must land on the centre of the 400 pixel view, where a
        // greater-than test would say nothing useful.
        if (x != 0f)
            Assert.Equal(right, p.X > 200f);
        else
            Assert.Equal(200f, p.X, 3);
        if (y != 0f)
            Assert.Equal(up, p.Y > 200f);
        else
            Assert.Equal(200f, p.Y, 3);
    }

    [Fact]
    public void PointOnTheTopEdgeOfTheViewLandsOnTheTopRow()
    {
        var cam = MakeCamera(new TestWorld(), Vector3.Zero, Vector3.Zero, 90f, 300, 600);

        // With a 90° vertical view, y = z is the top edge; the width follows the aspect (300/600).
        var top = cam.WorldToScreenPoint(new Vector3(0f, 4f, 4f));
        // At depth 4 half the height is 4, and half the width is 4 * 300 / 600 = 2, so x = 2 is
        // the right edge, pixel 300.
        var rightEdge = cam.WorldToScreenPoint(new Vector3(2f, 0f, 4f));

        Assert.Equal(600f, top.Y, 2);
        Assert.Equal(300f, rightEdge.X, 2);
    }

    [Fact]
    public void ViewAndProjectionMatricesAgreeWithWorldToScreen()
    {
        var cam = MakeCamera(new TestWorld(), new Vector3(1f, 2f, 3f), new Vector3(10f, 40f, 0f), 50f);
        var p = new Vector3(2f, 3f, 12f);

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        // Dividing by W gives -1 to 1, which the asserts rescale to 540 by 960 pixels.
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var screen = cam.WorldToScreenPoint(p);

        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * 540f, 1);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * 960f, 1);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
    }

    [Fact]
    public void TargetTextureSetsTheAspectAndPixelSize()
    {
        var cam = MakeCamera(new TestWorld(), Vector3.Zero, Vector3.Zero, 60f);
        cam.TargetTexture = new RenderTexture(256, 128);

        var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));

        // 256 / 128 gives 2, and the point straight ahead lands at half the texture's size, not at
        // half of the 540 by 960 screen.
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(new Vector2(128f, 64f), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var world = new TestWorld();
        var other = world.Add<Camera>("Other");
        var first = world.Add<Camera>("First");
        first.GameObject.Tag = Tags.MainCamera;
        var second = world.Add<Camera>("Second");
        second.GameObject.Tag = Tags.MainCamera;

        Assert.Same(first, world.Runtime.Rendering.MainCamera);
        // A disabled component and an inactive object both take a camera out of the choice. The
        // untagged camera was added first and is still enabled at the end, yet the result is null.
        first.Enabled = false;
        Assert.Same(second, world.Runtime.Rendering.MainCamera);
        second.GameObject.SetActive(false);
        Assert.Null(world.Runtime.Rendering.MainCamera);
        _ = other;
    }
}
