using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Panels;
using Palmstorm.Game.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Ads;

/// <summary>
/// Places the channel's native ads on screen: the "load_msg" square under the win, loss, settings and quit
/// panels, and the "mini_video" in <see cref="pushItem"/>. Also answers the back key.
/// </summary>
public sealed class OriginAdsRect : Component, INativeAdArea
{
    public const float screenRate169 = 16f / 9f;
    public const float MinimumRate = 0.2f;
    public const int SquareInset = 40;
    public const int SquareBottomMargin = 20;

    private static OriginAdsRect? _Instance;

    static OriginAdsRect() => Core.GameStatics.RegisterSingletonReset(ResetStatics);

    public RectTransform? rectTrans;
    public RectTransform? realTrans;

    /// <summary>The game's quit panel, opened by the back key when the channel has no exit dialog of its own.</summary>
    public QuitScreen? quitScreen;

    /// <summary>Where the "mini_video" native ad is placed.</summary>
    public RectTransform? pushItem;

    public GameObject? GM_Button;
    public string adsName = string.Empty;
    [ContentIgnore] public Vector3 realTransOriginPos;

    /// <summary>When set, the log is switched off outside test builds, as on a shipped phone build.</summary>
    public bool logOnlyInTestBuilds;

    /// <summary>The "load_msg" native ad is open.</summary>
    public static bool isLoadMsgOpened { get; private set; }

    /// <summary>The "mini_video" native ad is shown.</summary>
    public static bool isPushItemOpen;

    /// <summary>The stored instance, or the first one in the loaded scenes.</summary>
    public static OriginAdsRect? Instance
    {
        get
        {
            var runtime = Core.GameStatics.Runtime;
            if (PersistentInstance.Live(_Instance) is { } live)
                return live;
            _Instance = runtime?.FindObjectOfType<OriginAdsRect>();
            return _Instance;
        }
    }

    /// <summary>The native square's rectangle on a screen of this size (pixels, top-left origin), or null when
    /// the rate leaves it too small to show.</summary>
    public static NativeAdRect? SquareFor(int screenWidth, int screenHeight, float rate, out float clampedRate)
    {
        var width = screenWidth;
        var height = screenHeight;
        var aspect = (float)height / width;
        if (screenRate169 > aspect)
            width = (int)MathF.Round(height / screenRate169);
        if (rate < 1f && aspect > screenRate169)
            rate = aspect - screenRate169 + rate;
        clampedRate = Math.Clamp(rate, 0f, 1f);
        if (clampedRate < MinimumRate)
            return null;
        var size = (int)MathF.Floor(clampedRate * width - SquareInset);
        return new NativeAdRect((screenWidth - size) / 2, height - size - SquareBottomMargin, size, size);
    }

    /// <summary>Opens the "load_msg" native ad as a square sized by <paramref name="rate"/>; the name is not used.</summary>
    public void ShowAds(string adName, float rate)
    {
        _ = adName;
        Log.Info("=========> AD OpenLoadMsg");
        var screenWidth = Input.ScreenWidth;
        var screenHeight = Input.ScreenHeight;
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            Log.Warning($"OriginAdsRect: the screen is {screenWidth}x{screenHeight}; no native square is shown");
            return;
        }
        if (SquareFor(screenWidth, screenHeight, rate, out var c) is not { } square)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "=========> AD OpenLoadMsg heightRate:{0}, will not show", c));
            return;
        }
        var channel = GameServices.Channel;
        if (channel == null)
        {
            Log.Warning("OriginAdsRect: there is no channel service to open the native square");
            return;
        }
        channel.OpenNativeSquare(AdsName.load_msg, (int)square.Width, (int)square.Height, (int)square.Left, (int)square.Top,
            screenWidth, screenHeight);
        isLoadMsgOpened = true;
    }

    public void HideAds(string adName)
    {
        GameServices.Channel?.CloseAd(adName);
        isLoadMsgOpened = false;
        Log.Info("mjb =========> AD CloseLoadMsg");
    }

    /// <summary>Shows or hides the "mini_video" native ad in <see cref="pushItem"/>.</summary>
    public void PushVisible(bool visible)
    {
        if (visible == isPushItemOpen)
            return;
        Log.Info("visible === " + (visible ? "True" : "False"));
        isPushItemOpen = visible;
        var channel = GameServices.Channel;
        if (channel == null)
            return;
        if (!visible || channel.IsAssetRecordingBuild)
        {
            channel.CloseAd(AdPlacements.MiniVideo);
            return;
        }
        if (pushItem == null)
        {
            Log.Warning("OriginAdsRect: no pushItem rectangle is set; the native video is not shown");
            return;
        }
        var r = pushItem.ScreenRect;
        channel.OpenNativeVideo(AdPlacements.MiniVideo, new NativeAdRect(r.X, Input.ScreenHeight - (r.Y + r.Height), r.Width, r.Height));
    }

    /// <summary>Forgets the static marks (a new run).</summary>
    internal static void ResetStatics()
    {
        isLoadMsgOpened = false;
        isPushItemOpen = false;
        AdsName.isTest = false;
    }

    protected override void Awake()
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        if (PersistentInstance.Live(_Instance) is { } live && live != this)
        {
            // The start-up scene loaded again: the first area stays.
            Runtime.Destroy(root);
            return;
        }
        _Instance = this;
        Runtime.DontDestroyOnLoad(root);
    }

    protected override void Start()
    {
        Log.Info(" === OriginAdsRect Start === ");
        var isTest = IsTestBuild();
        if (logOnlyInTestBuilds)
            Log.Enabled = isTest;
        AdsName.isTest = isTest;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
            return;
        var channel = GameServices.Channel;
        if (channel is { SupportsExitDialog: true })
        {
            channel.OpenExitDialog();
            return;
        }
        quitScreen ??= Runtime.FindObjectOfType<QuitScreen>();
        if (quitScreen == null)
        {
            Log.Warning("OriginAdsRect: no quit screen is set for the back key");
            return;
        }
        quitScreen.OpenPanel();
    }

    protected override void OnDestroy()
    {
        if (_Instance == this)
            _Instance = null;
    }

    private static bool IsTestBuild()
    {
        var services = GameServices.Current;
        if (services == null)
            return false;
        var channel = services.Channel;
        return channel.ProjectId == services.Settings.TestProjectId || channel.IsAssetRecordingBuild;
    }
}
