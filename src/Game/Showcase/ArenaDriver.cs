/*
 * Turns key presses into effects on the objects that are in the scene when the arena starts. Start
 * fills one list per kind of target and ties each enemy's ragdoll to its health events; objects
 * added later are not in the lists. Update applies the simple effects through ForAll, while
 * telekinesis takes two steps: Grab gathers the objects and sets throwAt, and a later Update calls
 * Throw once that time has come. Destroyed objects stay in the lists, so each use skips the dead
 * ones first. Getting up goes through the delayed callback StandUpLater.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Showcase;

/// <summary>
/// Drives the test arena from the keyboard: every figure and prop is burnt (B), frozen (F), poisoned (P),
/// shocked (L), inflated (I), thrown by telekinesis (T) or knocked down (K); R reloads the arena. Until the
/// enemy kinds exist it also gives the enemies their knock-down and stand-up, so ragdolls can be watched.
/// </summary>
public sealed class ArenaDriver : Component
{
    public float effectDamage = 20f;
    public float effectTime = 4f;
    public float inflationStep = 0.012f;
    public float inflationTime = 1.5f;

    /// <summary>Where grabbed objects gather, in front of the camera.</summary>
    public Transform? holdPoint;

    public float throwSpeed = 16f;
    public float holdSeconds = 1f;

    [ContentIgnore] private readonly List<IFiringObject> firing = [];
    [ContentIgnore] private readonly List<IFreezingObject> freezing = [];
    [ContentIgnore] private readonly List<IPoisoningObjects> poisoning = [];
    [ContentIgnore] private readonly List<ILightningObject> lightning = [];
    [ContentIgnore] private readonly List<IInflatingObject> inflating = [];
    [ContentIgnore] private readonly List<ITelekinesingObject> telekinesing = [];
    [ContentIgnore] private readonly List<Ragdoll> ragdolls = [];
    [ContentIgnore] private readonly List<GameObject> roots = [];
    /// <summary>
    /// Game time of the pending throw; a negative value means that none is pending.
    /// </summary>
    [ContentIgnore] private float throwAt = -1f;

    /// <summary>
    /// The state is tested when the delay ends, not when it is set: by then the ragdoll may be
    /// destroyed, already up or blending back to its animation. This also lets several pending
    /// calls for one ragdoll do no harm once it is getting up.
    /// </summary>
    private static readonly Action<Ragdoll> StandUpLater = static r =>
    {
        if (!GameObject.IsNullOrDead(r.GameObject) && r.IsRagdollActive && !r.IsBlendingToAnimation)
            r.StandUp();
    };

    protected override void Start()
    {
        // Must come first, because it fills the roots that the search for enemies goes through.
        Collect();
        var healths = new List<EnemyHealth>();
        foreach (var root in roots)
            root.GetComponentsInChildren(healths, true);
        foreach (var health in healths)
            Watch(health);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.B))
            ForAll(firing, static (o, d) => o.Fire(d.effectDamage, d.effectTime));
        if (input.GetKeyDown(Key.F))
            ForAll(freezing, static (o, d) => o.Fire(d.effectDamage, d.effectTime));
        if (input.GetKeyDown(Key.P))
            ForAll(poisoning, static (o, d) => o.Fire(d.effectDamage, d.effectTime));
        if (input.GetKeyDown(Key.L))
            ForAll(lightning, static (o, d) => o.Conduct(d.effectDamage, d.effectTime));
        if (input.GetKeyDown(Key.I))
            ForAll(inflating, static (o, d) => o.Inflate(d.inflationStep, d.inflationTime));
        if (input.GetKeyDown(Key.T))
            Grab();
        if (input.GetKeyDown(Key.K))
            KnockDown();
        if (input.GetKeyDown(Key.R))
            Runtime.Scenes.LoadSceneNow(GameObject.Scene.Name);
        if (throwAt >= 0f && Time.Now >= throwAt)
        {
            // Cleared before throwing, so one grab leads to one throw and not to one in each
            // following frame.
            throwAt = -1f;
            Throw();
        }
    }

    private void Collect()
    {
        roots.Clear();
        GameObject.Scene.GetRootObjects(roots);
        Find(firing);
        Find(freezing);
        Find(poisoning);
        Find(lightning);
        Find(inflating);
        Find(telekinesing);
        Find(ragdolls);
    }

    /// <summary>
    /// T may be an interface, so one search serves the effect targets and the ragdolls alike. The
    /// scratch list is emptied for each root, and its results are then appended.
    /// </summary>
    private void Find<T>(List<T> into) where T : class
    {
        into.Clear();
        var found = new List<T>();
        foreach (var root in roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found, true);
            into.AddRange(found);
        }
    }

    /// <summary>
    /// The driver is passed to the callback so that the key lambdas can be static and still read
    /// the current effect settings.
    /// </summary>
    private void ForAll<T>(List<T> targets, Action<T, ArenaDriver> apply)
    {
        foreach (var t in targets)
        {
            // Targets are known only by their interface, so the test for a destroyed object
            // applies just to those that are components.
            if (t is Component c && GameObject.IsNullOrDead(c.GameObject))
                continue;
            apply(t, this);
        }
    }

    private void Grab()
    {
        if (holdPoint == null)
        {
            Log.Error("ArenaDriver: no hold point for the telekinesis throw");
            return;
        }
        var n = 0;
        foreach (var t in telekinesing)
        {
            // && binds tighter than ||, so this skips a dead component or a target already held.
            // The dead test runs first, and IsCollected is not read from a destroyed component.
            if (t is Component c && GameObject.IsNullOrDead(c.GameObject) || t.IsCollected)
                continue;
            // A loose ring in front of the camera, so the held objects do not sit inside each other.
            var angle = n * 2.4f;
            // The radius cycles through 0.6, 0.85, 1.1 and 1.35, and the depth through 0, 0.4 and
            // 0.8. For n = 5 the angle is 12 radians and the radius 0.85, which gives an offset of
            // about (0.72, −0.27, 0.8).
            var radius = 0.6f + 0.25f * (n % 4);
            t.Collect(holdPoint, new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.6f, n % 3 * 0.4f));
            // Counts only the objects taken, so skipped ones leave no gap in the ring.
            n++;
        }
        // Another press during the hold puts the throw off: with holdSeconds 1, presses at 10 and
        // 10.5 throw everything at 11.5.
        throwAt = Time.Now + holdSeconds;
    }

    private void Throw()
    {
        if (holdPoint == null)
            return;
        var random = Runtime.Random;
        foreach (var t in telekinesing)
        {
            if (t is Component c && GameObject.IsNullOrDead(c.GameObject) || !t.IsCollected)
                continue;
            // Z is fixed at 1 and Y is positive, so in the hold point's space each object leaves
            // forwards and slightly upwards, at most about 24 degrees.
            var spread = new Vector3(random.Range(-0.35f, 0.35f), random.Range(0.15f, 0.45f), 1f);
            // Normalizing first gives each launch vector the length throwSpeed, however wide its
            // random spread is.
            t.Launch(Vector3.Transform(Vector3.Normalize(spread), holdPoint.Rotation) * throwSpeed);
        }
    }

    private void KnockDown()
    {
        var random = Runtime.Random;
        foreach (var ragdoll in ragdolls)
        {
            // A figure already down is left alone, so pressing K again neither pushes it nor adds
            // another stand-up call.
            if (GameObject.IsNullOrDead(ragdoll.GameObject) || ragdoll.IsRagdollActive)
                continue;
            ragdoll.EnableRagdoll();
            ragdoll.SetVelocities(new Vector3(random.Range(-2f, 2f), random.Range(3f, 5f), random.Range(2f, 5f)));
            UsefulMethods.Instance?.DelayedCall(2.5f, StandUpLater, ragdoll);
        }
    }

    // The reactions an enemy kind will have: fall when grabbed or hit, get up after the recovery, collapse on defeat.
    private static void Watch(EnemyHealth health)
    {
        var ragdoll = health.GetComponent<Ragdoll>();
        if (ragdoll == null)
            return;
        health.OnCollected += () =>
        {
            ragdoll.EnableRagdoll();
            // A kinematic body is not moved by gravity or contacts, so the grabbed figure does not
            // drop away from its spine.
            if (ragdoll.Spine != null)
                ragdoll.Spine.IsKinematic = true;
        };
        health.OnCollision += ragdoll.EnableRagdoll;
        // RecoverTime is read when the event fires, not when the handler is added; a value of 2
        // makes the ragdoll get up after 2.3 seconds.
        health.OnNormalized += () => UsefulMethods.Instance?.DelayedCall(health.RecoverTime + 0.3f, StandUpLater, ragdoll);
        health.OnDefeated += ragdoll.EnableRagdoll;
        // A launch has its own, slightly longer delay, and only this type of telekinesis target
        // offers the event.
        if (health.Telekinesing is EnemyTelekinesing grab)
            grab.OnLaunch += () => UsefulMethods.Instance?.DelayedCall(health.RecoverTime + 0.5f, StandUpLater, ragdoll);
    }
}
