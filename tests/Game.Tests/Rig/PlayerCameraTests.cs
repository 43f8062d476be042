/*
 * Checks where the player's camera turns: to the nearest enemy, to the gun's aim target when
 * cameraFollowEnemy is off, or back to its rest rotation when no enemy is left. The search for the
 * nearest enemy runs periodically rather than on each frame, and losing the current enemy triggers
 * a new one early, so the tests choose their steps around that period. A rig needs its point and
 * enemies before StartGame.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Rig;

[Collection(GameStateCollection.Name)]
public class PlayerCameraTests
{
    /// <summary>
    /// Compares the view's rotation with the one that would look straight at the point from the
    /// view's own position, in degrees.
    /// </summary>
    private static float AngleTo(Transform view, Vector3 point) =>
        Rotation.Angle(view.Rotation, Rotation.LookRotation(point - view.Position));

    /// <summary>A rig standing at its only point (no travel), with enemies in front.</summary>
    private static (RigWorld Rig, TestEnemy[] Enemies) StandingRig(params Vector3[] enemies)
    {
        var rig = new RigWorld();
        var point = rig.AddPoint(Vector3.Zero);
        var made = new TestEnemy[enemies.Length];
        for (var i = 0; i < enemies.Length; i++)
            made[i] = rig.AddEnemy(point, enemies[i], lookHeight: 1.5f);
        rig.StartGame();
        // One frame is enough for the first search, so NearestEnemy is already set when the rig is
        // returned.
        rig.World.Step();
        return (rig, made);
    }

    [Fact]
    public void TheCameraTurnsToTheNearestEnemyTheEarlierOnATieAndMovesOnAtOnceWhenItFalls()
    {
        // Left and right at the same distance, a third one farther away.
        var (rig, enemies) = StandingRig(new Vector3(-5, 0, 10), new Vector3(5, 0, 10), new Vector3(0, 0, 20));
        Assert.Same(enemies[0].Enemy, rig.Player.NearestEnemy);

        rig.World.StepSeconds(3f);
        // Matches the lookHeight of 1.5 given to the enemies; the camera aims there, not at their
        // feet.
        var aim = enemies[0].Enemy.Transform.Position + Vector3.UnitY * 1.5f;
        Assert.True(AngleTo(rig.Camera.Transform, aim) < 5f, $"camera is {AngleTo(rig.Camera.Transform, aim)} degrees off the enemy");

        // Well inside the search period: a death is noticed on the next frame and the next search runs on the one after.
        rig.World.StepSeconds(0.1f);
        enemies[0].Kill();
        rig.World.Step(2);
        Assert.Same(enemies[1].Enemy, rig.Player.NearestEnemy);

        // Being picked up drops an enemy as a target just as dying does.
        enemies[1].PickUp();
        rig.World.Step(2);
        Assert.Same(enemies[2].Enemy, rig.Player.NearestEnemy);
        rig.World.AssertNoExceptions();
    }

    /// <summary>
    /// The second enemy moves to distance 5 while the first stays at 20. After 0.4 s the old target
    /// still holds; by 0.55 s a new search has run and switched.
    /// </summary>
    [Fact]
    public void BetweenSearchesTheCameraKeepsItsEnemyEvenWhenAnotherComesNearer()
    {
        var (rig, enemies) = StandingRig(new Vector3(0, 0, 20), new Vector3(0, 0, 40));
        Assert.Same(enemies[0].Enemy, rig.Player.NearestEnemy);

        enemies[1].Enemy.Transform.Position = new Vector3(0, 0, 5);
        rig.World.StepSeconds(0.4f);
        Assert.Same(enemies[0].Enemy, rig.Player.NearestEnemy);
        rig.World.StepSeconds(0.15f);
        Assert.Same(enemies[1].Enemy, rig.Player.NearestEnemy);
    }

    [Fact]
    public void FollowingTheGunTheCameraTurnsToItsAimTargetAndNeverLooksForEnemies()
    {
        var rig = new RigWorld();
        rig.AddEnemy(rig.AddPoint(Vector3.Zero), new Vector3(-6, 0, 10));
        rig.Player.cameraFollowEnemy = false;
        // The aim target is on the right and the enemy on the left, so a camera that followed the
        // enemy could not pass.
        var target = rig.World.Create("Aim").Transform;
        target.Position = new Vector3(10, 2, 10);
        rig.Guns.CurrentGunTarget = target;
        rig.StartGame();

        rig.World.StepSeconds(3f);

        Assert.True(AngleTo(rig.Camera.Transform, target.Position) < 5f, $"camera is {AngleTo(rig.Camera.Transform, target.Position)} degrees off the aim");
        Assert.Null(rig.Player.NearestEnemy);
    }

    [Fact]
    public void WithNoEnemyLeftTheCameraEasesBackToItsRestRotation()
    {
        var (rig, enemies) = StandingRig(new Vector3(8, 0, 4));
        // Local Euler angles in degrees. A rest pose other than zero shows that the camera returns
        // to this value and not merely to no rotation.
        rig.Player.zeroCamLocalRotation = new Vector3(10, 0, 0);
        rig.World.StepSeconds(3f);
        var offRest = Rotation.Angle(rig.Camera.Transform.LocalRotation, Rotation.Euler(10, 0, 0));

        enemies[0].Kill();
        // About 1/60 of what is left per frame: five seconds leave well under a degree of sixty.
        rig.World.StepSeconds(5f);

        Assert.Null(rig.Player.NearestEnemy);
        // Guards against an empty success: had the camera barely turned, the small remainder below
        // would prove nothing.
        Assert.True(offRest > 20f, $"only {offRest} degrees off rest while looking at the enemy");
        // Over 300 frames a factor of 59/60 leaves about 0.65 percent, so sixty degrees shrink to
        // roughly 0.4.
        var left = Rotation.Angle(rig.Camera.Transform.LocalRotation, Rotation.Euler(10, 0, 0));
        Assert.True(left < 1f, $"still {left} degrees off rest (was {offRest})");
    }
}
