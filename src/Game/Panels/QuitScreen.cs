using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Panels;

/// <summary>
/// The question the back key asks before the game quits. While it is open the game stands still and the native
/// square shows under it; staying gives back the time scale and the native video as they were.
/// </summary>
public sealed class QuitScreen : Component
{
    public const string ExitGamePlacement = AdsName.exit_game;

    public Button? btn_sure;
    public Button? btn_stay;

    /// <summary>What is shown while the question is open; the component's own object when unset.</summary>
    public GameObject? panel;

    [ContentIgnore] public bool isShow;
    [ContentIgnore] public bool needOpenPush;

    private static QuitScreen? _instance;
    private float _initialTimescale = 1f;

    private GameObject Panel => panel ?? GameObject;

    protected override void Awake()
    {
        // The start-up scene loaded again: the first question stays.
        if (!PersistentInstance.Claim(ref _instance, this))
            return;
        if (btn_sure != null)
        {
            btn_sure.OnClick.RemoveAllListeners();
            btn_sure.OnClick.AddListener(Quit);
        }
        if (btn_stay != null)
        {
            btn_stay.OnClick.RemoveAllListeners();
            btn_stay.OnClick.AddListener(Stay);
        }
        if (panel != null)
            panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    public void OpenPanel()
    {
        if (isShow)
            return;
        Panel.SetActive(true);
        isShow = true;
        var area = OriginAdsRect.Instance;
        needOpenPush = OriginAdsRect.isPushItemOpen;
        if (needOpenPush)
            area?.PushVisible(false);
        area?.ShowAds(AdsName.load_msg, OfferAds.LoadMsgRate);
        OfferAds.OpenIfOpenAtLevel(ExitGamePlacement);
        _initialTimescale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>Writes the store before leaving, so nothing of the run is lost.</summary>
    public void Quit()
    {
        isShow = false;
        Log.Info("QuitScreen: quitting");
        Runtime.Preferences.Save();
        GameServices.Current?.Events.Flush(TimeSpan.FromSeconds(1));
        Runtime.Quit();
    }

    public void Stay()
    {
        isShow = false;
        Panel.SetActive(false);
        var area = OriginAdsRect.Instance;
        area?.HideAds(AdsName.load_msg);
        if (needOpenPush)
            area?.PushVisible(true);
        Time.TimeScale = _initialTimescale;
    }
}
