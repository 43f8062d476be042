using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Props;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// A laser cannon's health: fire and lightning wear it down, a full inflation or a tear-off by telekinesis takes
/// all of it at once; at zero the cannon explodes, once.
/// </summary>
public sealed class RoboLaserHealth : Component
{
    public float maxHealth = 100f;
    public EnemyFiring? firing;
    public EnemyLightning? lightning;
    public RoboLaserInflating? inflating;
    public RoboLaserTelekinesing? telekinesing;

    /// <summary>Raised once, when the laser explodes.</summary>
    [ContentIgnore] public Action? OnExploded;

    private float currentHealth;

    public bool AlreadyExploded { get; private set; }

    /// <summary>Not clamped: a laser may go far below zero; it explodes once.</summary>
    public float CurrentHealth => currentHealth;

    protected override void Awake()
    {
        currentHealth = maxHealth;
        Action<float> takeDamage = TakeDamage;
        Action takeAll = TakeFullDamage;
        if (firing != null)
            firing.OnDamagedByEffect += takeDamage;
        if (lightning != null)
            lightning.OnDamagedByEffect += takeDamage;
        if (inflating != null)
            inflating.OnInflated += takeAll;
        if (telekinesing != null)
            telekinesing.OnCollected += takeAll;
    }

    public void TakeDamage(float damage)
    {
        currentHealth -= GameConstants.DamageMultiplier() * damage;
        if (currentHealth > 0f)
            return;
        firing?.PrepareToDisable();
        lightning?.PrepareToDisable();
        Explode();
    }

    public void Explode()
    {
        if (AlreadyExploded)
            return;
        AlreadyExploded = true;
        OnExploded?.Invoke();
        var blast = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolExplosion, Transform.Position);
        if (blast != null && blast.TryGetComponent(out Explosion explosion))
            explosion.PlayParticles();
        GameObject.SetActive(false);
    }

    private void TakeFullDamage() => TakeDamage(maxHealth);
}
