using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Hands.Model;

namespace Palmstorm.Game.Hands.Combined;

/// <summary>
/// The separate pair of hands of the combined powers: the right hand reaches out while the pointer is held past a
/// short delay and pulls back when it is let go; a tap makes the left hand throw forward and come back.
/// Runs on the engine's own frame, whether the level runs or not.
/// </summary>
public sealed class TelekiFireLightningHands : Component
{
    public const float FollowRate = 5f;
    public const float ThrowMoveTime = 0.3f;
    public const float ThrowPause = 0.5f;

    public Rig.Player? player;
    public Animator? rightHand;
    public Animator? leftHand;
    public Transform? idlePlace;
    public Transform? actionPlace;
    public float attackDelay = 0.1f;
    [ContentIgnore] public float attackDelayTimer;

    private TweenHandle throwing;

    // Made with the hands: they start when the power is first taken up, in a fight.
    private readonly List<HandModel> models = new(2);

    // Hands built by a hand model at its Awake cannot be named in content; they are taken from the models below.
    protected override void Start()
    {
        if (rightHand != null && leftHand != null)
            return;
        models.Clear();
        GameObject.GetComponentsInChildren(models);
        for (var i = 0; i < models.Count; i++)
        {
            rightHand ??= models[i].RightHand;
            leftHand ??= models[i].LeftHand;
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerReleased)
        {
            TapCheck();
            attackDelayTimer = 0f;
        }
        Transform? target;
        float pose;
        if (input.PointerHeld)
        {
            attackDelayTimer += Time.DeltaTime;
            if (attackDelayTimer < attackDelay)
                return;
            target = actionPlace;
            pose = 1f;
        }
        else
        {
            target = idlePlace;
            pose = 0f;
        }
        if (rightHand == null || target == null)
            return;
        var moved = rightHand.Transform.Parent ?? rightHand.Transform;
        var t = FollowRate * Time.DeltaTime;
        moved.Position = MathUtil.Lerp(moved.Position, target.Position, t);
        moved.Rotation = Rotation.Lerp(moved.Rotation, target.Rotation, t);
        rightHand.SetFloat(HandsAnimation.Pose, pose);
    }

    private void TapCheck()
    {
        if (attackDelayTimer > attackDelay || leftHand == null)
            return;
        leftHand.SetTrigger(HandsAnimation.TapAttack);
        if (actionPlace == null || idlePlace == null)
            return;
        var moved = leftHand.Transform.Parent ?? leftHand.Transform;
        throwing.Kill();
        // Pooled: the left hand throws at every tap.
        var sequence = Runtime.Tweens.SequencePooled()
            .AppendLocalMove(moved, actionPlace.LocalPosition, ThrowMoveTime)
            .AppendInterval(ThrowPause)
            .AppendLocalMove(moved, idlePlace.LocalPosition, ThrowMoveTime);
        sequence.SetLink(GameObject);
        throwing = sequence.Handle;
    }
}
