using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Switches a humanoid between its animated body and a physics ragdoll of the same skeleton, and stands it up
/// again: the root goes under the fallen hips, the back-or-face stand-up state plays, and every body's bone is
/// blended from the fallen pose into the animation over 0.2 seconds.
/// </summary>
public sealed class Ragdoll : MonoCached, IPrewarmed
{
    private const float BlendSpeed = 5f;
    private const float FloorRayLift = 1f;
    private const float FloorRayLength = 2f;

    [SerializeField] private Transform? animatorParent;
    [SerializeField] private Animator? animator;
    [SerializeField] private Rigidbody? spine;
    [SerializeField] private Rigidbody[] ragdollBodies = [];
    [SerializeField] private Collider[] ragdollColliders = [];
    [SerializeField] private CharacterJoint[] ragdollJoints = [];

    [ContentIgnore] private Collider? animatorParentCollider;
    [ContentIgnore] private Transform? hips;
    [ContentIgnore] private RagdollBoneTransform[] boneTransforms = [];
    [ContentIgnore] private int currentStandUpAnimationHash;
    [ContentIgnore] private bool isBlendingToAnimation;
    [ContentIgnore] private float blendTime = 1f;
    [ContentIgnore] private float blendTimer;
    [ContentIgnore] private Vector3[] connectedAnchor = [];
    [ContentIgnore] private Vector3[] anchor = [];
    [ContentIgnore] private bool created;
    [ContentIgnore] private RoutineHandle waitForStand;
    // The wait for the stand-up's end, one for every fall: a fall allocates no routine.
    private StandUpWait? standUpWait;
    [ContentIgnore] private int ownCollisionGroup;

    /// <summary>Raised when the character has finished standing up.</summary>
    public event Action? OnStandUp;

    /// <summary>The main ragdoll body.</summary>
    public Rigidbody? Spine => spine;

    /// <summary>True from the switch to ragdoll until the stand-up animation state has been left.</summary>
    [ContentIgnore] public bool IsRagdollActive { get; private set; }

    /// <summary>True while the bones are blended from the fallen pose into the stand-up animation.</summary>
    public bool IsBlendingToAnimation => isBlendingToAnimation;

    /// <summary>The stand-up state played by the last stand-up (0 before the first).</summary>
    public int CurrentStandUpAnimationHash => currentStandUpAnimationHash;

    public Transform? AnimatorParent => animatorParent;

    public Animator? Animator => animator;

    public IReadOnlyList<Rigidbody> RagdollBodies => ragdollBodies;

    public IReadOnlyList<Collider> RagdollColliders => ragdollColliders;

    public IReadOnlyList<CharacterJoint> RagdollJoints => ragdollJoints;

    /// <summary>Sets the scene references that content would otherwise bind (code-built figures use it).</summary>
    public void Configure(Transform animatorParent, Animator animator, Rigidbody spine, Rigidbody[] bodies, Collider[] colliders, CharacterJoint[] joints)
    {
        this.animatorParent = animatorParent;
        this.animator = animator;
        this.spine = spine;
        ragdollBodies = bodies;
        ragdollColliders = colliders;
        ragdollJoints = joints;
        created = false;
        EnsureCreated();
    }

    // The stand-up wait is made with the enemy (its builder adds the ragdoll while building it), not when it first
    // stands up in a fight.
    protected override void Awake()
    {
        EnsureCreated();
        standUpWait ??= new StandUpWait(this);
    }

    public void Prewarm() => standUpWait ??= new StandUpWait(this);

    public void EnableRagdoll() => SetRagdollEnabled(true);

    public void StandUp() => SetRagdollEnabled(false);

    /// <summary>True switches to ragdoll; false starts the stand-up.</summary>
    public void SetRagdollEnabled(bool value)
    {
        if (!EnsureCreated())
            return;
        if (animatorParentCollider != null)
            animatorParentCollider.Enabled = !value;
        animator!.Enabled = !value;
        if (value)
        {
            // Knocked down again while getting up: the interrupted stand-up must neither blend nor report.
            isBlendingToAnimation = false;
            if (!waitForStand.IsNone)
            {
                StopRoutine(waitForStand);
                waitForStand = RoutineHandle.None;
            }
            IsRagdollActive = true;
            animator.Transform.SetParent(null, true);
        }
        else
        {
            CorrectAnimatorPosition();
            CorrectAnimatorParentPosition();
            CachePose();
            StartStandUp();
        }
        for (var i = 0; i < ragdollBodies.Length; i++)
        {
            ragdollBodies[i].IsKinematic = !value;
            if (i < ragdollColliders.Length)
                ragdollColliders[i].Enabled = value;
        }
    }

    /// <summary>Puts every bone in the given collision group (see <see cref="GameConstants.CollisionGroupHeld"/>).</summary>
    public void SetCollisionGroup(int group)
    {
        for (var i = 0; i < ragdollBodies.Length; i++)
            ragdollBodies[i].CollisionGroup = group;
    }

    /// <summary>Back to the ragdoll's own group: its bones meet everything but each other again.</summary>
    public void RestoreCollisionGroup()
    {
        if (EnsureCreated())
            SetCollisionGroup(ownCollisionGroup);
    }

    /// <summary>Sets the linear velocity of every ragdoll body.</summary>
    public void SetVelocities(Vector3 velocity)
    {
        for (var i = 0; i < ragdollBodies.Length; i++)
            ragdollBodies[i].Velocity = velocity;
    }

    /// <summary>Stops every ragdoll body, linear and angular.</summary>
    public void ResetVelocities()
    {
        for (var i = 0; i < ragdollBodies.Length; i++)
        {
            ragdollBodies[i].Velocity = Vector3.Zero;
            ragdollBodies[i].AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Free bodies without gravity or colliders, so the body can be floated away.</summary>
    public void FullDisableRagdoll()
    {
        for (var i = 0; i < ragdollBodies.Length; i++)
        {
            ragdollBodies[i].IsKinematic = false;
            ragdollBodies[i].UseGravity = false;
            if (i < ragdollColliders.Length)
                ragdollColliders[i].Enabled = false;
        }
    }

    public override void CustomUpdate()
    {
        // Re-parenting the body root must never shift where the joints hold the bodies together.
        for (var i = 0; i < ragdollJoints.Length; i++)
        {
            var joint = ragdollJoints[i];
            if (!joint.AutoConfigureConnectedAnchor)
                joint.ConnectedAnchor = connectedAnchor[i];
            joint.Anchor = anchor[i];
        }
    }

    // After the animation has written this frame's pose, so the blend has the last word.
    public override void CustomLateUpdate()
    {
        if (!isBlendingToAnimation)
        {
            blendTimer = 0f;
            return;
        }
        blendTimer += Time.DeltaTime * BlendSpeed;
        var w = 1f - blendTime * MathUtil.Clamp01(blendTimer);
        for (var i = 0; i < ragdollBodies.Length; i++)
        {
            var t = ragdollBodies[i].Transform;
            ref var bone = ref boneTransforms[i];
            // An unchanged value means the animation did not write this bone this frame: leave it alone.
            if (bone.prevRotation != t.LocalRotation)
            {
                t.LocalRotation = Quaternion.Slerp(t.LocalRotation, bone.storedRotation, w);
                // Read back: the transform normalises, and a last-bit difference would read as a fresh write.
                bone.prevRotation = t.LocalRotation;
            }
            if (bone.prevPosition != t.LocalPosition)
            {
                t.LocalPosition = MathUtil.Slerp(t.LocalPosition, bone.storedPosition, w);
                bone.prevPosition = t.LocalPosition;
            }
        }
        if (MathF.Abs(w) < float.Epsilon)
        {
            isBlendingToAnimation = false;
            standUpWait ??= new StandUpWait(this);
            standUpWait.Restart();
            waitForStand = StartRoutine(standUpWait);
        }
    }

    /// <summary>Whether the fallen body lies on its back (else on its face), from where the thighs point.</summary>
    public bool CheckIfOnBack()
    {
        var a = animator!;
        var hipsPosition = hips!.Position;
        var left = a.GetBoneTransform(HumanBodyBones.LeftUpperLeg);
        var right = a.GetBoneTransform(HumanBodyBones.RightUpperLeg);
        if (left == null || right == null)
            return true;
        var l = Flat(left.Position - hipsPosition);
        var r = Flat(right.Position - hipsPosition);
        var q = Rotation.FromToRotation(l, Vector3.UnitX);
        return Vector3.Transform(r, q).Z < 0f;
    }

    private bool EnsureCreated()
    {
        if (created)
            return true;
        if (animator == null || animatorParent == null)
            return false;
        if (AnimatorHashes.StandUpFromBack == 0 && AnimatorHashes.StandUpFromFace == 0)
            AnimatorHashes.CacheHashes();
        hips = animator.GetBoneTransform(HumanBodyBones.Hips);
        if (hips == null)
        {
            Log.Error($"Ragdoll on '{Name}': the animator has no hips bone");
            return false;
        }
        animatorParentCollider = animatorParent.GameObject.GetComponent<Collider>();
        // The body is detached when it falls; its bones still have to lead the powers to the enemy.
        var mark = animator.GetComponent<BodyOwner>() ?? animator.GameObject.AddComponent<BodyOwner>();
        mark.owner = animatorParent.GameObject;
        boneTransforms = new RagdollBoneTransform[ragdollBodies.Length];
        connectedAnchor = new Vector3[ragdollJoints.Length];
        anchor = new Vector3[ragdollJoints.Length];
        for (var i = 0; i < ragdollJoints.Length; i++)
        {
            connectedAnchor[i] = ragdollJoints[i].ConnectedAnchor;
            anchor[i] = ragdollJoints[i].Anchor;
        }
        // The bones overlap where they meet; held together by the joints, they only need to meet the world.
        ownCollisionGroup = Runtime.Physics.NewCollisionGroup();
        SetCollisionGroup(ownCollisionGroup);
        if (ragdollColliders.Length != ragdollBodies.Length)
            Log.Warning($"Ragdoll on '{Name}': {ragdollColliders.Length} colliders for {ragdollBodies.Length} bodies");
        created = true;
        return true;
    }

    // Puts the body root on the floor under the hips and turns it to the fallen body's facing, without moving the pose.
    private void CorrectAnimatorPosition()
    {
        var root = animator!.Transform;
        var d = hips!.Position - root.Position;
        var f = GetDistanceToFloor(root.Position.Y);
        var offset = new Vector3(d.X, f, d.Z);
        hips.Position -= offset;
        root.Position += offset;

        var to = GetRagdollDirection();
        var from = root.Forward;
        root.Rotation = Rotation.FromToRotation(from, to) * root.Rotation;
        hips.Rotation = Rotation.FromToRotation(to, from) * hips.Rotation;
    }

    private float GetDistanceToFloor(float currentY)
    {
        _ = currentY;
        var origin = hips!.Position + Vector3.UnitY * FloorRayLift;
        var point = Runtime.Physics.Raycast(origin, -Vector3.UnitY, out var hit, FloorRayLength, 1 << GameConstants.LayerGround)
            ? hit.Point
            : Vector3.Zero;
        return point.Y - animator!.Transform.Position.Y;
    }

    private Vector3 GetRagdollDirection()
    {
        var head = animator!.GetBoneTransform(HumanBodyBones.Head);
        var v = head != null ? Flat(hips!.Position - head.Position) : Vector3.Zero;
        // A body standing straight up has no lying direction; keep the way the root faces.
        if (v.LengthSquared() < 1e-8f)
        {
            var facing = Flat(animator.Transform.Forward);
            return facing.LengthSquared() > 1e-8f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        }
        v = Vector3.Normalize(v);
        return CheckIfOnBack() ? v : -v;
    }

    private void CorrectAnimatorParentPosition()
    {
        var root = animator!.Transform;
        var parent = animatorParent!;
        var forward = Flat(root.Forward);
        parent.SetPositionAndRotation(root.Position, forward.LengthSquared() > 1e-8f ? Rotation.LookRotation(forward) : parent.Rotation);
        root.SetParent(parent, true);
        root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    private void CachePose()
    {
        for (var i = 0; i < ragdollBodies.Length; i++)
        {
            var t = ragdollBodies[i].Transform;
            ref var bone = ref boneTransforms[i];
            bone.storedRotation = bone.prevRotation = t.LocalRotation;
            bone.storedPosition = bone.prevPosition = t.LocalPosition;
        }
    }

    private void StartStandUp()
    {
        currentStandUpAnimationHash = CheckIfOnBack() ? AnimatorHashes.StandUpFromBack : AnimatorHashes.StandUpFromFace;
        animator!.Play(currentStandUpAnimationHash, 0, 0f);
        isBlendingToAnimation = true;
    }

    internal AnimatorStateInfo StandUpState() => animator!.GetCurrentAnimatorStateInfo(0);

    internal void StoodUp()
    {
        waitForStand = RoutineHandle.None;
        IsRagdollActive = false;
        OnStandUp?.Invoke();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
