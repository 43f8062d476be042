/*
 * Turns the object toward a camera that Start picks once; each CustomUpdate call recomputes the
 * rotation, and the last one stays when that camera is gone.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Scenery;

/// <summary>A flat piece of scenery that always turns its face to the main camera.</summary>
public sealed class Billboard : MonoCached
{
    [ContentIgnore] public Camera? camera;
    [ContentIgnore] public Quaternion lookRotation = Quaternion.Identity;

    protected override void Start() => camera = Runtime.Rendering.MainCamera ?? Runtime.FindObjectOfType<Camera>();

    public override void CustomUpdate()
    {
        if (camera == null || !camera.IsAlive)
            return;
        var toCamera = camera.Transform.Position - Transform.Position;
        // Closer than 0.0001 units (1e-8 squared) there is no usable direction, and normalizing a
        // zero vector would put NaN into the rotation.
        if (toCamera.LengthSquared() < 1e-8f)
            return;
        lookRotation = Rotation.LookRotation(Vector3.Normalize(toCamera));
        Transform.Rotation = lookRotation;
    }
}
