/*
 * Carries the player's choice of power between the strip's buttons and the rest of the game. Awake
 * hooks up the arrows, the drag area and the level events; the start event then cuts the buttons
 * down to the unlocked ones and lays them out. Arrows and drags both end in GunButton.OnChangeGun,
 * whose announcement comes back through UpdateButtons to set the highlight and the arrows. They
 * share nearestButtonIndex, an index into the reduced buttons array, and CustomUpdate pulls the
 * strip towards it while no drag is running.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Hud;

/// <summary>
/// The power carousel: a strip of the owned power buttons that the player drags or steps with the arrows.
/// The button nearest the centre is drawn largest; the strip snaps so the selected button sits at the centre.
/// Hidden until the level starts and again once it ends.
/// </summary>
public sealed class GunButtonsHolder : MonoCached
{
    // Unsubscribed from at the end: by then the level being unloaded may have lost its hub.
    private Observer? subscribed;

    public const float distanceBtwnButtons = 200f;

    private const float MinDistance = 10f;
    private const float MaxDistance = 150f;
    private const float CentreScale = 1.2f;
    private const float FarScale = 0.7f;
    private const float SnapSpeed = 15f;
    private const float KeepSearchingAfterDrag = 1f;

    public RectTransform? center;
    public RectTransform? scrollPanel;
    public Button? leftArrow;
    public Button? rightArrow;
    public GunButton[] buttons = [];

    /// <summary>The drag area whose begin and end of a drag start and stop the carousel's drag.</summary>
    public ScrollRect? dragArea;

    [ContentIgnore] public bool dragging;
    [ContentIgnore] public bool searchNearestButton;
    [ContentIgnore] public float[] distancesToCenter = [];
    [ContentIgnore] public int nearestButtonIndex;
    [ContentIgnore] public Vector2 scrollPanelPosition;
    /// <summary>
    /// The full set as it stood at the start; buttons is then replaced by the unlocked ones from
    /// it.
    /// </summary>
    [ContentIgnore] public GunButton[] tempButtons = [];

    private readonly List<GunButton> shown = new(9);
    private Action? showOnStart;
    private Action? hide;
    private Action<GunType>? followChange;
    private Action? left;
    private Action? right;
    private Action<PointerEventData>? beginDrag;
    private Action<PointerEventData>? endDrag;

    // Counts the drags, so the delayed clear of a drag that ended cannot end one that began after it.
    private int dragNumber;

    /// <summary>
    /// Static and handed its holder and drag number as state, so ending a drag creates no closure.
    /// </summary>
    private static readonly Action<(GunButtonsHolder Holder, int Drag)> StopSearchingAfterDrag =
        static s => s.Holder.StopSearching(s.Drag);

    protected override void Awake()
    {
        showOnStart = ShowOnStart;
        hide = Hide;
        followChange = UpdateButtons;
        left = SwitchLeft;
        right = SwitchRight;
        beginDrag = _ => StartDrag();
        endDrag = _ => StopDrag();
        leftArrow?.OnClick.AddListener(left);
        rightArrow?.OnClick.AddListener(right);
        dragArea?.DragBegan.AddListener(beginDrag);
        dragArea?.DragEnded.AddListener(endDrag);
        var observer = Observer.Instance;
        subscribed = observer;
        if (observer != null)
        {
            observer.OnStartGame += showOnStart;
            observer.OnWinLevel += hide;
            observer.OnLoseLevel += hide;
            observer.OnChangeGun += followChange;
        }
        // Only after subscribing: the handlers are plain delegates, so the start event still
        // reaches this switched-off object and ShowOnStart can turn it on.
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var observer = subscribed;
        if (observer == null || !observer.IsAlive)
            return;
        observer.OnStartGame = (observer.OnStartGame - showOnStart)!;
        observer.OnWinLevel = (observer.OnWinLevel - hide)!;
        observer.OnLoseLevel = (observer.OnLoseLevel - hide)!;
        observer.OnChangeGun = (observer.OnChangeGun - followChange)!;
    }

    public void InitializeButtons()
    {
        // Initialize settles IsLocked, which the next loop reads, so it has to run first.
        for (var i = 0; i < tempButtons.Length; i++)
            tempButtons[i].Initialize();
        shown.Clear();
        for (var i = 0; i < tempButtons.Length; i++)
        {
            var b = tempButtons[i];
            b.GameObject.SetActive(!b.IsLocked);
            if (!b.IsLocked)
                shown.Add(b);
        }
        buttons = [.. shown];
        // Only Y is taken from the panel, because CustomUpdate writes this vector back whole and
        // must keep the strip's height.
        if (scrollPanel != null)
            scrollPanelPosition = new Vector2(scrollPanelPosition.X, scrollPanel.AnchoredPosition.Y);
        // SelectNearest indexes this array by button, so its length must match buttons.
        distancesToCenter = new float[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Placed by index among the shown buttons, so locked ones leave no gap: the third sits
            // at X = 400, and the strip centres it by moving to -400.
            if (buttons[i].RectTransform is { } rt)
                rt.AnchoredPosition = new Vector2(distanceBtwnButtons * i, 0.5f);
        }
    }

    public void UpdateButtons(GunType selectedGun)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var selected = buttons[i].GunType == selectedGun;
            // A power that is not among the shown buttons leaves the index where it was.
            if (selected)
                nearestButtonIndex = i;
            buttons[i].SetColorAsSelected(selected);
        }
        leftArrow?.GameObject.SetActive(nearestButtonIndex != 0);
        rightArrow?.GameObject.SetActive(nearestButtonIndex + 1 != buttons.Length);
    }

    public void SwitchGunByArrow(int direction)
    {
        if (buttons.Length == 0)
            return;
        // Clamped, so a step past either end selects the end button again, and OnChangeGun ignores
        // a power that is already stored.
        nearestButtonIndex = Math.Clamp(nearestButtonIndex + direction, 0, buttons.Length - 1);
        buttons[nearestButtonIndex].OnChangeGun();
    }

    public void StartDrag()
    {
        dragging = true;
        searchNearestButton = true;
        dragNumber++;
    }

    public void StopDrag()
    {
        dragging = false;
        // SelectNearest kept this index current during the drag, so letting go selects the button
        // nearest the centre.
        if (nearestButtonIndex < buttons.Length)
            buttons[nearestButtonIndex].OnChangeGun();
        // The highlight keeps following the strip while it settles.
        var useful = UsefulMethods.Instance;
        if (useful != null)
            useful.DelayedCall(KeepSearchingAfterDrag, StopSearchingAfterDrag, (this, dragNumber));
        else
            searchNearestButton = false;
    }

    public override void CustomUpdate()
    {
        if (center == null || scrollPanel == null || buttons.Length == 0)
            return;
        var centreX = center.Position.X;
        for (var i = 0; i < buttons.Length; i++)
        {
            // The clamp stops the scaling outside the range: a button 300 away is drawn like one
            // at 150.
            var distance = Math.Clamp(MathF.Abs(centreX - buttons[i].Transform.Position.X), MinDistance, MaxDistance);
            var scale = UsefulMethods.Remap(distance, MinDistance, MaxDistance, CentreScale, FarScale);
            buttons[i].Transform.LocalScale = new Vector3(scale);
        }
        if (searchNearestButton)
            SelectNearest(centreX);
        if (!dragging)
        {
            // Moves a share of the remaining way per frame, 0.25 at 60 frames a second (15 / 60),
            // so the strip slows as it arrives.
            var x = MathUtil.Lerp(scrollPanel.AnchoredPosition.X, -distanceBtwnButtons * nearestButtonIndex, Time.DeltaTime * SnapSpeed);
            scrollPanelPosition = new Vector2(x, scrollPanelPosition.Y);
            scrollPanel.AnchoredPosition = scrollPanelPosition;
        }
    }

    private void SelectNearest(float centreX)
    {
        var min = float.MaxValue;
        for (var i = 0; i < buttons.Length; i++)
        {
            distancesToCenter[i] = MathF.Abs(centreX - buttons[i].Transform.Position.X);
            min = MathF.Min(min, distancesToCenter[i]);
        }
        // On a tie both are drawn selected and the later one is the selection.
        for (var i = 0; i < buttons.Length; i++)
        {
            // Exact comparison works here because min is a copy of one of these stored values.
            var nearest = distancesToCenter[i] == min;
            if (nearest)
                nearestButtonIndex = i;
            buttons[i].SetColorAsSelected(nearest);
        }
    }

    private void ShowOnStart()
    {
        GameObject.SetActive(true);
        tempButtons = buttons;
        InitializeButtons();
        // Makes the stored power the selected one, so the strip heads for it from the first
        // update.
        UpdateButtons(Runtime.Preferences.GetLastSelectedGun());
    }

    private void Hide() => GameObject.SetActive(false);

    private void SwitchLeft() => SwitchGunByArrow(-1);

    private void SwitchRight() => SwitchGunByArrow(1);

    private void StopSearching(int drag)
    {
        // If drag 1 ends and drag 2 begins half a second later, the call for drag 1 arrives with 1
        // against a dragNumber of 2 and changes nothing.
        if (drag == dragNumber && !dragging)
            searchNearestButton = false;
    }
}
