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
    private HandsSkin offered;

    public static bool IsOfferLevel(int uiLevel) => uiLevel != 1 && (uiLevel - 1) % 4 == 0;

    protected override void Awake()
    {
        tryChangeSkin = TryChangeSkin;
        close = Close;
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
