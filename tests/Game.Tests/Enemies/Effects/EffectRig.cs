/*
 * Wraps any of four damage-over-time effects behind one Hit delegate, so that a test can run the
 * same scenario on each. The constructor wires the chosen component to a hidden visual and logs
 * its events under the current step number. Tests must advance time through StepPhysics, because
 * stepping World directly leaves Steps, and so the logged numbers, behind.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Effects;

/// <summary>One effect component on an enemy object in a world of one physics step a frame; records shares by step.</summary>
internal sealed class EffectRig
{
    public const float Step = 0.02f;

    public EffectRig(string kind)
    {
        // Property initializers run before the constructor body, so World and both lists already
        // exist here.
        Body = World.Create("Enemy");
        Visual = World.Create("Visual");
        Visual.SetActive(false);
        switch (kind)
        {
            case "fire":
                var firing = Body.AddComponent<EnemyFiring>();
                firing.fireEffect = Visual;
                Effect = firing;
                Hit = firing.Fire;
                break;
            case "freeze":
                var freezing = Body.AddComponent<EnemyFreezing>();
                freezing.fireEffect = Visual;
                Effect = freezing;
                Hit = freezing.Fire;
                break;
            case "poison":
                var poisoning = Body.AddComponent<EnemyPoisioning>();
                poisoning.fireEffect = Visual;
                Effect = poisoning;
                Hit = poisoning.Fire;
                break;
            // Any string other than the three above selects lightning, whose hit method and visual
            // field have names of their own.
            default:
                var lightning = Body.AddComponent<EnemyLightning>();
                lightning.lightningEffect = Visual;
                Effect = lightning;
                Hit = lightning.Conduct;
                break;
        }
        Effect.OnDamagedByEffect += share => Shares.Add((Steps, share));
        Effect.OnStopEffect += () => Stops.Add(Steps);
        // Lets the new components start up; this step is not counted, so Steps is still 0 at the
        // first hit.
        World.Step();
    }

    public TestWorld World { get; } = new(frameLength: Step);

    public GameObject Body { get; }

    public GameObject Visual { get; }

    public DamageOverTimeEffect Effect { get; }

    public Action<float, float> Hit { get; }

    /// <summary>Physics steps since the rig was built.</summary>
    public int Steps { get; private set; }

    public List<(int Step, float Share)> Shares { get; } = [];

    public List<int> Stops { get; } = [];

    public void StepPhysics(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Counted before the world moves, so events raised during the first step are logged as
            // step 1.
            Steps++;
            World.Step();
        }
    }

    /// <summary>The stop timer's count of steps, summed in single precision as the game does.</summary>
    public static int StepsUntilExpiry(float effectTime)
    {
        var timer = 0f;
        var steps = 0;
        while (timer < effectTime)
        {
            timer += Step;
            steps++;
        }
        return steps;
    }

    /// <summary>
    /// Keep this order of operations, since tests compare shares exactly: 10 over 0.5 s is 10 / 25
    /// = 0.4.
    /// </summary>
    public static float ShareOf(float fullDamage, float effectTime) => fullDamage / (effectTime / Step);
}
