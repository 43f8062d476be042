/*
 * Stays hidden until its control point is entered, then times an unbroken hold and hides itself.
 * That hiding does not mark the hint as done; OnWin does.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Level;

namespace Palmstorm.Game.Tutorials;

/// <summary>Asks the player to hold on the screen when the rig reaches <see cref="controlPoint"/>; half a second of holding hides it.</summary>
public sealed class TutorialHand_HoldLoopOnEnemies : TutorialHint
{
    public const float HoldToHide = 0.5f;

    public ControlPoint? controlPoint;

    [ContentIgnore] public float holdTimer;

    /// <summary>
    /// Unsubscribe detaches from this point even if controlPoint has since changed.
    /// </summary>
    private ControlPoint? subscribed;

    protected override void Created()
    {
        subscribed = controlPoint;
        if (subscribed != null)
            subscribed.OnPlayerEntered += Show;
        else
            Log.Warning($"{nameof(TutorialHand_HoldLoopOnEnemies)} on '{Name}' has no control point to wait for");
        GameObject.SetActive(false);
    }

    protected override void Unsubscribe()
    {
        if (subscribed != null)
            subscribed.OnPlayerEntered -= Show;
    }

    protected override void OnWin()
    {
        GameObject.SetActive(false);
        MarkShown();
    }

    protected override void Update()
    {
        if (!Input.PointerHeld)
        {
            // Letting go starts the count over: two holds of 0.3 s do not add up to a hide.
            holdTimer = 0f;
            return;
        }
        holdTimer += Time.DeltaTime;
        if (holdTimer > HoldToHide)
            GameObject.SetActive(false);
    }

    private void Show()
    {
        // The count can still stand above HoldToHide from an earlier showing.
        holdTimer = 0f;
        GameObject.SetActive(true);
    }
}
