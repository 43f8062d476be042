using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands.Shop;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Shop;

/// <summary>
/// The between-levels shop, opened from its entry buttons on the start screen: powers for a video, hand skins
/// for coins, the hands previewed by the shop camera. Closing it puts the held power and the equipped skin back.
/// There is none in the first level, and it closes to the player once the level runs.
/// </summary>
public sealed class Shop : Component
{
    public GameObject? container;
    public Button? close;
    public GameObject? newItemIndicator;
    public TabButton[] openTabButtons = [];
    public ShopTab[] tabs = [];
    public GameObject? CoinBtton;

    /// <summary>Shows what the shop camera draws.</summary>
    public RawImage? preview;

    public GameObject? cameraForShopHands;
    public bool isPush;

    private Observer? observer;
    private Action? onStartGame;
    private Action<ShopTab>? switchTabs;

    public bool IsOpen => container != null && container.ActiveSelf;

    protected override void Start()
    {
        if (PlayerProgress.CurrentUILevel() == 1)
        {
            GameObject.SetActive(false);
            return;
        }
        var camera = Runtime.Scenes.FindObjectOfType<CameraForShopHands>(includeInactive: true);
        cameraForShopHands = camera?.GameObject;
        cameraForShopHands?.SetActive(false);
        if (preview != null && camera != null)
            preview.RenderTexture = camera.Texture;
        close?.OnClick.AddListener(CloseShop);
        switchTabs = SwitchTabs;
        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].OpenTabButton is { } header)
                header.OnClickedOpenTab += switchTabs;
        }
        for (var i = 0; i < openTabButtons.Length; i++)
            openTabButtons[i].OnClickedOpenTab += switchTabs;
        onStartGame = OnStartGame;
        observer = Observer.Instance;
        if (observer != null)
            observer.OnStartGame += onStartGame;
        UpdateNewItemsIndication();
    }

    protected override void OnDestroy()
    {
        if (observer != null && observer.IsAlive && onStartGame != null)
            observer.OnStartGame = (observer.OnStartGame - onStartGame)!;
    }

    public void SwitchTabs(ShopTab selectedTab)
    {
        OpenShop();
        for (var i = 0; i < tabs.Length; i++)
        {
            if (ReferenceEquals(tabs[i], selectedTab))
                tabs[i].SetSelected();
            else
                tabs[i].SetUnselected();
        }
    }

    public void OpenShop()
    {
        SoundsManager.Instance?.click_btnSound();
        CoinBtton?.SetActive(OfferAds.IsAdReady(AdPlacements.ShopCoins));
        container?.SetActive(true);
        cameraForShopHands?.SetActive(true);
        SetEntriesActive(false);
        var hub = Observer.Instance;
        hub?.OnShopOpened();
        hub?.OnNeedDisableCrossPromo();
        isPush = OriginAdsRect.isPushItemOpen;
        if (isPush)
            OriginAdsRect.Instance?.PushVisible(false);
    }

    public void CloseShop()
    {
        SoundsManager.Instance?.click_btnSound();
        container?.SetActive(false);
        cameraForShopHands?.SetActive(false);
        SetEntriesActive(true);
        for (var i = 0; i < tabs.Length; i++)
            tabs[i].OnShopClosed();
        UpdateNewItemsIndication();
        var hub = Observer.Instance;
        hub?.OnShopClosed();
        hub?.OnNeedEnableCrossPromo();
        if (isPush)
        {
            isPush = false;
            OriginAdsRect.Instance?.PushVisible(true);
        }
    }

    public void UpdateItemsStatuses()
    {
        for (var i = 0; i < tabs.Length; i++)
            tabs[i].UpdateItemsStatuses();
    }

    public void UpdateNewItemsIndication()
    {
        var any = false;
        for (var i = 0; i < tabs.Length && !any; i++)
            any = tabs[i].HasNewUncheckedItem();
        newItemIndicator?.SetActive(any);
    }

    private void SetEntriesActive(bool active)
    {
        for (var i = 0; i < openTabButtons.Length; i++)
            openTabButtons[i].GameObject.SetActive(active);
    }

    private void OnStartGame()
    {
        // Enter starts the level even with the shop open; a level must not run under it, nor with a preview.
        var wasOpen = IsOpen;
        if (wasOpen)
            CloseShop();
        SetEntriesActive(false);
    }
}
