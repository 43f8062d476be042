using System.Numerics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;
using Raylib_cs;
using static Palmstorm.Engine.Tests.Effects.EffectsTestKit;
using Color = Palmstorm.Engine.Mathematics.Color;

namespace Palmstorm.Engine.Tests.Effects;

/// <summary>One small window for the effects drawing tests (Raylib has one window a process).</summary>
public sealed class EffectsWindow : IDisposable
{
    public const int Size = 160;

    public EffectsWindow()
    {
        if (!DisplayCheck.HasDisplay())
            throw new InvalidOperationException(DisplayCheck.HowToRun);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Size, Size, "effects test");
    }

    public void Dispose()
    {
        GpuTextures.Clear();
        Raylib.CloseWindow();
    }
}

[Collection("Window")]
public sealed class EffectsLayerWindowTests(EffectsWindow window) : IClassFixture<EffectsWindow>
{
    private static readonly Raylib_cs.Color Background = new(10, 10, 20, 255);

    /// <summary>Draws one frame seen from the origin along +Z and returns the centre pixel.</summary>
    private static Raylib_cs.Color CentreAfterDrawing(TestWorld world)
    {
        var camera = world.Add<Camera>("Camera");
        var view = new WorldView(camera, Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX,
            Matrix4x4.Identity, Matrix4x4.Identity, EffectsWindow.Size, EffectsWindow.Size);
        var gl = new Camera3D(GlSpace.ToGl(Vector3.Zero), GlSpace.ToGl(Vector3.UnitZ), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var layer = new EffectsLayer(world.Runtime);
        layer.Initialize();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Raylib.BeginMode3D(gl);
        layer.Draw(view);
        Raylib.EndMode3D();
        var image = Raylib.LoadImageFromScreen();
        var centre = Raylib.GetImageColor(image, EffectsWindow.Size / 2, EffectsWindow.Size / 2);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        layer.Shutdown();
        return centre;
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(-4f, false)]
    public void AnOrangeParticleLightsTheScreenOnlyInFrontOfTheCamera(float z, bool lit)
    {
        _ = window;
        var world = new TestWorld();
        var ps = CreateSystem(world, p =>
        {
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
            Assert.True(c.R > 200 && c.R > c.G && c.G > c.B, $"centre {c.R},{c.G},{c.B}");
        }
        else
        {
            Assert.Equal(Background.R, c.R);
            Assert.Equal(Background.B, c.B);
        }
    }

    [Fact]
    public void ABoltAcrossTheViewDrawsABlueWhiteLine()
    {
        _ = window;
        var world = new TestWorld();
        var bolt = world.Add<LightningBoltRenderer>("Bolt");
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

        Assert.True(c.B > 200 && c.B >= c.R && c.R > Background.R + 100, $"centre {c.R},{c.G},{c.B}");
    }
}
