using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Ads;

/// <summary>
/// Shows the local channel's ads in the game window, above everything: rewarded videos with their countdown,
/// interstitial cards, the banner and the native rectangles; reports to the channel how each full-screen ad
/// ended. While a full-screen ad is up the game behind is held still and gets no input. Lives for the whole run.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.UiEvents - 1000)]
public sealed class InWindowAds : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 30000;

    /// <summary>Seconds the reward line stays up after a video ran to its end (never longer than the video itself,
    /// so a zero-length video in a test answers at once).</summary>
    public const float RewardBeat = 1f;

    private static InWindowAds? _instance;

    public AdTexts texts = new();

    private readonly AdPause pause = new();
    private readonly AdInputShield shield = new();
    private ChannelStandIn? channel;
    private Canvas? canvas;
    private RewardedVideoOverlay? video;
    private InterstitialCard? card;
    private NativeAdViews? natives;
    private AdShowing? current;
    private float elapsed;
    private bool rewardShown;

    /// <summary>The live component of the current runtime, or null.</summary>
    public static InWindowAds? Instance => PersistentInstance.Live(_instance);

    /// <summary>The full-screen ad on screen, or null.</summary>
    [ContentIgnore] public AdShowing? Current => current;

    /// <summary>The close button of the ad on screen while it is offered, or null.</summary>
    [ContentIgnore]
    public RectTransform? CloseButton
    {
        get
        {
            var button = current?.Kind switch
            {
                AdKind.RewardedVideo => video?.Close,
                AdKind.Interstitial => card?.Close,
                _ => null,
            };
            return button != null && button.GameObject.ActiveInHierarchy ? button : null;
        }
    }

    /// <summary>The rewarded video's countdown as shown.</summary>
    [ContentIgnore] public string CountdownText => video?.CountdownText ?? string.Empty;

    [ContentIgnore] public bool BannerShown => natives?.BannerShown ?? false;

    [ContentIgnore] public RectTransform? NativeSquareView => natives?.Square;

    [ContentIgnore] public RectTransform? NativeVideoView => natives?.Video;

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref _instance, this))
            return;
        var go = GameObject.Scene.CreateObject("AdsCanvas", Transform, rectTransform: true);
        go.Layer = 5;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        go.AddComponent<GraphicRaycaster>();
        var root = (RectTransform)go.Transform;
        var sprites = Runtime.UI.Sprites;
        // Built bottom to top: the banner and natives stay under a full-screen ad.
        natives = new NativeAdViews(canvas, sprites, texts);
        card = new InterstitialCard(root, sprites, texts);
        video = new RewardedVideoOverlay(root, sprites, texts);
    }

    protected override void Update()
    {
        AttachToChannel();
        var input = Input;
        if (channel == null)
        {
            EndOnScreen();
            natives?.HideAll();
            return;
        }
        var next = channel.CurrentShowing;
        // Closed by the game (CloseAd) rather than in the window.
        if (current != null && (current.IsFinished || next != current))
            EndOnScreen();
        if (current == null && next != null)
            Begin(next);
        if (current != null)
            Run();
        else if (shield.HoldsOn)
            shield.Swallow(input, null);
        natives?.Sync(channel, input.ScreenHeight);
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy()
    {
        Detach();
        if (_instance == this)
            _instance = null;
    }

    private void AttachToChannel()
    {
        var standIn = GameServices.Channel as ChannelStandIn;
        if (ReferenceEquals(standIn, channel))
            return;
        Detach();
        channel = standIn;
        channel?.AttachWindow();
    }

    private void Detach()
    {
        EndOnScreen();
        natives?.HideAll();
        var old = channel;
        channel = null;
        old?.DetachWindow();
    }

    private void Begin(AdShowing showing)
    {
        current = showing;
        elapsed = 0f;
        rewardShown = false;
        pause.Begin(Runtime);
        shield.Begin(Input);
        if (showing.Kind == AdKind.RewardedVideo)
            video?.Show(channel!.Settings.RewardedVideoSeconds);
        else
            card?.Show();
    }

    private void Run()
    {
        var settings = channel!.Settings;
        elapsed += Time.UnscaledDeltaTime;
        var closable = elapsed >= settings.CloseButtonDelay;
        if (current!.Kind == AdKind.RewardedVideo)
        {
            var seconds = settings.RewardedVideoSeconds;
            var clicked = shield.Swallow(Input, video?.Close);
            if (rewardShown)
            {
                if (elapsed >= seconds + MathF.Min(RewardBeat, seconds))
                    Finish(watchedToEnd: true);
            }
            else if (clicked)
            {
                Finish(watchedToEnd: false);
            }
            else if (elapsed >= seconds)
            {
                rewardShown = true;
                video?.ShowRewarded();
            }
            else
            {
                video?.Update(elapsed, seconds, closable);
            }
            return;
        }
        var closeClicked = shield.Swallow(Input, card?.Close);
        card?.SetClosable(closable);
        var timedOut = settings.InterstitialSeconds > 0f && elapsed >= settings.InterstitialSeconds;
        if (closeClicked || timedOut)
            Finish(watchedToEnd: true);
    }

    private void Finish(bool watchedToEnd)
    {
        var showing = current!;
        var standIn = channel!;
        current = null;
        video?.Hide();
        card?.Hide();
        // The game runs again before it hears the answer, unless another ad is waiting behind this one.
        if (standIn.ShowingCount <= 1)
            pause.End(Runtime);
        standIn.Finish(showing, watchedToEnd);
    }

    private void EndOnScreen()
    {
        current = null;
        video?.Hide();
        card?.Hide();
        pause.End(Runtime);
    }
}
