using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Props;

namespace Palmstorm.Game.Services;

/// <summary>
/// Sets the target frame rate, the tweens' default ease and the delayed calls' pools before the first frame.
/// </summary>
public sealed class TweeningSetup : Component
{
    public const int TargetFrameRate = 60;

    // More knocked-down enemies wait to recover at once in a crowded level than a pool has room for.
    private const int EnemyHealthCalls = 256;

    protected override void Start()
    {
        Time.TargetFrameRate = TargetFrameRate;
        Runtime.Tweens.DefaultEase = Ease.Linear;
        PrepareDelayedCalls(Runtime.Routines);
    }

    // A state type's pool is otherwise made at its first call, often in the middle of a level's fight.
    private static void PrepareDelayedCalls(RoutineScheduler routines)
    {
        routines.PrepareCalls<Action>();
        routines.PrepareCalls<EnemyHealth>(EnemyHealthCalls);
        routines.PrepareCalls<GroundEnemy>();
        routines.PrepareCalls<ShootingEnemy>();
        routines.PrepareCalls<StrikingEnemy>();
        routines.PrepareCalls<InflatingBody>();
        routines.PrepareCalls<ITelekinesingObject>();
        routines.PrepareCalls<SimpleTelekinesingObject>();
        routines.PrepareCalls<BossRobot>();
        routines.PrepareCalls<BrokenRobotLightning>();
        routines.PrepareCalls<RoboLaserTelekinesing>();
        routines.PrepareCalls<TelekinesisShot>();
        routines.PrepareCalls<(TelekinesisShot, ITelekinesingObject)>();
        routines.PrepareCalls<ExplosiveBarrel>();
        routines.PrepareCalls<Observer>();
        routines.PrepareCalls<(RewardedPanel Panel, int Generation)>();
    }
}
