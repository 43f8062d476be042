/*
 * Sets the animator's fat value to 1 half a second after the component starts.
 */
using System.Collections;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>Makes a fat enemy variant look fat from the start.</summary>
public sealed class GetFat : Component
{
    private const float Delay = 0.5f;

    public Animator? animator;

    protected override void Start() => StartRoutine(FattenLater());

    private IEnumerator FattenLater()
    {
        yield return new WaitForSeconds(Delay);
        // EnemyInflating writes size.X / maxSize to this parameter, so 1 matches a body at its
        // maxSize.
        animator?.SetFloat(AnimatorHashes.FatValue, 1f);
    }
}
