using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Level;

/// <summary>
/// A stop on the player's way: a trigger volume with a standing place and the enemies below it. It counts their
/// defeats, starts them when the player arrives and reports itself started and passed on the hub.
/// </summary>
public sealed class ControlPoint : Component, IControlPoint
{
    /// <summary>How far from where it stood an enemy of the point being fought may be thrown before it is out of
    /// the fight, as if it had fallen off the map: beyond this it may lie out of every power's reach, and the point
    /// could never be passed.</summary>
    public const float OutOfFightDistance = 22f;

    /// <summary>The same for an enemy thrown away from the player: this much farther from the player's place than it
    /// started (over a wall, along a terrace out of sight).</summary>
    public const float OutOfFightFartherAway = 12f;

    public MoveTypeToNextPoint MoveTypeToNextPoint;

    public Transform? playerPosition;

    [ContentIgnore] private Enemy[] allEnemies = [];
    [ContentIgnore] private IStrikingEnemy[] strikingEnemies = [];
    [ContentIgnore] private IBossRobot? bossRobot;
    [ContentIgnore] private int defeatedEnemiesCount;
    [ContentIgnore] private Vector3[] startPositions = [];
    [ContentIgnore] private float[] startDistances = [];
    [ContentIgnore] private bool fought;

    /// <summary>Raised when the player enters the point's trigger volume.</summary>
    [ContentIgnore] public Action? OnPlayerEntered;

    public Transform? PlayerPosition => playerPosition;

    private Vector3 PlayerPlace => playerPosition != null ? playerPosition.Position : Transform.Position;

    public IReadOnlyList<Enemy> AllEnemies => allEnemies;

    public int DefeatedEnemiesCount => defeatedEnemiesCount;

    protected override void Start()
    {
        // Only active descendants count: an enemy switched off in the scene is not needed to pass the point.
        var striking = new List<IStrikingEnemy>();
        GetComponentsInChildren(striking);
        strikingEnemies = striking.ToArray();

        var bosses = new List<IBossRobot>();
        GetComponentsInChildren(bosses);
        bossRobot = bosses.Count > 0 ? bosses[0] : null;

        var enemies = new List<Enemy>();
        GetComponentsInChildren(enemies);
        allEnemies = enemies.ToArray();
        startPositions = new Vector3[allEnemies.Length];
        startDistances = new float[allEnemies.Length];
        var place = PlayerPlace;
        for (var i = 0; i < allEnemies.Length; i++)
        {
            startPositions[i] = allEnemies[i].Transform.Position;
            startDistances[i] = Vector3.Distance(startPositions[i], place);
        }

        Action counter = UpdateDefeatedEnemiesCount;
        foreach (var enemy in allEnemies)
            enemy.OnDefeated += counter;
    }

    /// <summary>Called by each enemy's defeat; reports the point passed once all its enemies are down.</summary>
    public void UpdateDefeatedEnemiesCount()
    {
        defeatedEnemiesCount++;
        if (defeatedEnemiesCount >= allEnemies.Length)
            Observer.Instance?.OnPointPassed(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player))
            PlayerArrived();
    }

    protected override void Update()
    {
        if (!fought || defeatedEnemiesCount >= allEnemies.Length)
            return;
        const float limit = OutOfFightDistance * OutOfFightDistance;
        var place = PlayerPlace;
        for (var i = 0; i < allEnemies.Length; i++)
        {
            var enemy = allEnemies[i];
            var health = enemy.EnemyHealth;
            if (health == null || !health.IsAlive || !enemy.GameObject.ActiveInHierarchy)
                continue;
            var at = enemy.Transform.Position;
            if (Vector3.DistanceSquared(at, startPositions[i]) > limit
                || Vector3.Distance(at, place) > startDistances[i] + OutOfFightFartherAway)
                health.TakeDamage(float.PositiveInfinity);
        }
    }

    internal void PlayerArrived()
    {
        fought = true;
        OnPlayerEntered?.Invoke();
        var hub = Observer.Instance;
        hub?.OnPointStarted(this);

        foreach (var enemy in strikingEnemies)
        {
            enemy.Launch();
            enemy.TryStartRunNAttack();
        }
        bossRobot?.GreetNStartAttack();

        // Also when the last defeat already reported it: the rig may have arrived only now.
        if (allEnemies.Length == 0 || defeatedEnemiesCount >= allEnemies.Length)
            hub?.OnPointPassed(this);
    }
}
