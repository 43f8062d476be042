/*
 * Puts one EnemyHealth on a bare object and lets a test play the parts around it. The fakes stand
 * in for the damage effects, telekinesis and inflation: a test calls Deal, Stop, Collect, Launch
 * or Inflate to raise the event the real reaction would raise, and reads the counters to see what
 * came back. EnemyRig wires the fakes into the health, then appends a word to Events for each
 * health event, so a test can compare the whole sequence as one string.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Health;

internal sealed class FakeDamageEffect : Component, IDamageOverTimeEffect
{
    public event Action<float>? OnDamagedByEffect;

    public event Action? OnStopEffect;

    /// <summary>
    /// Counts calls instead of setting a flag, so a test can tell one PrepareToDisable from two.
    /// </summary>
    public int Disabled { get; private set; }

    public void Deal(float damage) => OnDamagedByEffect?.Invoke(damage);

    public void Stop() => OnStopEffect?.Invoke();

    public void PrepareToDisable() => Disabled++;
}

internal sealed class FakeTelekinesis : Component, ITelekinesisReaction
{
    public event Action? OnCollected;

    public event Action? OnLaunch;

    public int Recovered { get; private set; }

    public void Collect() => OnCollected?.Invoke();

    public void Launch() => OnLaunch?.Invoke();

    public void Recover() => Recovered++;
}

internal sealed class FakeInflation : Component, IInflationReaction
{
    public event Action<float>? OnInflated;

    public void Inflate(float confettiDelay) => OnInflated?.Invoke(confettiDelay);
}

/// <summary>An enemy with health and stand-in reactions in a scene with the hub and the delayed-call helper; records health events.</summary>
internal sealed class EnemyRig
{
    /// <summary>Every upgrade step reads the same value, so the damage multiplier is what the test says.</summary>
    internal sealed class Multiplier(float value) : IUpgradeProgressions
    {
        public int StepCount(UpgradeType type) => 1;

        public float ResultValue(UpgradeType type, int step) => value;
    }

    public EnemyRig(float maxHealth = 100f, float recoverTime = 2f, float damageMultiplier = 1f)
    {
        // This is static state, so it outlives the rig: the multiplier of the rig or arena built
        // last applies.
        GameConstants.UpgradeProgressions = new Multiplier(damageMultiplier);
        World.Add<Observer>("Observer");
        World.Add<UsefulMethods>("UsefulMethods");
        Body = World.Create("Enemy");
        // The order matters to tests that index Effects: 0 is firing, 1 lightning, 2 poisioning, 3
        // freezing.
        Effects = [Body.AddComponent<FakeDamageEffect>(), Body.AddComponent<FakeDamageEffect>(),
            Body.AddComponent<FakeDamageEffect>(), Body.AddComponent<FakeDamageEffect>()];
        Telekinesis = Body.AddComponent<FakeTelekinesis>();
        Inflation = Body.AddComponent<FakeInflation>();
        Health = Body.AddComponent<EnemyHealth>();
        Health.maxHealth = maxHealth;
        Health.recoverTime = recoverTime;
        Health.firing = Effects[0];
        Health.lightning = Effects[1];
        Health.poisioning = Effects[2];
        Health.freezing = Effects[3];
        Health.telekinesing = Telekinesis;
        Health.inflating = Inflation;
        Health.OnDamaged += () => Events.Add("damaged");
        Health.OnStopDamage += () => Events.Add("stop");
        Health.OnCollision += () => Events.Add("collision");
        Health.OnCollected += () => Events.Add("collected");
        // The invariant culture keeps the text the same on every machine: 0.5 gives "inflated
        // 0.5", not "inflated 0,5".
        Health.OnInflated += delay => Events.Add("inflated " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Health.OnNormalized += () => Events.Add("normalized");
        Health.OnDefeated += () => Events.Add("defeated");
        // The first step comes after the fields are set and the handlers attached, so events
        // raised during it are recorded too.
        World.Step();
    }

    public TestWorld World { get; } = new();

    public GameObject Body { get; }

    public FakeDamageEffect[] Effects { get; }

    public FakeTelekinesis Telekinesis { get; }

    public FakeInflation Inflation { get; }

    public EnemyHealth Health { get; }

    public List<string> Events { get; } = [];

    public string EventText => string.Join(' ', Events);
}
