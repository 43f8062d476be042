/*
 * Loops a drag gesture from start to end in a coroutine, which Created starts once the base class
 * has let the hint show. Update runs beside it and only shows or hides the container and the
 * highlight, without restarting the gesture. A passed point, a selected gun and a lost level all
 * end in Leave, which records nothing; a win goes through the base class, which marks the hint as
 * shown.
 */
using System.Collections;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Tutorials;

/// <summary>
/// A hand that drags along the power bar until the player picks a power or the rig moves on. It steps aside while
/// the player touches the screen.
/// </summary>
public sealed class TutorialHand_DragSliderToSwitchGun : TutorialHint
{
    public Image? buttonHighlight;
    public Image? hand;
    public Transform? handContainer;
    public Transform? start;
    public Transform? end;

    /// <summary>Seconds of one gesture.</summary>
    public float movePeriod = 1.6f;

    public GameObject? container;

    private static readonly Color TransparentGreen = new(0f, 1f, 0f, 0f);
    private static readonly Color TransparentWhite = new(1f, 1f, 1f, 0f);

    protected override void Created()
    {
        // Update is what shows the container again, and only once the game is launched.
        container?.SetActive(false);
        if (Hub != null)
        {
            Hub.OnPointPassed += OnPointPassed;
            Hub.OnPlayerSelectedGun += OnGunSelected;
        }
        StartRoutine(Gesture());
    }

    protected override void Unsubscribe()
    {
        if (Hub == null)
            return;
        // Removing the last handler yields null, so the empty Nothing takes its place and the
        // delegate stays callable.
        Hub.OnPointPassed = (Hub.OnPointPassed - OnPointPassed) ?? Nothing;
        Hub.OnPlayerSelectedGun = (Hub.OnPlayerSelectedGun - OnGunSelected) ?? Nothing;
    }

    protected override void OnLose() => Leave();

    protected override void Update()
    {
        if (Hub == null || !Hub.IsGameLaunched)
            return;
        var free = !Input.PointerHeld;
        container?.SetActive(free);
        // Switched separately because Gesture puts the highlight under start, where hiding the
        // container need not hide it.
        buttonHighlight?.GameObject.SetActive(free);
    }

    private IEnumerator Gesture()
    {
        if (buttonHighlight != null && start != null)
        {
            buttonHighlight.Transform.SetParent(start, false);
            buttonHighlight.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            buttonHighlight.Transform.SetSiblingIndex(0);
        }
        // With the default 1.6 the hand drags for 0.8 s, then is invisible for 0.8 s before the
        // next pass begins at start.
        var half = new WaitForSeconds(movePeriod * 0.5f);
        while (true)
        {
            if (buttonHighlight != null)
            {
                buttonHighlight.Color = TransparentGreen;
                Runtime.Tweens.FadePooled(buttonHighlight, 1f, movePeriod * 0.5f);
            }
            if (hand != null)
                hand.Color = Color.White;
            if (handContainer != null && start != null && end != null)
            {
                handContainer.Position = start.Position;
                handContainer.TweenMovePooled(end.Position, movePeriod * 0.5f);
            }
            yield return half;
            if (hand != null)
                hand.Color = TransparentWhite;
            yield return half;
        }
    }

    private void OnPointPassed(IControlPoint point) => Leave();

    private void OnGunSelected(GunType gun) => Leave();

    private void Leave()
    {
        buttonHighlight?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }
}
