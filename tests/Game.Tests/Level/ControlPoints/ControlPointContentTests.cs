/*
 * Checks that a control point and its enemy, described only as JSON scene content, come up wired
 * and report a pass. The test writes an index and a scene below a temporary root, registers the
 * component assemblies with a ContentLibrary, loads the scene through the runtime and kills the
 * enemy through one of its damage effects. The kill travels from the health to the enemy and on to
 * the hub's point event. Static state such as Observer.Instance is involved, hence the shared test
 * collection.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Level.ControlPoints;

[Collection(GameStateCollection.Name)]
public sealed class ControlPointContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each run a directory of its
    /// own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "palmstorm-points-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// References are object paths from the scene root. "Point/Enemy" serves several fields of
    /// different types, so the path names the object and the field's type selects the component.
    /// Keys must match the member names exactly, including "poisioning".
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Core", "components": [ { "Observer": {} }, { "UsefulMethods": {} } ] },
          { "name": "Point", "components": [
            { "BoxCollider": { "Size": [4, 2, 4], "IsTrigger": true } },
            { "ControlPoint": { "MoveTypeToNextPoint": "Jump", "playerPosition": "Point/Stand" } }
          ], "children": [
            { "name": "Stand" },
            { "name": "Enemy", "components": [
              { "Enemy": { "rewardForKill": 7, "lookAtAdditiveHeight": 1.5, "enemyHealth": "Point/Enemy" } },
              { "EnemyHealth": { "maxHealth": 40, "recoverTime": 2,
                "firing": "Point/Enemy/Fire", "lightning": "Point/Enemy/Shock", "poisioning": "Point/Enemy/Poison",
                "freezing": "Point/Enemy/Ice", "telekinesing": "Point/Enemy", "inflating": "Point/Enemy" } },
              { "FakeTelekinesis": {} }, { "FakeInflation": {} },
              { "EnemyHealthVisual": { "health": "Point/Enemy", "defeatedColor": "#808080",
                "percentToColor": [ { "minMaxHealthPercent": [0, 50], "color": "#FF0000" } ] } }
            ], "children": [
              { "name": "Fire", "components": [ { "FakeDamageEffect": {} } ] },
              { "name": "Shock", "components": [ { "FakeDamageEffect": {} } ] },
              { "name": "Poison", "components": [ { "FakeDamageEffect": {} } ] },
              { "name": "Ice", "components": [ { "FakeDamageEffect": {} } ] }
            ] }
          ] }
        ] }
        """;

    public void Dispose()
    {
        // The directory is created inside the test, so it may not exist yet if the test failed
        // early, and Directory.Delete throws on a missing path.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void APointWithAnEnemyFromContentIsWiredAndPassesWhenTheEnemyDies()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "index.json"), """{ "scenes": ["Points"] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Points.json"), Scene);
        var w = new TestWorld();
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(1f);
        var library = new ContentLibrary(root, w.Runtime);
        library.RegisterAssembly(typeof(EnemyHealth).Assembly);
        library.RegisterAssembly(typeof(FakeDamageEffect).Assembly);
        w.Runtime.Scenes.Source = library;
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Points"));
        w.Step();
        var passed = 0;
        // The hub is a component of the scene's Core object, so subscribing has to wait until the
        // scene is loaded.
        Observer.Instance!.OnPointPassed += _ => passed++;

        var point = w.Runtime.FindObjectOfType<ControlPoint>()!;
        var enemy = Assert.Single(point.AllEnemies);
        var health = enemy.EnemyHealth!;
        var visual = enemy.GetComponent<EnemyHealthVisual>()!;
        // Links the health's defeat to the enemy's own event, which the point follows. The 100
        // damage below exceeds the maxHealth of 40, so one hit runs the whole chain. PlayerArrived
        // is not called, so the pass comes from the defeat alone.
        health.OnDefeated += () => enemy.OnDefeated?.Invoke();
        ((FakeDamageEffect)health.poisioning!).Deal(100f);

        Assert.Equal(MoveTypeToNextPoint.Jump, point.MoveTypeToNextPoint);
        Assert.Equal("Stand", point.PlayerPosition!.GameObject.Name);
        Assert.Equal(7, enemy.RewardForKill);
        Assert.Equal(1.5f, enemy.LookAtAdditiveHeight);
        Assert.Equal(new Color(1f, 0f, 0f), visual.percentToColor[0].color);
        Assert.Equal(50f, visual.percentToColor[0].minMaxHealthPercent.Y);
        Assert.False(health.IsAlive);
        Assert.Equal(1, passed);
        Assert.Empty(w.Errors);
        w.AssertNoExceptions();
    }
}
