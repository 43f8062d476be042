using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Enemies;

/// <summary>What the rest of the game knows of an enemy: aim height, kill reward, health and its own defeat callback.</summary>
public class Enemy : MonoCached, IRewardingEnemy
{
    public float lookAtAdditiveHeight;

    public int rewardForKill;

    public EnemyHealth? enemyHealth;

    /// <summary>Raised once by the enemy kind when the enemy is finally defeated; control points and the boss finish subscribe.</summary>
    [ContentIgnore] public Action? OnDefeated;

    /// <summary>The player rig, looked up when the enemy starts.</summary>
    [ContentIgnore] protected GameObject? player;

    public float LookAtAdditiveHeight => lookAtAdditiveHeight;

    public int RewardForKill => rewardForKill;

    // A hostage shares the enemies' body, health and reactions so the powers can reach it, but it is no foe.
    public bool IsHostage => GetComponent<Hostage>() != null;

    public EnemyHealth? EnemyHealth => enemyHealth;

    /// <summary>Subclasses call the base first.</summary>
    protected override void Start()
    {
        player = Runtime.Scenes.FindWithTag(Tags.Player);
    }
}
