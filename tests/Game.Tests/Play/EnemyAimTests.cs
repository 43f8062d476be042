using System.Numerics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>Which enemy the autoplay aims at: the nearest one within reach at once, one far down the street only
/// after a while with nothing nearer (an enemy a blast flung away still holds up the level).</summary>
[Collection(GameStateCollection.Name)]
public class EnemyAimTests
{
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(45f, 301)]
    public void AnEnemyIsAimedAtAfterTheseManyFrames(float distance, int firstAimedFrame)
    {
        var world = new TestWorld();
        world.Add<Observer>("Core");
        var player = world.Add<Player>("Player");
        player.camera = world.Add<Camera>("Camera", player.Transform);
        var enemy = world.Add<Enemy>("Enemy");
        var health = enemy.GameObject.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        enemy.enemyHealth = health;
        enemy.Transform.Position = new Vector3(0.5f, 0f, distance);
        world.Step();
        var aim = new EnemyAim(world.Runtime);

        var frame = 0;
        var aimed = false;
        while (!aimed && frame < 1000)
        {
            frame++;
            aimed = aim.TryAim(player, out _);
        }

        Assert.Equal(firstAimedFrame, frame);
        Assert.Same(enemy, aim.Target);
    }
}
