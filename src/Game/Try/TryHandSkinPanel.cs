using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Try;

/// <summary>
/// On levels 5, 9, 13 … offers the next skin to be earned for the rest of the level, for a video. Nothing is
/// stored: the next scene shows the equipped skin again.
/// </summary>
public sealed class TryHandSkinPanel : Component
{
    /// <summary>The skin trial's rewarded placement.</summary>
    public const string Placement = "try_skin_mfzs";

    public GameObject? container;
    public RewardedPanel? rewardedPanel;
    public Image? swordImage;

    private Action? tryChangeSkin;
    private Action? close;
    private Action? closeOnStart;
    private Observer? observer;
    private HandsSkin offered;

    public static bool IsOfferLevel(int uiLevel) => uiLevel != 1 && (uiLevel - 1) % 4 == 0;

    protected override void Awake()
    {
        tryChangeSkin = TryChangeSkin;
        close = Close;
        closeOnStart = CloseOnStart;
        observer = Observer.Instance;
        if (observer != null)
            observer.OnStartGame += closeOnStart;
    }

    protected override void OnDestroy()
    {
        if (observer != null && observer.IsAlive && closeOnStart != null)
            observer.OnStartGame = (observer.OnStartGame - closeOnStart)!;
    }

    protected override void Start()
    {
        if (IsOfferLevel(PlayerProgress.CurrentUILevel()))
            ShowPanel();
    }

    public void ShowPanel() => StartRoutine(ShowNextFrame());

    /// <summary>Only a paid-out video dresses the hands; a failed or closed one just closes the offer.</summary>
    public void TryChangeSkin() =>
        OfferAds.ShowRewarded(Placement, () =>
        {
            Observer.Instance?.OnChangeHandSkin(offered);
            Close();
        }, close!);

    public void Close() => container?.SetActive(false);

    // Enter starts the level whatever is on screen; the offer must not stay over the fight. A video already
    // asked for still dresses the hands when it pays out.
    private void CloseOnStart()
    {
        if (container == null || !container.ActiveSelf)
            return;
        rewardedPanel?.StopNHide();
        Close();
    }

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        offered = HandsSkinProgress.NextHandsSkinToUnlockToShop();
        // With every skin in the shop the next one is the standard skin, which is nothing to try.
        if (offered == HandsSkin.Standard)
            yield break;
        if (swordImage != null)
            swordImage.Sprite = HandsSkinProgress.HandsSkinImage(offered);
        container?.SetActive(true);
        if (rewardedPanel == null)
            yield break;
        rewardedPanel.ShowPanel();
        rewardedPanel.StartCount(tryChangeSkin!, close!, string.Empty);
    }
}
