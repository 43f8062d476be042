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
    public MoveTypeToNextPoint MoveTypeToNextPoint;

    public Transform? playerPosition;

    [ContentIgnore] private Enemy[] allEnemies = [];
    [ContentIgnore] private IStrikingEnemy[] strikingEnemies = [];
    [ContentIgnore] private IBossRobot? bossRobot;
    [ContentIgnore] private int defeatedEnemiesCount;

    /// <summary>Raised when the player enters the point's trigger volume.</summary>
    [ContentIgnore] public Action? OnPlayerEntered;

    public Transform? PlayerPosition => playerPosition;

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

    internal void PlayerArrived()
    {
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
