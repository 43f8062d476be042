/*
 * Renders effects in a window and judges them by the colour of the centre pixel. Each test places
 * its effect on or across the Z axis and steps the world so that the effect is simulated;
 * CentreAfterDrawing then adds a camera and draws one frame. The camera keeps its default pose at
 * the origin, so whatever lies at positive Z on the axis lands on the centre pixel.
 */
using System.Numerics;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Effects.EffectsTestKit;

namespace Palmstorm.Engine.Tests.Effects;

/// <summary>Effects drawn through the real 3D pass, seen from the origin along +Z.</summary>
public sealed class EffectsLayerWindowTests
{
    private const int Size = 160;
    private static readonly Color Background = new(10 / 255f, 10 / 255f, 20 / 255f);

    /// <summary>Draws one frame and returns the centre pixel.</summary>
    private static Color CentreAfterDrawing(TestWorld world)
    {
        // Fog could tint the pixel, which is compared with the plain background colour.
        world.Scene.RenderSettings.FogEnabled = false;
        var go = world.Create("Camera");
        go.Tag = Tags.MainCamera;
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        return WindowGate.Run(Size, Size, () =>
        {
            // The session lives only inside this callback; the pixel is read before it is
            // disposed, and just the colour leaves.
            using var session = new SnapshotSession(Size, Size);
            session.Pass.AddWorldLayer(new EffectsLayer(world.Runtime));
            var frame = session.Render(world.Runtime, 1);
            return frame.GetPixel(Size / 2, Size / 2);
        });
    }

    [WindowTheory]
    [InlineData(4f, true)]
    [InlineData(-4f, false)]
    public void AnOrangeParticleLightsTheScreenOnlyInFrontOfTheCamera(float z, bool lit)
    {
        var world = new TestWorld();
        var ps = CreateSystem(world, p =>
        {
            // A point shape and the kit's zero start speed keep the particle exactly on the axis.
            p.ShapeType = ParticleShapeType.Point;
            p.StartSize = 1.5f;
            p.StartColor = new Color(1f, 0.5f, 0.1f);
        });
        ps.Transform.Position = new Vector3(0f, 0f, z);
        ps.Emit(1);
        world.Step();

        var c = CentreAfterDrawing(world);

        if (lit)
        {
            // Compares the order of the channels and not exact values: the start colour 1, 0.5,
            // 0.1 must still read as orange after blending.
            Assert.True(c.R > 0.78f && c.R > c.G && c.G > c.B, $"centre {c}");
        }
        else
        {
            Assert.Equal(Background.R, c.R, 2);
            Assert.Equal(Background.B, c.B, 2);
        }
    }

    [WindowFact]
    public void ABoltAcrossTheViewDrawsABlueWhiteLine()
    {
        var world = new TestWorld();
        var bolt = world.Add<LightningBoltRenderer>("Bolt");
        // Without jags or branches the bolt is a straight line from (-3, 0, 5) to (3, 0, 5), which
        // crosses the view axis at (0, 0, 5).
        bolt.Jaggedness = 0f;
        bolt.Branches = false;
        foreach (var x in new[] { -3f, 3f })
        {
            var point = world.Create("Point").Transform;
            point.Position = new Vector3(x, 0f, 5f);
            bolt.Points.Add(point);
        }
        world.Step();

        var c = CentreAfterDrawing(world);

        // Red must also rise well above the background, to about 0.44, which a purely blue line
        // would fail.
        Assert.True(c.B > 0.78f && c.B >= c.R && c.R > Background.R + 0.4f, $"centre {c}");
    }
}
