using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Hands;

/// <summary>One skin's pair of hands: moved between the current gun's idle and action poses, carrying its effects.</summary>
public sealed class SkinnedHands : MonoCached
{
    /// <summary>Seconds the hands take to settle back into the idle pose after a hold.</summary>
    public const float IdleReturnTime = 0.5f;

    /// <summary>Share of the remaining way to the action pose covered per second of holding.</summary>
    public const float AttackFollowRate = 5f;

    public HandsSkin SkinType;
    public Transform[] effectsPlaces = [];
    public Animator[] hands = [];
    public MeshRenderer[] colorChangeable = [];

    private HandsEffectsHolder? currentEffectsHolder;
    private Transform? idlePosition;
    private Transform? actionPosition;
    // Pooled: a release of the trigger allocates no tweens.
    private TweenHandle idleMove;
    private TweenHandle idleTurn;

    /// <summary>The gun effects these hands carry now.</summary>
    public HandsEffectsHolder? CurrentEffectsHolder => currentEffectsHolder;

    public Transform? IdlePosition => idlePosition;

    public Transform? ActionPosition => actionPosition;

    /// <summary>True while the move back to the idle pose runs.</summary>
    public bool IsReturningToIdle => idleMove.IsActive;

    /// <summary>Adopts a gun's two poses.</summary>
    public void SetInGunPlaces(HandsInGunPlacesHolder? places)
    {
        if (places == null)
        {
            Log.Warning($"SkinnedHands on '{Name}': the gun has no hand places; keeping the last poses");
            return;
        }
        idlePosition = places.IdlePosition;
        actionPosition = places.ActionPosition;
    }

    /// <summary>Gives the carried effects back to their gun and takes the new gun's effects and tint.</summary>
    public void SwitchEffects(HandsEffectsHolder? holder)
    {
        if (currentEffectsHolder != null && currentEffectsHolder.IsAlive)
            currentEffectsHolder.ReturnEffects();
        currentEffectsHolder = holder;
        holder?.PlaceEffects(effectsPlaces, colorChangeable);
    }

    /// <summary>One frame of continuous fire: towards the action pose.</summary>
    public void PlayAttackAnimation()
    {
        KillIdleMove();
        if (actionPosition != null)
        {
            var t = AttackFollowRate * Time.DeltaTime;
            Transform.Position = MathUtil.Lerp(Transform.Position, actionPosition.Position, t);
            Transform.Rotation = Rotation.Lerp(Transform.Rotation, actionPosition.Rotation, t);
        }
        SetPose(1f);
    }

    /// <summary>Back to the idle pose over 0.5 seconds.</summary>
    public void PlayIdleAnimation()
    {
        // A second release must not leave two moves fighting over the hands.
        KillIdleMove();
        if (idlePosition != null)
        {
            idleMove = Transform.TweenLocalMovePooled(idlePosition.LocalPosition, IdleReturnTime);
            idleTurn = Transform.TweenLocalRotatePooled(idlePosition.LocalRotation, IdleReturnTime);
        }
        SetPose(0f);
    }

    /// <summary>The tap-shot gesture.</summary>
    public void AnimateShot()
    {
        for (var i = 0; i < hands.Length; i++)
        {
            if (hands[i] != null)
                hands[i].SetTrigger(HandsAnimation.TapAttack);
        }
    }

    // The turn is killed with the move: left running it would drag a held pose back towards idle.
    private void KillIdleMove()
    {
        idleMove.Kill();
        idleMove = default;
        idleTurn.Kill();
        idleTurn = default;
    }

    private void SetPose(float value)
    {
        for (var i = 0; i < hands.Length; i++)
        {
            if (hands[i] != null)
                hands[i].SetFloat(HandsAnimation.Pose, value);
        }
    }
}
