using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Rig;

/// <summary>The player's hit points: one lost per enemy hit, refilled after a pause, the level lost at zero.</summary>
public sealed class PlayerHealth : Component
{
    private const float SmoothRecoveryTime = 1f;

    /// <summary>Seconds without hits after which the health fills back up.</summary>
    public float fullRecoveryTime = 2f;

    private float maxHealth;
    private float currentHealth;
    private float recoveryTimer;
    private Observer? hub;
    private Action? setHealth;

    public float MaxHealth => maxHealth;

    /// <summary>Whole after a hit; fractional while a recovery fills it.</summary>
    public float CurrentHealth => currentHealth;

    protected override void Awake()
    {
        hub = Observer.Instance;
        if (hub != null)
            hub.OnStartGame += setHealth = SetHealth;
    }

    protected override void OnDestroy()
    {
        if (hub != null && setHealth != null)
            hub.OnStartGame = (hub.OnStartGame - setHealth)!;
    }

    /// <summary>Fills the health from the bought health upgrade; the hub calls it when the level starts.</summary>
    public void SetHealth()
    {
        maxHealth = GameConstants.PlayerHealth();
        currentHealth = maxHealth;
        // The hit's log lines for every whole health below the full one, made at the start: hits come all level.
        var whole = (int)MathF.Max(0f, MathF.Min(maxHealth, MaxLoggedHealth));
        if (damageLines.Length != whole)
        {
            damageLines = new string[whole];
            for (var i = 0; i < whole; i++)
                damageLines[i] = DamageLine(i);
        }
    }

    private const float MaxLoggedHealth = 64f;

    private string[] damageLines = [];

    private static string DamageLine(float health) => "TakeDamage ========== " + health.ToString(CultureInfo.InvariantCulture);

    /// <summary>One hit: costs exactly one point.</summary>
    public void TakeDamage()
    {
        currentHealth = MathF.Floor(currentHealth - 1f);
        var line = currentHealth >= 0f && currentHealth < damageLines.Length ? damageLines[(int)currentHealth] : DamageLine(currentHealth);
        Log.Error(line);
        recoveryTimer = 0f;
        var observer = Hub;
        observer?.OnPlayerDamaged(DamageFraction());
        if (currentHealth <= 0f)
            observer?.CallOnLoseLevel();
    }

    protected override void Update()
    {
        recoveryTimer += Time.DeltaTime;
        if (recoveryTimer > fullRecoveryTime)
        {
            // No second recovery until the next hit.
            recoveryTimer = float.NegativeInfinity;
            StartRoutine(freeRecoveries.Count > 0 ? freeRecoveries.Pop() : new RecoveryRun(this));
        }
    }

    // 0 at full health, 1 with one point left, above 1 at zero.
    private float DamageFraction()
    {
        var divisor = maxHealth - 1f;
        // A single hit point has no "one point left" stage: any damage shows fully.
        if (divisor <= 0f)
            return currentHealth < maxHealth ? 1f : 0f;
        return (maxHealth - currentHealth) / divisor;
    }

    // One frame of the smooth recovery from the start of its run; false once it has run its time.
    private bool RecoverStep(ref float elapsed)
    {
        if (elapsed >= SmoothRecoveryTime)
            return false;
        elapsed += Time.DeltaTime;
        var t = elapsed / SmoothRecoveryTime;
        currentHealth = MathUtil.Lerp(currentHealth, maxHealth, MathUtil.Clamp01(t));
        Hub?.OnPlayerRecovering(t);
        return true;
    }

    private readonly Stack<RecoveryRun> freeRecoveries = new();

    // One run made with the component: its one use a level allocates nothing then.
    public PlayerHealth() => freeRecoveries.Push(new RecoveryRun(this));

    /// <summary>A smooth recovery, back in the pool once done, so a recovery allocates nothing. One stopped early
    /// is simply never reused.</summary>
    private sealed class RecoveryRun(PlayerHealth health) : IEnumerator
    {
        private float elapsed;

        public object? Current => null;

        public bool MoveNext()
        {
            if (health.RecoverStep(ref elapsed))
                return true;
            elapsed = 0f;
            health.freeRecoveries.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private Observer? Hub => hub != null && hub.IsAlive ? hub : hub = Observer.Instance;
}
