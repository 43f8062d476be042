/*
 * Drives the lightning gun of a loaded level frame by frame and checks the chain of shocked
 * enemies, the bolt drawn through them, the single tap strike and the sun's flicker. The
 * constructor selects the gun through the holder and lets half a second pass, so a test begins
 * with it as the current gun. Tests then fire, copy what they need into locals while the stream is
 * held, release through the holder and assert at the end. xUnit builds a new instance for each
 * test case, so no level is shared between them.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Lightning;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Powers;

[Collection(GameStateCollection.Name)]
public class LightningPowerTests
{
    private readonly PowerLevel level = new();
    private readonly LightningGun gun;

    public LightningPowerTests()
    {
        level.Holder.ChangeGun(GunType.LightningGun);
        level.StepSeconds(0.5f);
        gun = level.Gun<LightningGun>();
        Assert.Same(gun, level.Holder.CurrentGun);
    }

    /// <summary>
    /// Each frame aims, fires and then steps once, so the frame count is also the number of Fire
    /// calls. Nothing here releases the stream, which lets consecutive calls form one unbroken
    /// sweep.
    /// </summary>
    private void Hold(Vector3 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            PowerLevel.Aim(gun, at);
            gun.Fire();
            level.Step();
        }
    }

    [Fact]
    public void ASweepAcrossFiveEnemiesKeepsShockingAllOfThemUntilTheReleaseWithTheBoltThroughThemInOrder()
    {
        // The array order is the sweep order, and the conduction path and bolt points are later
        // compared against it element by element.
        StrikingEnemy[] enemies =
        [
            level.Enemy(level.Spot(-6f)),
            level.Enemy(level.Spot(0f), knockedDown: true),
            level.Enemy(level.Spot(6f)),
            level.Enemy(level.Spot(3f, 11.2f), knockedDown: true),
            level.Enemy(level.Spot(-3f, 11.2f)),
        ];
        // Weak enough that the whole chain lives through the hold: a defeated enemy stops conducting.
        gun.fullEffectDamage = 20f;
        var shocks = Array.ConvertAll(enemies, e => e.GetComponent<EnemyLightning>()!);
        var health = Array.ConvertAll(enemies, e => e.GetComponent<EnemyHealth>()!);
        // With no target struck yet, the last point is the bolt's own end, kept here because it
        // must still close the bolt after the sweep and be its only point after the release.
        var end = gun.visual!.dynamicLightning!.Points[^1];

        foreach (var enemy in enemies)
            Hold(PowerLevel.Feet(enemy), 5);
        // Path, points and visibility are copied now because the release below empties the path
        // and hides the bolt.
        var chain = gun.conductionPath.ToArray();
        var bolt = gun.visual.dynamicLightning.Points.ToArray();
        var boltShown = gun.visual.dynamicLightning.GameObject.ActiveSelf;
        var afterSweep = Array.ConvertAll(health, h => h.CurrentHealth);
        // Well past the effect's second, aimed at the sky: only the chain keeps them burning.
        Hold(gun.rayPlace!.Position + new Vector3(0f, 25f, 5f), 75);
        var stillShocked = Array.TrueForAll(shocks, s => s.IsEffectRunning);
        var afterAway = Array.ConvertAll(health, h => h.CurrentHealth);

        level.Holder.ResetGuns();
        // Waits a little longer than one full effect, so a shock renewed in the last held frame
        // has also run out.
        level.StepSeconds(gun.effectTime + 0.1f);

        Assert.Equal(shocks, chain.Cast<EnemyLightning>());
        Assert.Equal([.. Array.ConvertAll(shocks, s => s.Center.Transform), end], bolt);
        Assert.True(boltShown);
        Assert.True(stillShocked);
        // Compares with the health taken right after the sweep, so the damage must have landed
        // while the gun pointed at the sky.
        for (var i = 0; i < enemies.Length; i++)
            Assert.True(afterAway[i] < afterSweep[i], $"enemy {i} was not shocked away from the stream");
        Assert.Empty(gun.conductionPath);
        Assert.Equal([end], gun.visual.dynamicLightning.Points);
        Assert.False(gun.visual.dynamicLightning.GameObject.ActiveSelf);
        Assert.DoesNotContain(shocks, s => s.IsEffectRunning);
        level.AssertClean();
    }

    [Fact]
    public void ATapStrikesTheAimedPointFromAboveAndShocksWhatStandsThereOnly()
    {
        var struck = level.Enemy(level.Spot(-3f, 8f));
        var bystander = level.Enemy(level.Spot(4f, 8f), knockedDown: true);

        gun.Shot(PowerLevel.Feet(struck));
        level.Step(3);
        // The strike has to be fetched while it is active, since the search returns active
        // components; the reference is then used to see it switched off a second later.
        var strike = Assert.Single(level.All<LightningShot>());
        var shocked = struck.GetComponent<EnemyLightning>()!.IsEffectRunning;
        level.StepSeconds(1f);

        Assert.True(shocked);
        Assert.False(bystander.GetComponent<EnemyLightning>()!.IsEffectRunning);
        Assert.False(strike.GameObject.ActiveSelf, "the strike's pool did not take it back");
        level.AssertClean();
    }

    [Fact]
    public void TheBoltHoldsAHundredTargetsBeforeItsEndAndPutsLaterOnesAtIndexAHundred()
    {
        var bolt = gun.visual!.dynamicLightning!;
        var end = bolt.Points[^1];
        var targets = new GameObject[120];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = level.Runtime.Scenes.ActiveScene!.CreateObject("T" + i);
            gun.visual.UpdatePath(targets[i]);
        }

        // The 120 targets and the end make 121 points. Targets 0 to 99 fill indices 0 to 99, then
        // each later one is inserted at index 100 and pushes the earlier late ones back: target
        // 119 ends at 100, target 100 at 119 and the end at 120.
        Assert.Equal(121, bolt.Points.Count);
        Assert.Same(end, bolt.Points[120]);
        Assert.Same(targets[99].Transform, bolt.Points[99]);
        Assert.Same(targets[119].Transform, bolt.Points[100]);
        Assert.Same(targets[100].Transform, bolt.Points[119]);
        gun.visual.ClearPath();
        Assert.Equal([end], bolt.Points);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSunFlickersOnlyWhileTheStreamIsHeldAndComesBackOnRelease(bool blinking)
    {
        gun.visual!.blinkingLight = blinking;
        var sun = gun.visual.Sun!;
        Assert.Same(level.Runtime.FindObjectOfType<Light>(), sun);
        var normal = sun.Intensity;
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            gun.Fire();
            level.Step();
            seen.Add(sun.Intensity);
        }
        level.Holder.ResetGuns();
        level.StepSeconds(1.5f);

        // A blinking sun must sit in the dimmed range at the last held frame, show more than 20
        // different values in 40 frames and climb back to the recovery threshold, not to its exact
        // old value. Without blinking, the intensity must not change at all.
        if (blinking)
        {
            Assert.InRange(seen[^1], 0.1f, 0.6f);
            Assert.True(seen.Distinct().Count() > 20, "the light does not flicker");
            Assert.True(sun.Intensity >= UsefulMethods.SunRecoveredIntensity);
        }
        else
        {
            Assert.All(seen, v => Assert.Equal(normal, v));
            Assert.Equal(normal, sun.Intensity);
        }
    }
}
