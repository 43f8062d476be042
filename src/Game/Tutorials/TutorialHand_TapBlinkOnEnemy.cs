/*
 * Shows a hand when a control point starts and keeps it over the enemy by projecting a world point
 * to the screen in LateUpdate. The first damage to the enemy hides it and clears followEnemy,
 * which also keeps later points from showing it again. The health component is held in its own
 * field, so Unsubscribe can still detach after followEnemy is cleared.
 */
using System.Numerics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Tutorials;

/// <summary>A hand over <see cref="followEnemy"/> asking for a tap, from the first control point on until that enemy is hit.</summary>
public sealed class TutorialHand_TapBlinkOnEnemy : TutorialHint
{
    public Enemy? followEnemy;

    /// <summary>World units above the enemy's feet.</summary>
    public float heightOffset = 2f;

    public RectTransform? handCenter;

    private Camera? camera;
    private EnemyHealth? health;

    protected override void Created()
    {
        camera = Runtime.Rendering.MainCamera;
        if (Hub != null)
            Hub.OnPointStarted += OnPointStarted;
        health = followEnemy?.EnemyHealth ?? followEnemy?.GetComponent<EnemyHealth>();
        if (health != null)
            health.OnDamaged += OnEnemyDamaged;
        else
            Log.Warning($"{nameof(TutorialHand_TapBlinkOnEnemy)} on '{Name}' has no enemy to follow");
        GameObject.SetActive(false);
    }

    protected override void Unsubscribe()
    {
        if (Hub != null)
            Hub.OnPointStarted = (Hub.OnPointStarted - OnPointStarted) ?? Nothing;
        if (health != null)
            health.OnDamaged -= OnEnemyDamaged;
    }

    protected override void LateUpdate()
    {
        if (followEnemy == null || !followEnemy.IsAlive || handCenter == null)
            return;
        // Looked up again here in case there was no main camera when the hint was created.
        camera ??= Runtime.Rendering.MainCamera;
        if (camera == null)
            return;
        // With the default offset, an enemy at height 1 gives a target at height 3.
        var screen = camera.WorldToScreenPoint(followEnemy.Transform.Position + new Vector3(0f, heightOffset, 0f));
        handCenter.Position = new Vector3(screen.X, screen.Y, 0f);
    }

    private void OnPointStarted(IControlPoint point)
    {
        if (followEnemy != null)
            GameObject.SetActive(true);
    }

    private void OnEnemyDamaged()
    {
        followEnemy = null;
        GameObject.SetActive(false);
    }
}
