using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// An enemy's hit points and the single entry point for damage; turns the six effect reactions into health events.
/// </summary>
public sealed class EnemyHealth : Component
{
    private const float CollisionDamage = 10f;
    private const float LaunchDamageShare = 0.25f;
    private const float LaunchRecoverShare = 0.25f;
    private const float RegrabDelayAfterRecover = 0.2f;

    public float maxHealth;

    public float recoverTime;

    /// <summary>Speed of a colliding body above which it knocks the enemy over.</summary>
    public float collisionVelocityToEnableRagdoll = 5f;

    public IDamageOverTimeEffect? firing;
    public IDamageOverTimeEffect? lightning;
    public ITelekinesisReaction? telekinesing;
    public IDamageOverTimeEffect? poisioning;
    public IDamageOverTimeEffect? freezing;
    public IInflationReaction? inflating;

    [ContentIgnore] public Action? OnDamaged;
    [ContentIgnore] public Action? OnStopDamage;
    [ContentIgnore] public Action? OnCollision;
    [ContentIgnore] public Action? OnCollected;
    [ContentIgnore] public Action<float>? OnInflated;
    [ContentIgnore] public Action? OnNormalized;
    [ContentIgnore] public Action? OnDefeated;

    private static readonly Action<EnemyHealth> LaunchHit = static h => h.HitByLaunch();
    private static readonly Action<EnemyHealth> LaunchRecovered = static h => h.RecoverFromLaunch();

    private readonly IDamageOverTimeEffect?[] damageEffects = new IDamageOverTimeEffect?[4];
    private ITelekinesisReaction? telekinesis;

    public float MaxHealth => maxHealth;

    public float RecoverTime => recoverTime;

    public float CurrentHealth { get; private set; }

    /// <summary>False once health reached 0 or the enemy burst from inflation; hides the component's own liveness.</summary>
    public new bool IsAlive { get; private set; } = true;

    public bool IsCollected { get; private set; }

    public ITelekinesisReaction? Telekinesing => telekinesing;

    // Full health already on waking, so damage that arrives before the first frame does not find 0.
    protected override void Awake() => CurrentHealth = maxHealth;

    protected override void Start()
    {
        IsAlive = true;
        CurrentHealth = maxHealth;

        Action<float> takeDamage = TakeDamage;
        Action stopDamage = RaiseStopDamage;
        damageEffects[0] = Required(firing, nameof(firing));
        damageEffects[1] = Required(lightning, nameof(lightning));
        damageEffects[2] = Required(poisioning, nameof(poisioning));
        damageEffects[3] = Required(freezing, nameof(freezing));
        foreach (var effect in damageEffects)
        {
            if (effect != null)
                effect.OnDamagedByEffect += takeDamage;
        }
        foreach (var effect in damageEffects)
        {
            if (effect != null)
                effect.OnStopEffect += stopDamage;
        }

        telekinesis = Required(telekinesing, nameof(telekinesing));
        if (telekinesis != null)
        {
            telekinesis.OnCollected += Collect;
            telekinesis.OnLaunch += Launch;
        }

        var inflation = Required(inflating, nameof(inflating));
        if (inflation != null)
            inflation.OnInflated += Inflate;
    }

    /// <summary>Lowers health by <paramref name="damage"/> times the player's damage multiplier; negative damage heals.</summary>
    public void TakeDamage(float damage)
    {
        if (!IsAlive)
            return;

        CurrentHealth = Math.Clamp(CurrentHealth - GameConstants.DamageMultiplier() * damage, 0f, maxHealth);
        OnDamaged?.Invoke();

        if (CurrentHealth > 0f)
            return;
        foreach (var effect in damageEffects)
            effect?.PrepareToDisable();
        // Cleared before the event so damage from its subscribers is ignored and defeat happens once.
        IsAlive = false;
        OnDefeated?.Invoke();
    }

    protected override void OnCollisionEnter(Collision collision) =>
        HitByBody(collision.Rigidbody != null, collision.OtherVelocity.Length());

    internal void HitByBody(bool hasBody, float bodySpeed)
    {
        if (IsCollected || !hasBody)
            return;
        if (bodySpeed <= collisionVelocityToEnableRagdoll)
            return;
        TakeDamage(CollisionDamage);
        OnCollision?.Invoke();
        OnNormalized?.Invoke();
    }

    private void Collect()
    {
        IsCollected = true;
        OnCollected?.Invoke();
    }

    private void Launch()
    {
        var delays = UsefulMethods.Instance;
        if (delays == null)
        {
            Log.Error($"{this}: no UsefulMethods in the scene, the launch cannot recover the enemy");
            return;
        }
        delays.DelayedCall(recoverTime * LaunchRecoverShare, LaunchHit, this);
        delays.DelayedCall(recoverTime + RegrabDelayAfterRecover, LaunchRecovered, this);
    }

    private void HitByLaunch()
    {
        // The enemy may have been destroyed while the call was waiting.
        if (GameObject.IsNullOrDead(GameObject) || !base.IsAlive)
            return;
        TakeDamage(maxHealth * LaunchDamageShare);
        OnNormalized?.Invoke();
    }

    private void RecoverFromLaunch()
    {
        if (GameObject.IsNullOrDead(GameObject) || !base.IsAlive)
            return;
        IsCollected = false;
        telekinesis?.Recover();
    }

    private void Inflate(float confettiDelay)
    {
        IsAlive = false;
        OnInflated?.Invoke(confettiDelay);
    }

    private void RaiseStopDamage() => OnStopDamage?.Invoke();

    // A missing reaction is a scene fault: say which, and run without it rather than fail the enemy.
    private T? Required<T>(T? reaction, string field) where T : class
    {
        if (reaction == null)
            Log.Error($"{this}: '{field}' is not set; the enemy ignores that reaction");
        return reaction;
    }
}
