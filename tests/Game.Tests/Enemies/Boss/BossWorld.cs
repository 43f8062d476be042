using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Kinds;

namespace Palmstorm.Game.Tests.Enemies.Boss;

/// <summary>
/// The shipped robot on a boss point with the boss finish, 16 units in front of the player, with the shipped
/// explosion and pieces pools; the level is started and the UI level set before the robot wakes.
/// </summary>
internal sealed class BossWorld
{
    /// <summary>The damage multiplier given, and a player who survives many laser hits.</summary>
    private sealed class Upgrades(float damageMultiplier) : IUpgradeProgressions
    {
        public int StepCount(UpgradeType type) => 1;

        public float ResultValue(UpgradeType type, int step) => type == UpgradeType.PlayerHealthUpgrade ? 50f : damageMultiplier;
    }

    public BossWorld(int uiLevel = 1, float damageMultiplier = 1f, Action<BossRobot>? configure = null)
    {
        Arena = new KindsArena();
        GameConstants.UpgradeProgressions = new Upgrades(damageMultiplier);
        World.Runtime.Preferences.SetCurrentUILevel(uiLevel);
        var (options, error) = LaunchOptions.Parse(["--headless"]);
        Assert.True(options != null, error);
        Library = GameLauncher.OpenContent(options, World.Runtime);

        var holder = World.Create("Pooler");
        holder.SetActive(false);
        var pooler = holder.AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { template = Library.GetPrefab("prefabs/Effects/Explosion"), autoReturn = true, autoReturnDelay = 2.5f });
        pooler.pools.Add(new Pool { template = Library.GetPrefab("prefabs/Enemies/Robot_Breakable") });
        pooler.pools.Add(new Pool { template = Library.GetPrefab("prefabs/Shots/TelekinesisShot") });
        holder.SetActive(true);

        Point = Arena.AddPoint("BossPoint");
        Finish = Point.GameObject.AddComponent<FinishOnBossDefeated>();
        Robot = World.Runtime.Instantiate(Library.GetPrefab("prefabs/Enemies/BossRobot"), Point.Transform).GetComponent<BossRobot>()!;
        Robot.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 16f), Rotation.Euler(0f, 180f, 0f));
        Finish.bossRobot = Robot;
        configure?.Invoke(Robot);

        var hub = World.Observer();
        hub.OnPlayerDamaged += _ => Hits++;
        hub.OnWinLevel += () => Wins++;
        hub.OnPointPassed += _ => Passed++;
        Robot.OnDefeated += () => Defeats++;
        World.Step();
        hub.OnStartGame();
    }

    public KindsArena Arena { get; }

    public TestWorld World => Arena.World;

    public ContentLibrary Library { get; }

    public ControlPoint Point { get; }

    public FinishOnBossDefeated Finish { get; }

    public BossRobot Robot { get; }

    public int Hits { get; private set; }

    public int Wins { get; private set; }

    public int Passed { get; private set; }

    public int Defeats { get; private set; }

    /// <summary>The player walks into the boss point, which is also the boss finish.</summary>
    public void Arrive()
    {
        Point.PlayerArrived();
        Finish.PlayerArrived();
    }

    public RoboLaser Laser(int index) => Robot.ActiveLasers[index];

    /// <summary>Steps until the laser's beam is on; fails after <paramref name="seconds"/>.</summary>
    public void StepUntilShooting(RoboLaser laser, float seconds = 8f)
    {
        for (var i = 0; i < seconds * 60f && !laser.IsShooting; i++)
            World.Step();
        Assert.True(laser.IsShooting, "the laser never fired");
    }

    /// <summary>Burns the laser from the stream, as the fire power does every frame, until it explodes.</summary>
    public float BurnUntilExploded(RoboLaser laser, float seconds = 10f)
    {
        var firing = laser.GetComponent<EnemyFiring>()!;
        var start = World.Runtime.Time.Now;
        for (var i = 0; i < seconds * 60f && !laser.Health!.AlreadyExploded; i++)
        {
            firing.Fire(60f, 1.5f);
            World.Step();
        }
        Assert.True(laser.Health!.AlreadyExploded, "the laser did not explode");
        return World.Runtime.Time.Now - start;
    }
}
