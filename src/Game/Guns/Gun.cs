using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns;

/// <summary>
/// One of the player's powers: aims its muzzle, finds what its stream touches and where a tap shot goes.
/// The powers override the three virtual steps.
/// </summary>
public class Gun : Component
{
    public GunType GunType;
    public float maxRayDistance = 30f;
    public float hitsSphereRadius = 2f;
    public float targetDistance = 80f;
    public Transform? rayPlace;
    public Transform? target;
    public Camera? followMouseRayHelper;
    public bool followMouse;

    [ContentIgnore] protected Ray ray;
    [ContentIgnore] protected RaycastHit hit;

    /// <summary>The colliders the stream touches this frame: the first <see cref="hitsCount"/> entries.</summary>
    [ContentIgnore] protected readonly List<Collider> hits = [];

    [ContentIgnore] protected int hitsCount;
    [ContentIgnore] protected Vector3 targetPosition;

    public Transform? Target => target;

    /// <summary>Stops the stream and undoes what holding did.</summary>
    public virtual void ResetGun() { }

    /// <summary>One frame of continuous fire.</summary>
    public virtual void Fire() { }

    /// <summary>One tap shot towards a world point.</summary>
    public virtual void Shot(Vector3 toPosition) { }

    public void ChangeControls(bool followMouse) => this.followMouse = followMouse;

    /// <summary>The muzzle ray: from the ray place along its forward.</summary>
    public void SetUpRay()
    {
    }

    /// <summary>Fills <see cref="hits"/> with the colliders around where the muzzle ray meets the world (or its far end).</summary>
    public void TryCastRayToCacheHits()
    {
    }

    /// <summary>Turns the gun towards the pointer or the dragged aim target.</summary>
    public void RotateGun()
    {
    }

    /// <summary>Where the pointer's ray meets the world, or its far end.</summary>
    public Vector3 InputRaycastHitPoint() => Vector3.Zero;
}
