/*
 * Builds a still scene with the generated shapes set out in front of the camera, which
 * RenderScreenshot draws when the primitives scene is asked for. Materials and objects are made
 * with ShowcaseScene's Toon and Prop, so both scenes set them up alike. Build returns a new
 * runtime on each call and leaves the drawing to the caller.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Bench.Rendering;

/// <summary>Every generated shape close up in a dusk palette, for judging tessellation and shading.</summary>
internal static class PrimitivesScene
{
    public static GameRuntime Build()
    {
        var rt = new GameRuntime(3);
        var scene = rt.Scenes.CreateScene("Primitives");
        var s = scene.RenderSettings;
        s.SkyTopColor = new Color(0.25f, 0.2f, 0.5f);
        // Horizon, lower sky and fog share one colour, so distant shapes fade into the background
        // without a visible edge. Change them together.
        s.SkyHorizonColor = new Color(1f, 0.6f, 0.5f);
        s.SkyBottomColor = new Color(1f, 0.6f, 0.5f);
        s.FogColor = new Color(1f, 0.6f, 0.5f);
        s.FogStartDistance = 8f;
        s.FogEndDistance = 40f;
        s.AmbientSkyColor = new Color(0.6f, 0.55f, 0.75f);
        s.AmbientEquatorColor = new Color(0.55f, 0.45f, 0.55f);
        s.AmbientGroundColor = new Color(0.35f, 0.25f, 0.3f);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 2.2f, -5.5f);
        cam.Transform.Rotation = Rotation.Euler(14f, 0f, 0f);
        cam.AddComponent<Camera>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(40f, -50f, 0f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.92f, 0.85f);

        var ground = ShowcaseScene.Toon("Ground", new Color(0.36f, 0.3f, 0.55f), new Color(0.25f, 0.2f, 0.42f));
        ShowcaseScene.Prop(scene, "Ground", MeshFactory.UnitPlane, ground, new Vector3(0, 0, 15), Vector3.Zero, new Vector3(3f, 1f, 4f));
        var coral = ShowcaseScene.Toon("Coral", new Color(1f, 0.5f, 0.42f), new Color(0.75f, 0.3f, 0.35f));
        var violet = ShowcaseScene.Toon("Violet", new Color(0.7f, 0.5f, 0.95f), new Color(0.45f, 0.3f, 0.7f));
        var navy = ShowcaseScene.Toon("Navy", new Color(0.3f, 0.4f, 0.75f), new Color(0.18f, 0.22f, 0.5f));
        // Made without Toon, so its highlight and shadow colours are not set and the picture also
        // covers a material with only a base colour.
        var plain = new Material("Plain", new Color(0.95f, 0.85f, 0.4f));
        ShowcaseScene.Prop(scene, "Sphere", MeshFactory.UnitSphere, coral, new Vector3(-1.6f, 0.5f, 0f), Vector3.Zero, Vector3.One);
        // The unit capsule is 2 high, so a Y scale of 0.5 makes it 1 high. Centred at y = 1 it
        // spans 0.5 to 1.5 and hovers above the ground.
        ShowcaseScene.Prop(scene, "Capsule", MeshFactory.UnitCapsule, violet, new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f));
        ShowcaseScene.Prop(scene, "Cube", MeshFactory.UnitCube, navy, new Vector3(1.6f, 0.5f, 0f), new Vector3(0, 30, 0), Vector3.One);
        ShowcaseScene.Prop(scene, "Cylinder", MeshFactory.UnitCylinder, plain, new Vector3(-1.2f, 0.5f, 2.5f), Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f));
        ShowcaseScene.Prop(scene, "Cone", MeshFactory.UnitCone, coral, new Vector3(1.2f, 0.5f, 2.5f), Vector3.Zero, Vector3.One);
        var shield = ShowcaseScene.Toon("Shield", new Color(0.4f, 0.9f, 1f), new Color(0.2f, 0.6f, 0.9f));
        // Toon was given opaque colours, so the 0.4 alpha is set afterwards. The shield is 1.4
        // times the coral sphere's size and nearly concentric with it, so the sphere should show
        // through.
        shield.Color = new Color(0.4f, 0.9f, 1f, 0.4f);
        shield.SetFloat(Material.RimName, 0.9f);
        ShowcaseScene.Prop(scene, "Shield", MeshFactory.UnitSphere, shield, new Vector3(-1.6f, 0.6f, 0f), Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f));
        var lamp = scene.CreateObject("Point light");
        // Placed between the two rows of shapes. The centres of all five are within the 2.5 range,
        // the farthest being the coral sphere at about 2.2, while the pillars start at z = 10 and
        // stay out of reach.
        lamp.Transform.Position = new Vector3(0.2f, 0.4f, 1.3f);
        var pl = lamp.AddComponent<Light>();
        pl.Type = LightType.Point;
        pl.Color = new Color(0.3f, 1f, 0.5f);
        pl.Range = 2.5f;
        pl.Intensity = 1.2f;
        var far = ShowcaseScene.Toon("Far", new Color(0.4f, 0.9f, 0.8f), new Color(0.2f, 0.6f, 0.6f));
        // Pillars step away through the fog: with the camera at z = -5.5 they are 15.5 to 40.5
        // ahead, against fog running from 8 to 40, so the last centre lies just past full fog.
        // Each is 4 high and centred at y = 2, so it stands on the ground.
        for (var i = 0; i < 6; i++)
            ShowcaseScene.Prop(scene, "Pillar", MeshFactory.UnitCube, far, new Vector3(-5f + i * 2f, 2f, 10f + i * 5f), Vector3.Zero, new Vector3(1f, 4f, 1f));
        return rt;
    }
}
