using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Try;

/// <summary>
/// At the start of some levels from the sixth on, offers a power the player does not own for this level, for a
/// video. The game stands still while the window is open. The level flow takes the power back when the level
/// scene is left, whichever way.
/// </summary>
public sealed class TryUseGunPanel : Component, ILentGunOffer
{
    public const float PopTime = 0.4f;
    public const float CloseButtonDelay = 1.6f;

    /// <summary>Level starts counted at or above <see cref="unlockLel"/> in this run of the game.</summary>
    public static int timerCount;

    public GameObject? panel;
    public GameObject? bg;
    public Image? iconImg;
    public Transform? closeBtn;

    /// <summary>The video button; takes the offer.</summary>
    public Button? videoButton;

    /// <summary>The decline button, on <see cref="closeBtn"/>.</summary>
    public Button? closeButton;

    public int unlockLel = 6;

    [ContentIgnore] public GunButtonsHolder? gunButtonsHolder;
    [ContentIgnore] public GunProgression? tryGunProgression;
    [ContentIgnore] public GunType beforeGun;
    [ContentIgnore] public float beforeTimeScale = 1f;
    [ContentIgnore] public GunType UseTryGunType = GunType.BlackHoleGun;

    private Observer? observer;
    private Action? onStartGame;
    private Action<GunType>? onUnlockedGun;
    private Action<int>? onVideoResult;
    private bool granting;

    static TryUseGunPanel() => GameStatics.RegisterSingletonReset(static () => timerCount = 0);

    /// <summary>The panel of the current scene.</summary>
    public static TryUseGunPanel? Instance { get; private set; }

    [ContentIgnore] public bool UseTryGun { get; set; }

    [ContentIgnore] public bool Tj_UseTryGun { get; set; }

    public GunType TriedGun => UseTryGunType;

    public GunType BeforeGun => beforeGun;

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        onStartGame = OnStartGame;
        onUnlockedGun = OnUnlockedGun;
        onVideoResult = OnVideoResult;
        videoButton?.OnClick.AddListener(TryUseGun);
        closeButton?.OnClick.AddListener(Hide);
        observer = Observer.Instance;
        if (observer == null)
            return;
        observer.OnStartGame += onStartGame;
        observer.OnPlayerUnlockedGun += onUnlockedGun;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        // Never leave the game standing still behind a window that is gone.
        if (IsShown)
            Time.TimeScale = beforeTimeScale;
        if (observer == null || !observer.IsAlive)
            return;
        observer.OnStartGame = (observer.OnStartGame - onStartGame)!;
        observer.OnPlayerUnlockedGun = (observer.OnPlayerUnlockedGun - onUnlockedGun)!;
    }

    /// <summary>A random entry of the progression that the player does not own; null when they own every power.</summary>
    public GunProgression? GetGunType()
    {
        var order = PlayerProgress.Instance?.ProgressionData?.gunProgression ?? [];
        var candidates = new List<GunProgression>(order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var gun = order[i].gunToGet;
            if (!GunProgress.IsGunUnlockedToShop(gun) || !GunProgress.IsGunUnlockedToUse(gun))
                candidates.Add(order[i]);
        }
        // Not the simulation's stream: whether an offer was made must not change how the level then plays.
        return candidates.Count == 0 ? null : candidates[Runtime.EffectsRandom.Range(0, candidates.Count)];
    }

    public void DisPlay()
    {
        tryGunProgression = GetGunType();
        if (tryGunProgression == null)
            return;
        beforeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (iconImg != null)
            iconImg.Sprite = GunProgress.GunImage(tryGunProgression.gunToGet);
        Log.Info(" 1111 tryGunProgression === " + tryGunProgression.gunToGet);
        if (panel != null)
        {
            panel.Transform.LocalScale = System.Numerics.Vector3.Zero;
            panel.SetActive(true);
            panel.Transform.TweenScale(1f, PopTime).SetEase(Ease.InOutExpo).SetRealtime();
        }
        bg?.SetActive(true);
        if (closeBtn != null)
        {
            closeBtn.LocalScale = System.Numerics.Vector3.Zero;
            // The player can decline only after a moment.
            closeBtn.TweenScale(1f, PopTime).SetDelay(CloseButtonDelay).SetEase(Ease.InOutExpo).SetRealtime();
        }
    }

    /// <summary>Opens the offer's video; only a success lends the power, anything else leaves the window open.</summary>
    public void TryUseGun()
    {
        var channel = GameServices.Channel;
        if (channel == null)
        {
            Log.Warning("TryUseGunPanel: there is no channel; the video cannot be shown");
            return;
        }
        channel.OpenAd(AdPlacements.TryGun, onVideoResult!);
    }

    public void Hide()
    {
        Log.Info("TryUseGunPanel: the offer closes; the game goes on at time scale " + beforeTimeScale.ToString(CultureInfo.InvariantCulture));
        panel?.SetActive(false);
        bg?.SetActive(false);
        Time.TimeScale = beforeTimeScale;
        Observer.Instance?.OnNeedEnableCrossPromo();
    }

    private void OnStartGame()
    {
        var level = PlayerProgress.CurrentUILevel();
        Log.Info(" PlayerProgress.CurrentUILevel() " + level.ToString(CultureInfo.InvariantCulture) + ",timerCount == " + timerCount.ToString(CultureInfo.InvariantCulture));
        if (level >= unlockLel && timerCount % 3 == 0 && IsVideoReady() && !GunProgress.IsAllGunsUnlocked())
        {
            Observer.Instance?.OnNeedDisableCrossPromo();
            DisPlay();
        }
        if (level >= unlockLel)
            timerCount++;
    }

    private static bool IsVideoReady() => GameServices.Channel?.IsAdReady(AdPlacements.TryGun) ?? false;

    private void OnVideoResult(int result)
    {
        if (result != AdResult.Success || tryGunProgression == null || !IsAlive)
            return;
        var gun = tryGunProgression.gunToGet;
        gunButtonsHolder = Runtime.FindObjectOfType<GunButtonsHolder>();
        UseTryGun = true;
        Tj_UseTryGun = true;
        UseTryGunType = gun;
        beforeGun = Runtime.Preferences.GetLastSelectedGun();
        Log.Info("tryGunProgression.gunToGet === " + gun);
        granting = true;
        try
        {
            GunProgress.Instance?.UnlockGunToUse(gun);
        }
        finally
        {
            granting = false;
        }
        Observer.Instance?.OnChangeGun(gun);
        if (gunButtonsHolder != null)
        {
            gunButtonsHolder.InitializeButtons();
            gunButtonsHolder.UpdateButtons(Runtime.Preferences.GetLastSelectedGun());
        }
        Hide();
    }

    // Should the lent power become the player's own during the level (the level end's unlock video), it is
    // theirs to keep: giving it back would take away what they were just given.
    private void OnUnlockedGun(GunType gun)
    {
        if (!granting && UseTryGun && gun == UseTryGunType)
            UseTryGun = false;
    }
}
