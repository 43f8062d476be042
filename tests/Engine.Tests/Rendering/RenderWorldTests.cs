/*
 * Checks what the runtime's Rendering object offers for drawing: the sun, the list of renderers
 * and the settings of the active scene, along with a renderer's world bounds. Lights and renderers
 * enter and leave as components are enabled, objects activated or destroyed, and the tests read
 * the result back after each change.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void SunIsTheFirstEnabledDirectionalLight()
    {
        var world = new TestWorld();
        var point = world.Add<Light>("Point light");
        point.Type = LightType.Point;
        var sun = world.Add<Light>("Sun");
        var second = world.Add<Light>("Fill");

        // The point light was added earlier but is passed over because of its type.
        Assert.Same(sun, world.Runtime.Rendering.Sun);
        sun.Intensity = 0.3f;
        Assert.Equal(0.3f, world.Runtime.Rendering.Sun!.Intensity);
        sun.Enabled = false;
        Assert.Same(second, world.Runtime.Rendering.Sun);
        sun.Enabled = true;
        // Enabling the old sun again does not give it back its place; the light that took over
        // stays the sun.
        Assert.Same(second, world.Runtime.Rendering.Sun);
    }

    [Fact]
    public void RenderersAreDrawnOnlyWhileEnabledAndActive()
    {
        var world = new TestWorld();
        var renderers = new MeshRenderer[5];
        for (var i = 0; i < renderers.Length; i++)
            renderers[i] = world.Add<MeshRenderer>("R" + i);

        renderers[1].Enabled = false;
        renderers[3].GameObject.SetActive(false);
        world.Runtime.Destroy(renderers[4].GameObject);
        world.Step();

        // Collected into a set, so the test does not depend on the order in which renderers are
        // listed.
        var drawn = new HashSet<MeshRenderer>();
        for (var i = 0; i < world.Runtime.Rendering.RendererCount; i++)
            drawn.Add(world.Runtime.Rendering.GetRenderer(i));
        Assert.Equal(new HashSet<MeshRenderer> { renderers[0], renderers[2] }, drawn);
        renderers[3].GameObject.SetActive(true);
        // The two that remained plus the reactivated one, counted without another step in between.
        Assert.Equal(3, world.Runtime.Rendering.RendererCount);
    }

    [Fact]
    public void SettingsFollowTheActiveSceneAndSkyMaterialOverridesTheGradient()
    {
        var world = new TestWorld();
        var settings = world.Runtime.Rendering.Settings;
        settings.SkyTopColor = new Color(0f, 0f, 1f);
        var sky = new Material("Sky");
        sky.SetColor(RenderSettings.SkyTopColorName, new Color(1f, 0f, 1f));

        Assert.Same(world.Scene.RenderSettings, settings);
        Assert.Equal(new Color(0f, 0f, 1f), settings.ResolveSkyTop());
        settings.SkyMaterial = sky;
        Assert.Equal(new Color(1f, 0f, 1f), settings.ResolveSkyTop());
        // The sky material sets only the top colour, so the horizon still comes from the settings.
        Assert.Equal(settings.SkyHorizonColor, settings.ResolveSkyHorizon());
    }

    [Fact]
    public void BoundsFollowTheTransform()
    {
        var world = new TestWorld();
        var r = world.Add<MeshRenderer>("Crate");
        r.Mesh = MeshFactory.UnitCube;
        r.Transform.Position = new Vector3(3f, 1f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        r.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);

        var b = r.Bounds;

        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 0f), b.Center) < 1e-4f);
        // Half of the scale (2, 4, 2) is (1, 2, 1), and the quarter turn about Z swaps X and Y,
        // giving (2, 1, 1).
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 1f), b.Extents) < 1e-4f, $"{b.Extents}");
    }
}
