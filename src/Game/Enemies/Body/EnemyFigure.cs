using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Builds an enemy's stick-figure body on waking: the skeleton and parts under a "Body" child, its animator with
/// the enemy states and the fat layer, and the ragdoll; then hangs the effect objects on their bones and fills
/// the body references of the enemy's other components that the template leaves empty.
/// </summary>
public sealed class EnemyFigure : Component
{
    public const string BodyName = "Body";

    public Material? Body { get; set; }

    public Material? Head { get; set; }

    public Material? Hands { get; set; }

    public Material? Eyes { get; set; }

    /// <summary>A gun in the right hand in this material; none when unset.</summary>
    public Material? Gun { get; set; }

    /// <summary>Shoots instead of punching when attacking.</summary>
    public bool Shooter { get; set; }

    public float LimbThickness { get; set; } = StickFigureBuilder.DefaultLimbThickness;

    /// <summary>Added to the look target (the player's camera) by the head look-at.</summary>
    public System.Numerics.Vector3 LookOffset { get; set; }

    /// <summary>Effect objects moved onto the hips, chest or head bone so they follow a falling body.</summary>
    public GameObject[] onHips = [];
    public GameObject[] onChest = [];
    public GameObject[] onHead = [];

    [ContentIgnore] public List<MeshRenderer> Parts { get; } = [];

    [ContentIgnore] public Animator? Animator { get; private set; }

    [ContentIgnore] public Ragdoll? Ragdoll { get; private set; }

    /// <summary>The gun's muzzle when <see cref="Gun"/> is set.</summary>
    [ContentIgnore] public Transform? Muzzle { get; private set; }

    /// <summary>Where a shooter's hands hold the gun.</summary>
    [ContentIgnore] public Transform? GunHold { get; private set; }

    /// <summary>The head look-at on the animator's object, where the IK pass finds it.</summary>
    [ContentIgnore] public LookAtTarget? Look { get; private set; }

    protected override void Awake()
    {
        var material = Body ?? new Material("EnemyFallback", new Palmstorm.Engine.Mathematics.Color(0.9f, 0.2f, 0.2f));
        var body = GameObject.Scene.CreateObject(BodyName, Transform).Transform;
        var avatar = StickFigureBuilder.Build(body, material, Head, Hands, null, LimbThickness, Parts, Eyes);
        if (Gun != null)
            AddGun(body, Gun);

        var controller = StickFigureClips.CreateController(shooter: Shooter);
        FatShape.AddLayer(controller, body, Parts);
        Animator = body.GameObject.AddComponent<Animator>();
        Animator.Avatar = avatar;
        Animator.Controller = controller;

        Ragdoll = RagdollBuilder.Build(Transform, Animator);
        Look = body.GameObject.AddComponent<LookAtTarget>();
        Look.animator = Animator;
        Look.lookOffset = LookOffset;
        if (GunHold != null)
        {
            var hold = body.GameObject.AddComponent<Palmstorm.Game.Hands.GunHoldIK>();
            hold.animator = Animator;
            hold.handsIKTarget = GunHold;
        }
        Attach(onHips, HumanBodyBones.Hips);
        Attach(onChest, HumanBodyBones.Chest);
        Attach(onHead, HumanBodyBones.Head);
        FillReferences();
    }

    private void AddGun(Transform body, Material gun)
    {
        // Held forward along the hand: the arm hangs along -Y, so the barrel points down the bone.
        StickFigureBuilder.Part(body, HumanBodyBones.RightHand, "GunMesh", MeshFactory.UnitCube, gun,
            new(0f, -0.1f, 0.03f), new(0.07f, 0.3f, 0.1f), Parts);
        StickFigureBuilder.Part(body, HumanBodyBones.RightHand, "GripMesh", MeshFactory.UnitCube, gun,
            new(0f, 0.0f, -0.05f), new(0.06f, 0.08f, 0.12f), Parts);
        // Shots leave straight ahead of the chest: the held gun only sways with the clip, the aim must not.
        var chest = StickFigureBuilder.Bone(body, HumanBodyBones.Chest);
        if (chest == null)
            return;
        Muzzle = GameObject.Scene.CreateObject("Muzzle", chest).Transform;
        Muzzle.LocalPosition = new(0.18f, 0.1f, 0.45f);
        GunHold = GameObject.Scene.CreateObject("GunHold", chest).Transform;
        GunHold.LocalPosition = new(0.05f, 0.05f, 0.4f);
    }

    private void Attach(GameObject[] effects, HumanBodyBones bone)
    {
        var target = Animator?.GetBoneTransform(bone);
        if (target == null)
            return;
        foreach (var effect in effects)
        {
            if (!GameObject.IsNullOrDead(effect))
                effect.Transform.SetParent(target, false);
        }
    }

    private void FillReferences()
    {
        var rootBody = GetComponent<Rigidbody>();
        var rootCollider = GetComponent<Collider>();
        foreach (var inflating in All<EnemyInflating>())
        {
            inflating.animator ??= Animator;
            inflating.ragdoll ??= Ragdoll;
            inflating.rigidbody ??= rootBody;
            inflating.collider ??= rootCollider;
            inflating.lookAtTarget ??= Look;
        }
        foreach (var telekinesing in All<EnemyTelekinesing>())
        {
            telekinesing.animator ??= Animator;
            telekinesing.ragdoll ??= Ragdoll;
        }
        foreach (var lightning in All<EnemyLightning>())
        {
            // Bolts jump between bodies, which leave the root behind when they fall.
            if (GameObject.IsNullOrDead(lightning.center))
                lightning.center = Animator?.GameObject;
        }
        foreach (var fat in All<GetFat>())
            fat.animator ??= Animator;
        var emotions = GetComponent<EmodjiHandler>();
        foreach (var striking in All<StrikingEnemy>())
        {
            striking.animator ??= Animator;
            striking.ragdoll ??= Ragdoll;
            striking.lookAtTarget ??= Look;
            striking.emodjiHandler ??= emotions;
        }
        foreach (var shooting in All<ShootingEnemy>())
        {
            shooting.animator ??= Animator;
            shooting.ragdoll ??= Ragdoll;
            shooting.lookAtTarget ??= Look;
            shooting.emodjiHandler ??= emotions;
            shooting.gunHoldIk ??= Animator?.GetComponent<Palmstorm.Game.Hands.GunHoldIK>();
            if (shooting.renderers.Length == 0)
                shooting.renderers = BodyParts(Body);
        }
        foreach (var gun in All<EnemyGun>())
            gun.barrel ??= Muzzle;
        foreach (var hostage in All<Hostage>())
            hostage.animator ??= Animator;
        var bodyParts = BodyParts(Body);
        foreach (var visual in All<EnemyHealthVisual>())
        {
            if (visual.renderers.Length == 0)
                visual.renderers = bodyParts;
        }
        // Icons and effects wait inactive until a fight; made ready now, they allocate nothing when first shown.
        var icons = new List<EmotionIcon>();
        GetComponentsInChildren(icons, true);
        foreach (var icon in icons)
            icon.Build();
        var systems = new List<Palmstorm.Engine.Rendering.Effects.ParticleSystem>();
        GetComponentsInChildren(systems, true);
        foreach (var system in systems)
            system.Prewarm();
        var frosts = new List<FrostTint>();
        GetComponentsInChildren(frosts, true);
        foreach (var frost in frosts)
        {
            if (frost.renderers.Length == 0)
                frost.TintParts(bodyParts);
        }
    }

    private List<T> All<T>() where T : class
    {
        var list = new List<T>();
        GameObject.GetComponents(list);
        return list;
    }

    private MeshRenderer[] BodyParts(Material? body)
    {
        var list = new List<MeshRenderer>(Parts.Count);
        foreach (var part in Parts)
        {
            if (body == null || part.SharedMaterial == body || part.SharedMaterial == Head)
                list.Add(part);
        }
        return [.. list];
    }
}
