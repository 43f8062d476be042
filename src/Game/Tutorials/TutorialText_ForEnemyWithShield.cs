/*
 * Waits hidden for the hub's level start, then shows itself and listens to the enemy's health,
 * whose damage event hides it again.
 */
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Tutorials;

/// <summary>Explains the shielded enemy from the level's start until that enemy is first hit.</summary>
public sealed class TutorialText_ForEnemyWithShield : TutorialHint
{
    public Enemy? enemyWithShield;

    private EnemyHealth? health;

    protected override void Created()
    {
        if (Hub != null)
            Hub.OnStartGame += OnStartGame;
        GameObject.SetActive(false);
    }

    protected override void Unsubscribe()
    {
        // Removing the last handler yields null, so Nothing takes its place and the hub's delegate
        // is not left null.
        if (Hub != null)
            Hub.OnStartGame = (Hub.OnStartGame - OnStartGame) ?? Nothing;
        // Still null when the level was never started.
        if (health != null)
            health.OnDamaged -= Hide;
    }

    private void OnStartGame()
    {
        GameObject.SetActive(true);
        health = enemyWithShield?.EnemyHealth ?? enemyWithShield?.GetComponent<EnemyHealth>();
        if (health != null)
            health.OnDamaged += Hide;
    }

    private void Hide() => GameObject.SetActive(false);
}
