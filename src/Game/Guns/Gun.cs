using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns;

/// <summary>
/// One of the player's powers: aims its muzzle, finds what its stream touches and where a tap shot goes.
/// The powers override the three virtual steps.
/// </summary>
public class Gun : Component
{
    private const float DragSpeed = 2f;
    private const float MaxDragX = 40f;
    private const float MaxDragY = 20f;
    private const float TurnSpeed = 5f;
    private const float ResetTurnTime = 0.5f;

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
    // Room for a crowd of ragdolls (a dozen colliders each), so a sweep does not grow it in a fight.
    [ContentIgnore] protected readonly List<Collider> hits = new(1024);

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
        if (rayPlace != null)
            ray = new Ray(rayPlace.Position, rayPlace.Forward);
    }

    /// <summary>
    /// Fills <see cref="hits"/> with the colliders around where the muzzle ray meets the world, or around its far
    /// end when it meets nothing; <see cref="hitsCount"/> is 0 when there are none.
    /// </summary>
    public void TryCastRayToCacheHits()
    {
        var physics = Runtime.Physics;
        Vector3 center;
        if (physics.Raycast(ray, out hit, maxRayDistance))
            center = hit.Point;
        else
            center = (rayPlace != null ? rayPlace.Position : ray.Origin) + ray.Direction * maxRayDistance;
        // The query appends; last frame's colliders must not stay in front.
        hits.Clear();
        hitsCount = physics.OverlapSphere(center, hitsSphereRadius, hits);
    }

    /// <summary>Turns the gun towards the pointer or the dragged aim target.</summary>
    public void RotateGun()
    {
        Vector3 aimPoint;
        if (followMouse)
        {
            aimPoint = InputRaycastHitPoint();
            targetPosition = Transform.InverseTransformPoint(aimPoint);
            if (target != null)
                target.LocalPosition = targetPosition;
        }
        else
        {
            var drag = InputManager.MoveVector * DragSpeed;
            targetPosition.X = MathUtil.Clamp(targetPosition.X + drag.X, -MaxDragX, MaxDragX);
            targetPosition.Y = MathUtil.Clamp(targetPosition.Y + drag.Y, -MaxDragY, MaxDragY);
            targetPosition.Z = targetDistance;
            if (target == null)
                return;
            target.LocalPosition = targetPosition;
            aimPoint = target.Position;
        }

        var toAim = aimPoint - Transform.Position;
        if (toAim.LengthSquared() < 1e-8f)
            return;
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, Rotation.LookRotation(Vector3.Normalize(toAim)), TurnSpeed * Time.DeltaTime);
    }

    /// <summary>Where the pointer's ray meets the world, or its far end.</summary>
    public Vector3 InputRaycastHitPoint()
    {
        if (followMouseRayHelper == null)
            return rayPlace != null ? rayPlace.Position + rayPlace.Forward * maxRayDistance : Transform.Position;
        ray = followMouseRayHelper.ScreenPointToRay(Runtime.Input.PointerPosition);
        return Runtime.Physics.Raycast(ray, out hit, maxRayDistance) ? hit.Point : ray.Origin + ray.Direction * maxRayDistance;
    }

    /// <summary>What every stream power does on release: gun back straight, aim target back ahead, stream off.</summary>
    protected void ResetStream(StreamedGunVisual? visual)
    {
        Transform.TweenLocalRotatePooled(Quaternion.Identity, ResetTurnTime);
        if (target != null)
            target.LocalPosition = Vector3.UnitZ * targetDistance;
        visual?.SetEffectEnabled(false);
    }
}
