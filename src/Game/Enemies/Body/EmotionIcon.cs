/*
 * Builds a face once from child primitives and then only turns it. Build picks the parts by Kind
 * and places them through Part, with Eyes adding the plain pair; Awake calls it too, in case
 * nobody did so earlier. LateUpdate rotates the icon's own transform, and the parts follow as its
 * children.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Enemies;

/// <summary>A small face above an enemy's head (angry, hurt or knocked out), built from primitives and turned to the camera.</summary>
public sealed class EmotionIcon : Component
{
    /// <summary>
    /// Read only while building, like the two materials below, so set all three before the first
    /// Build; later changes leave the face as it is.
    /// </summary>
    public Emodji Kind { get; set; }

    public Material? Face { get; set; }

    public Material? Features { get; set; }

    private bool built;

    protected override void Awake() => Build();

    /// <summary>Builds the face once; the figure calls it at load, since the icons wait inactive until a fight.</summary>
    public void Build()
    {
        // Part adds children without looking for earlier ones, so a second pass would stack a
        // second face on the first.
        if (built)
            return;
        built = true;
        var face = Face ?? new Material("EmotionFace", new Color(1f, 0.82f, 0.2f));
        var dark = Features ?? new Material("EmotionFeatures", new Color(0.15f, 0.08f, 0.05f));
        // The features sit at z -0.07 because LateUpdate points +Z away from the camera, which
        // leaves the -Z side towards the viewer.
        Part("Disc", MeshFactory.SmallSphere, face, Vector3.Zero, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.12f));
        switch (Kind)
        {
            case Emodji.Angry:
                // Brows slanting down towards the nose, a flat frown.
                Part("BrowLeft", MeshFactory.UnitCube, dark, new(-0.08f, 0.08f, -0.07f), new(0f, 0f, -25f), new(0.12f, 0.03f, 0.02f));
                // Mirrors the left brow: x and roll both change sign, so adjust the two together.
                Part("BrowRight", MeshFactory.UnitCube, dark, new(0.08f, 0.08f, -0.07f), new(0f, 0f, 25f), new(0.12f, 0.03f, 0.02f));
                Eyes(dark, 0.02f);
                Part("Mouth", MeshFactory.UnitCube, dark, new(0f, -0.1f, -0.07f), Vector3.Zero, new(0.14f, 0.03f, 0.02f));
                break;
            case Emodji.Damaged:
                Eyes(dark, 0.03f);
                Part("Mouth", MeshFactory.SmallSphere, dark, new(0f, -0.09f, -0.07f), Vector3.Zero, new(0.08f, 0.1f, 0.02f));
                break;
            // Also catches a Kind without a case of its own.
            default:
                // Crossed-out eyes.
                for (var side = -1; side <= 1; side += 2)
                {
                    // Two bars at one spot, rolled 45 and -45 degrees, form an X; side runs -1
                    // then 1, giving x -0.08 and 0.08.
                    Part("EyeA", MeshFactory.UnitCube, dark, new(side * 0.08f, 0.04f, -0.07f), new(0f, 0f, 45f), new(0.1f, 0.025f, 0.02f));
                    Part("EyeB", MeshFactory.UnitCube, dark, new(side * 0.08f, 0.04f, -0.07f), new(0f, 0f, -45f), new(0.1f, 0.025f, 0.02f));
                }
                Part("Mouth", MeshFactory.UnitCube, dark, new(0f, -0.1f, -0.07f), new(0f, 0f, 8f), new(0.12f, 0.025f, 0.02f));
                break;
        }
    }

    protected override void LateUpdate()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null)
            return;
        var away = Transform.Position - camera.Transform.Position;
        // Within 0.001 units of the camera there is no usable direction to normalize, so the last
        // rotation stays.
        if (away.LengthSquared() > 1e-6f)
            Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(away));
    }

    private void Eyes(Material dark, float y)
    {
        for (var side = -1; side <= 1; side += 2)
            Part("Eye", MeshFactory.SmallSphere, dark, new(side * 0.08f, y, -0.07f), Vector3.Zero, new(0.05f, 0.07f, 0.02f));
    }

    private void Part(string name, Mesh mesh, Material material, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = GameObject.Scene.CreateObject(name, Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rotation.Euler(euler);
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
