/*
 * Plays the robot boss fight in a headless arena with the shipped content. A BossWorld is built
 * with a level and optional settings, Arrive starts the fight, and frames are stepped while lasers
 * charge, shoot or are destroyed. The tests follow one chain: the level decides the laser count,
 * each destroyed laser restarts the attack, and the last one breaks the robot and wins the level.
 * Many steps stop just before and just after a delay taken from the robot's own constants, so
 * changing a constant moves the test with it.
 */
using System.Numerics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Guns;

namespace Palmstorm.Game.Tests.Enemies.Boss;

[Collection(GameStateCollection.Name)]
public class BossRobotTests
{
    /// <summary>
    /// Gives two lasers from level 2 and three from level 5. Levels below the first step get one,
    /// as the first row of the theory shows.
    /// </summary>
    private static readonly LaserCountProgressionStep[] TwoThenThree =
        [new LaserCountProgressionStep { laserCount = 2, afterLevel = 2 }, new LaserCountProgressionStep { laserCount = 3, afterLevel = 5 }];

    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(4, false, 2)]
    [InlineData(5, false, 3)]
    [InlineData(30, false, 3)]
    [InlineData(1, true, 4)]
    [InlineData(4, true, 4)]
    public void TheLaserCountFollowsTheLevelAndNoPlaceIsUsedTwice(int uiLevel, bool activateAll, int expected)
    {
        // The settings go in through the callback because the count must be known before Arrive
        // picks the lasers.
        var boss = new BossWorld(uiLevel, configure: r =>
        {
            r.laserCountProgression = new BossLaserCountProgression { progressionSteps = TwoThenThree };
            r.activateAllLasers = activateAll;
        });
        // Lasers stay inactive until the boss arrives.
        Assert.All(boss.Robot.allLasers, l => Assert.False(l.GameObject.ActiveSelf));

        boss.Arrive();

        var active = boss.Robot.ActiveLasers;
        Assert.Equal(expected, active.Count);
        Assert.Equal(boss.Robot.allLasers.Take(expected), active);
        Assert.All(active, l => Assert.True(l.GameObject.ActiveInHierarchy));
        Assert.All(boss.Robot.allLasers.Skip(expected), l => Assert.False(l.GameObject.ActiveSelf));
        // Finds the place each laser hangs on by parent and position. Single throws if no place or
        // more than one fits, and the distinct count below then shows that no two lasers share a
        // place.
        var mounts = active.Select(l => boss.Robot.laserPlaces.Single(p => p.Parent == l.Transform.Parent && Vector3.Distance(p.LocalPosition, l.Transform.LocalPosition) < 1e-4f)).ToArray();
        Assert.Equal(mounts.Length, mounts.Distinct().Count());
        // With a single laser the place is not left to chance: it must be the first one.
        if (uiLevel == 1 && !activateAll)
            Assert.Same(boss.Robot.laserPlaces[0], mounts[0]);
        boss.World.AssertNoExceptions();
    }

    [Fact]
    public void TheShippedTableGivesOneLaserUntilLevelSixThenTwoThreeAndFour()
    {
        var table = new BossWorld().Library.LoadAsset<BossLaserCountProgression>("data/progression/BossLaserCount")!;

        // Probes both sides of the thresholds: 5 and 6, 11 and 12, 19 and 20. A threshold moved by
        // one level changes the result.
        Assert.Equal([1, 1, 2, 2, 3, 3, 4], new[] { 1, 5, 6, 11, 12, 19, 20 }.Select(table.LaserCount));
    }

    [Fact]
    public void TheRobotRisesThenChargesWithoutHurtingAndEveryDamagePeriodOfFireCostsAHitPoint()
    {
        var boss = new BossWorld(uiLevel: 6);
        var body = boss.Robot.animator!.Transform;
        // Before arrival the body waits at its hidden position with the animator off. The animator
        // comes on once the rise is over.
        Assert.Equal(BossRobot.HiddenPosition, body.LocalPosition);
        Assert.False(boss.Robot.animator.Enabled);

        boss.Arrive();
        boss.World.StepSeconds(BossRobot.RiseTime + 0.05f);
        Assert.True(Vector3.Distance(BossRobot.RisenPosition, body.LocalPosition) < 1e-3f, $"body at {body.LocalPosition}");
        Assert.True(boss.Robot.animator.Enabled);

        // Greeting, then the charge: no laser fires yet and the player is not hit.
        boss.World.StepSeconds(BossRobot.AttackDelay - BossRobot.RiseTime);
        Assert.All(boss.Robot.ActiveLasers, l => Assert.True(l.IsCharging));
        // Stops 0.2 s before a full charge, where a laser must be charging without shooting and
        // without having hit the player.
        boss.World.StepSeconds(boss.Laser(0).fullChargeTime - 0.2f);
        Assert.All(boss.Robot.ActiveLasers, l => Assert.False(l.IsShooting));
        Assert.Equal(0, boss.Hits);

        boss.StepUntilShooting(boss.Laser(0));
        var period = boss.Robot.damagePeriod;
        // Five periods and a little more allow five hits. Four is accepted too, because the frame
        // in which shooting was noticed need not line up with the damage timer.
        boss.World.StepSeconds(period * 5f + 0.1f);

        Assert.InRange(boss.Hits, 4, 5);
        // Each laser looks at the camera, a little under it.
        var laser = boss.Laser(0);
        var toCamera = Vector3.Normalize(boss.Arena.Camera.Transform.Position + laser.aimOffset - laser.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.999 means within about 2.6 degrees.
        Assert.True(Vector3.Dot(toCamera, laser.Transform.Forward) > 0.999f);
        boss.World.AssertNoExceptions();
    }

    [Fact]
    public void ALaserTearsOffAfterTimeToBreakOfTelekinesisAndExplodesWhenItHasFallen()
    {
        var boss = new BossWorld();
        boss.Arrive();
        boss.World.Step();
        var laser = boss.Laser(0);
        var grab = laser.GetComponent<RoboLaserTelekinesing>()!;
        var mount = laser.Transform.LocalPosition;

        // Two holds with a pause between: the time adds up, it is never reset.
        void Hold(float seconds)
        {
            // Collect is called once per frame, as a held beam would do, so the number of calls
            // sets the time held.
            for (var i = 0; i < seconds * 60f; i++)
            {
                grab.Collect(null, Vector3.Zero);
                boss.World.Step();
            }
        }
        Hold(grab.timeToBreak / 2f);
        // A full second without a hold. If progress were lost or decayed here, the later holds
        // would not be enough.
        boss.World.StepSeconds(1f);
        // Stops 0.1 s short of the total. The laser must still hang near its mount, with only a
        // small shake allowed.
        Hold(grab.timeToBreak / 2f - 0.1f);
        Assert.False(grab.IsCollected);
        Assert.False(laser.Health!.AlreadyExploded);
        Assert.True(Vector3.Distance(mount, laser.Transform.LocalPosition) < 0.1f, "it shakes on its mount");

        // Takes the total 0.05 s past timeToBreak, which tears the laser loose. It does not
        // explode yet.
        Hold(0.15f);
        Assert.True(grab.IsCollected);
        Assert.False(laser.Health.AlreadyExploded);
        boss.World.StepSeconds(0.2f);
        Assert.False(laser.Health.AlreadyExploded);
        // The explosion falls between 0.2 s and 0.35 s after the hold ends, once the laser has
        // dropped.
        boss.World.StepSeconds(0.15f);

        Assert.True(laser.Health.AlreadyExploded);
        Assert.False(laser.GameObject.ActiveSelf);
        // This boss has one laser, so losing it breaks the robot as well.
        Assert.True(boss.Robot.IsBroken);
        boss.World.AssertNoExceptions();
    }

    [Fact]
    public void TheBossBarCountsTheLasersLeft()
    {
        BossHPBar? bar = null;
        // The bar is created inside the callback so that it exists before the boss arrives and
        // sets its range.
        var boss = new BossWorld(uiLevel: 6, configure: r => bar = r.Runtime.Scenes.ActiveScene!.CreateObject("BossBar").AddComponent<BossHPBar>());
        Assert.True(bar!.GameObject.ActiveSelf);

        boss.Arrive();
        // Level 6 gives two lasers in the shipped table, so the bar runs from 0 to 2 and starts
        // full.
        Assert.Equal((0f, 2f, 2f), (bar.MinValue, bar.MaxValue, bar.CurrentValue));
        boss.BurnUntilExploded(boss.Laser(0));
        // Waits before reading the bar, which leaves time for the value to move to its new place.
        boss.World.StepSeconds(1.5f);
        Assert.Equal(1f, bar.CurrentValue);
        boss.BurnUntilExploded(boss.Laser(1));
        boss.World.StepSeconds(2f);

        Assert.Equal(0f, bar.CurrentValue);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATelekinesisProjectilePassingALaserAddsAFifthOfTheBreakTimeAndDoesNotKnockIt()
    {
        var boss = new BossWorld();
        boss.Arrive();
        boss.World.StepSeconds(BossRobot.RiseTime + 0.1f);
        var laser = boss.Laser(0);
        var grab = laser.GetComponent<RoboLaserTelekinesing>()!;
        // The shot comes from the shared pool and is placed and aimed by hand, so the test needs
        // no gun or player input.
        var shotObject = ObjectPooler.Instance!.SpawnObject(GameConstants.PoolTelekinesisShot)!;
        shotObject.Transform.Position = boss.Arena.Camera.Transform.Position;
        shotObject.Transform.LookAt(laser.Transform.Position);
        shotObject.GetComponent<TelekinesisShot>()!.Launch(laser.Transform.Position);

        boss.World.StepSeconds(2f);

        // The shot adds a fixed share of the break time, one fifth. The tolerance of 0.05 s covers
        // a few frames of timing.
        Assert.InRange(grab.CollectingTimer, grab.timeToBreak / 5f - 0.05f, grab.timeToBreak / 5f + 0.05f);
        Assert.False(grab.IsCollected);
        Assert.False(laser.Health!.AlreadyExploded);
        boss.World.AssertNoExceptions();
    }

    [Theory]
    [InlineData("inflation", 1f)]
    [InlineData("fire", 1f)]
    [InlineData("fire", 2f)]
    [InlineData("lightning", 1f)]
    public void InflationPastItsSizeOrEnoughFireOrLightningDestroysALaser(string power, float multiplier)
    {
        var boss = new BossWorld(damageMultiplier: multiplier);
        boss.Arrive();
        boss.World.Step();
        var laser = boss.Laser(0);
        var health = laser.Health!;
        var start = boss.World.Runtime.Time.Now;
        float? passedAt = null;
        // Applies the power once a frame until the laser explodes, for at most 600 frames, so a
        // power that does nothing fails the test instead of hanging it.
        for (var i = 0; i < 600 && !health.AlreadyExploded; i++)
        {
            switch (power)
            {
                case "inflation":
                    laser.GetComponent<RoboLaserInflating>()!.Inflate(0.02f, 0.5f);
                    break;
                case "fire":
                    laser.GetComponent<EnemyFiring>()!.Fire(60f, 1.5f);
                    break;
                default:
                    laser.GetComponent<EnemyLightning>()!.Conduct(60f, 1.5f);
                    break;
            }
            boss.World.Step();
            // Remembers the first moment the laser is seen to be larger than maxSize; later frames
            // must not overwrite it.
            if (passedAt == null && laser.Transform.LocalScale.X > laser.GetComponent<RoboLaserInflating>()!.maxSize)
                passedAt = boss.World.Runtime.Time.Now;
        }
        var took = boss.World.Runtime.Time.Now - start;

        Assert.True(health.AlreadyExploded);
        if (power == "inflation")
        {
            // The explosion has to come in the very frame in which the size passes the limit, so
            // both times are equal.
            Assert.Equal(passedAt, boss.World.Runtime.Time.Now);
        }
        else
        {
            // 60 over 1.5 s is 40 a second, times the multiplier, against 150 points.
            var expected = health.maxHealth / (40f * multiplier);
            // With 150 points, 40 a second takes 3.75 s and a multiplier of 2 halves that to 1.875
            // s. Frame steps are covered by the 0.1 s margin.
            Assert.InRange(took, expected - 0.1f, expected + 0.1f);
        }
        Assert.True(boss.Robot.IsBroken);
        boss.World.AssertNoExceptions();
    }

    [Fact]
    public void EachLostLaserMakesTheRobotFlinchAndStartOverAndOnlyTheLastBreaksItAndWinsTheLevelAtOnce()
    {
        var boss = new BossWorld(uiLevel: 6);
        boss.Arrive();
        // Waits for the second laser to be shooting, so that the loss of the first has a live beam
        // to interrupt.
        boss.StepUntilShooting(boss.Laser(1));

        boss.BurnUntilExploded(boss.Laser(0));
        // Taken after the first laser has exploded, so the later comparison covers only the flinch
        // and the new charge.
        var hitsBefore = boss.Hits;
        Assert.False(boss.Robot.IsBroken);
        Assert.True(boss.Robot.GameObject.ActiveSelf);
        Assert.False(boss.Laser(1).IsShooting);
        Assert.Equal(1, boss.Robot.DefeatedLasersCount);
        boss.World.Step(3);
        // The animator may still be blending after three frames, so the hit reaction counts either
        // as the current state or as the next one.
        Assert.True(boss.Robot.animator!.GetCurrentAnimatorStateInfo(0).IsName(RobotClips.HitReactionState)
            || boss.Robot.animator.GetNextAnimatorStateInfo(0).IsName(RobotClips.HitReactionState));

        // The flinch: no beam, no hit, then the remaining laser charges again.
        boss.World.StepSeconds(BossRobot.RestartDelay - 0.1f);
        Assert.False(boss.Laser(1).IsCharging);
        boss.World.StepSeconds(0.15f);
        Assert.True(boss.Laser(1).IsCharging);
        // No hit may land between the loss of a laser and the new charge.
        Assert.Equal(hitsBefore, boss.Hits);

        boss.BurnUntilExploded(boss.Laser(1));
        Assert.True(boss.Robot.IsBroken);
        Assert.False(boss.Robot.GameObject.ActiveSelf);
        var pieces = new List<BrokenRobotLightning>();
        boss.World.Runtime.FindObjectsOfType(pieces);
        // Breaking the robot hides it and leaves one broken copy in the scene. The head positions
        // are compared to show that the copy appears in the pose the robot had.
        Assert.Single(pieces);
        Assert.True(pieces[0].IsLit);
        Near.Equal(boss.Robot.robotLimbs!.head!.Position, pieces[0].GetComponent<RobotLimbs>()!.head!.Position, 0.2f);

        // The robot is broken at once, but defeat and win are announced only after DefeatDelay.
        // Checking 0.1 s before and 0.05 s after pins that moment.
        boss.World.StepSeconds(BossRobot.DefeatDelay - 0.1f);
        Assert.Equal(0, boss.Defeats);
        Assert.Equal(0, boss.Wins);
        boss.World.StepSeconds(0.15f);
        Assert.Equal(1, boss.Defeats);
        Assert.Equal(1, boss.Wins);
        Assert.True(boss.Passed >= 1);

        // The restart the last explosion scheduled finds every laser gone.
        boss.World.StepSeconds(2f);
        Assert.All(boss.Robot.ActiveLasers, l => Assert.False(l.IsCharging || l.IsShooting));
        // Still one after two more seconds, so the leftover restart does not announce the defeat a
        // second time.
        Assert.Equal(1, boss.Defeats);
        Assert.False(pieces[0].IsLit);
        boss.World.AssertNoExceptions();
    }
}
