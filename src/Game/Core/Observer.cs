using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Core;

/// <summary>
/// The level's event hub: every subsystem says what happened through these callback lists. Each list starts
/// with a no-op handler, so raising one nobody subscribed to does nothing. Also owns the level's launched flag,
/// the guarded win and loss and the delayed win that saves the level's progress.
/// </summary>
public sealed class Observer : Singleton<Observer>
{
    [ContentIgnore] public Action OnStartGame = Noop;
    [ContentIgnore] public Action OnLoseLevel = Noop;
    [ContentIgnore] public Action OnWinLevel = Noop;
    [ContentIgnore] public Action OnLoadNextScene = Noop;
    [ContentIgnore] public Action OnRestartScene = Noop;
    [ContentIgnore] public Action<IControlPoint> OnPointStarted = Noop;
    [ContentIgnore] public Action<IControlPoint> OnPointPassed = Noop;
    [ContentIgnore] public Action<float> OnPlayerDamaged = Noop;
    [ContentIgnore] public Action<float> OnPlayerRecovering = Noop;
    [ContentIgnore] public Action<HandsSkin> OnChangeHandSkin = Noop;
    [ContentIgnore] public Action<GunType> OnChangeGun = Noop;
    [ContentIgnore] public Action<HandsSkin> OnPlayerUnlockedHandsSkin = Noop;
    [ContentIgnore] public Action<GunType> OnPlayerUnlockedGun = Noop;
    [ContentIgnore] public Action<HandsSkin> OnPlayerSelectedHandsSkin = Noop;
    [ContentIgnore] public Action<GunType> OnPlayerSelectedGun = Noop;
    [ContentIgnore] public Action OnEnemyDefeated = Noop;
    [ContentIgnore] public Action OnMoneyChanged = Noop;
    [ContentIgnore] public Action OnNeedDisableCrossPromo = Noop;
    [ContentIgnore] public Action OnNeedEnableCrossPromo = Noop;
    [ContentIgnore] public Action OnShopOpened = Noop;
    [ContentIgnore] public Action OnShopClosed = Noop;

    /// <summary>The scene's level manager, found before the first frame.</summary>
    [ContentIgnore] public ILevelManager? levelManager;

    private readonly List<KeyValuePair<string, string>> levelEndAttributes = new(5);

    // Field-like events: their add and remove are already compare-and-swap loops.
    public event Action OnGamePaused = Noop;

    public event Action OnGameResumed = Noop;

    /// <summary>True from the level's start until it is won or lost.</summary>
    [ContentIgnore]
    public bool IsGameLaunched { get; set; }

    protected override void Start()
    {
        OnStartGame += SetGameLaunched;
        levelManager = Runtime.FindObjectOfType<ILevelManager>();
        _ = UiLevelText();
    }

    /// <summary>Raises <see cref="OnWinLevel"/> if the level is still running; at most once per level.</summary>
    public void CallOnWinLevel()
    {
        if (!IsGameLaunched)
            return;
        IsGameLaunched = false;
        OnWinLevel();
    }

    /// <summary>After <paramref name="delay"/> seconds of real time: the guarded win, then the win's sound,
    /// haptic, statistics and the saved level advance (those also when the level had already ended).</summary>
    public void CallOnWinLevel(float delay) => Runtime.Routines.CallAfterRealtime(this, delay, DelayedWin, this);

    /// <summary>Raises <see cref="OnLoseLevel"/> if the level is still running; at most once per level.</summary>
    public void CallOnLoseLevel()
    {
        if (!IsGameLaunched)
            return;
        IsGameLaunched = false;
        OnLoseLevel();
    }

    /// <summary>The guarded loss after <paramref name="delay"/> seconds of real time.</summary>
    public void CallOnLoseLevel(float delay) => Runtime.Routines.CallAfterRealtime(this, delay, DelayedLose, this);

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        OnGamePaused();
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        OnGameResumed();
    }

    /// <summary>Sends the end-of-level statistics event: "1" for a win, "0" for a loss.</summary>
    public void TjLevelEnd(string complete)
    {
        var tryOffer = Runtime.FindObjectOfType<ITryGunOffer>();
        var usedTry = tryOffer != null && tryOffer.Tj_UseTryGun;
        var attributes = levelEndAttributes;
        attributes.Clear();
        attributes.Add(new("level", UiLevelText()));
        attributes.Add(new("complete", complete));
        attributes.Add(new("power", Runtime.FindObjectOfType<IUsedGunsSource>()?.UsedGuns ?? string.Empty));
        attributes.Add(new("try", usedTry ? "1" : "0"));
        attributes.Add(new("try_power", usedTry ? tryOffer!.TriedGun.ToString() : "0"));
        Runtime.FindObjectOfType<ILevelStatistics>()?.CustomEvent("self_inGame", attributes);
        // Only the statistics mark: the lent power itself is given back when the level scene is left.
        if (tryOffer != null)
            tryOffer.Tj_UseTryGun = false;
    }

    // Pooled delayed calls, as routines that waited the delay and then ran: a level end allocates none.
    private static readonly Action<Observer> DelayedWin = static hub => hub.Win();

    private static readonly Action<Observer> DelayedLose = static hub => hub.CallOnLoseLevel();

    private void Win()
    {
        CallOnWinLevel();
        var feedback = Runtime.FindObjectOfType<ILevelEndFeedback>();
        feedback?.PlayLevelWonSound();
        feedback?.PlaySuccessHaptic();
        Runtime.FindObjectOfType<ILevelStatistics>()?.LevelFinish(UiLevelText(), "1");
        TjLevelEnd("1");
        levelManager?.UpdateCurrentScene();
        Runtime.FindObjectOfType<IPlayerProgress>()?.UpdateCurrentUILevel();
    }

    // The level's number as text, made when the level starts: the level end sends it twice in its frame.
    private string UiLevelText() => uiLevelText.For(Runtime.Preferences.GetCurrentUILevel());

    private readonly NumberText uiLevelText = new(string.Empty);

    private void SetGameLaunched() => IsGameLaunched = true;

    private static void Noop()
    {
    }

    private static void Noop<TArg>(TArg _)
    {
    }
}
