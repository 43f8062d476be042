/*
 * Awake wires the buttons and hides both the code field and the window. Taps on the trigger are
 * counted until the field appears; from then on each change of its text goes to TryOpenWindow,
 * which shows the container when the text equals AccessCode. The buttons act on the stored
 * preferences, the gun progress, the remote logger and the level configuration, and the logger and
 * configuration labels are redrawn after each switch. When the game starts, the trigger and the
 * field are hidden and the tap count is cleared.
 */
using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Analytics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Panels;

/// <summary>
/// The developer's window behind a hidden trigger: seven quick taps reveal a code field, and the access code of the
/// build's configuration opens the window (unlock every power, the remote logger, the level-list variant, clear
/// the stored data). A build without a sound four-digit code has no way in.
/// </summary>
public sealed class DevelopWindow : Component
{
    /// <summary>The remote-configuration text holding the access code.</summary>
    public const string AccessCodeKey = "DevelopWindowCode";

    public const int TapsToReveal = 7;
    public const float TapGap = 1f;

    public const string LoggerOn = "Remote Logger is ON";
    public const string LoggerOff = "Remote Logger is OFF";
    public const string ManualConfigText = "Switch LevelsVariant config\n<color=green>Current</color> config is set manually\n";
    public const string ServerConfigText = "Switch LevelsVariant config\n<color=green>Current</color> config is set by server\n";
    public const string CurrentConfigFormat = "<color=green>Current</color>: {0}";
    public const string GetFromServerText = "Get LevelsVariant config from server";

    private static readonly Color On = new(0.36f, 0.82f, 0.42f);
    private static readonly Color Off = new(0.89f, 0.34f, 0.18f);

    public InputField? passwordField;
    public GameObject? container;
    public Button? enableWindow;
    public Button? close;
    public Button? unlockAllGuns;
    public Button? remoteLoggerButton;
    public Button? getConfigFromServer;
    public Button? switchConfigManual;
    public Button? clearSavedData;

    /// <summary>
    /// Taps so far in the current run. It goes back to 0 when a second passes without a tap or the
    /// start screen is left, not when the field appears.
    /// </summary>
    [ContentIgnore] public int enableWindowProgress;

    private RoutineHandle resetEnableProgress;
    private WaitForSecondsRealtime? resetWait;
    /// <summary>
    /// True once TryOpenWindow is attached to the field. The eighth and later taps pass the
    /// threshold too, and without this flag each would add the listener again.
    /// </summary>
    private bool listening;
    private Observer? observer;

    protected override void Awake()
    {
        enableWindow?.OnClick.AddListener(IncreaseEnableProgress);
        close?.OnClick.AddListener(Close);
        unlockAllGuns?.OnClick.AddListener(UnlockAllGuns);
        remoteLoggerButton?.OnClick.AddListener(SwitchRemoteLogger);
        clearSavedData?.OnClick.AddListener(ClearSavedData);
        switchConfigManual?.OnClick.AddListener(OnSwitchConfig);
        getConfigFromServer?.OnClick.AddListener(OnConfigFromServer);
        passwordField?.GameObject.SetActive(false);
        container?.SetActive(false);
        UpdateLoggerButton();
        HandleConfigButton();
    }

    // The hidden trigger belongs to the start screen: in the level it would swallow the player's taps.
    protected override void Start()
    {
        observer = Runtime.FindObjectOfType<Observer>();
        if (observer != null)
            observer.OnStartGame += LeaveStartScreen;
    }

    protected override void OnDestroy()
    {
        // Removing the last handler yields null; the empty method keeps OnStartGame callable
        // without a null check.
        if (observer != null)
            observer.OnStartGame = (observer.OnStartGame - LeaveStartScreen) ?? Nothing;
    }

    /// <summary>The access code of this build, or null when the configuration gives none that is four digits.</summary>
    public static string? AccessCode()
    {
        // With no publisher service the text is empty and the length test turns it into null. Only
        // ASCII digits pass: 0427 is accepted, 427 and 12a4 are not.
        var code = GameServices.Publisher?.GetRemoteString(AccessCodeKey, string.Empty) ?? string.Empty;
        return code.Length == 4 && code.All(char.IsAsciiDigit) ? code : null;
    }

    /// <summary>A tap on the hidden trigger; the seventh in a row, each within a second of the last, shows the code field.</summary>
    public void IncreaseEnableProgress()
    {
        enableWindowProgress++;
        if (enableWindowProgress >= TapsToReveal && passwordField != null)
        {
            passwordField.GameObject.SetActive(true);
            if (!listening)
            {
                listening = true;
                passwordField.OnValueChanged.AddListener(TryOpenWindow);
            }
        }
        // Each tap cancels the pending reset and starts a new one, so the gap is measured from the
        // latest tap. Taps at 0, 0.9 and 1.8 seconds count 3; the reset then falls at about 2.8,
        // and a tap at 3.0 counts as 1.
        if (Runtime.Routines.IsRunning(resetEnableProgress))
            StopRoutine(resetEnableProgress);
        resetEnableProgress = StartRoutine(ResetEnableProgress());
    }

    public void TryOpenWindow(string text)
    {
        var code = AccessCode();
        // Runs on every change of the text, so no confirming press is needed. A null code is
        // refused first, which keeps the window shut whatever is typed.
        if (code == null || text != code)
            return;
        container?.SetActive(true);
        // Emptied without notification, so that clearing the field does not call this handler from
        // within itself.
        passwordField?.SetTextWithoutNotify(string.Empty);
        passwordField?.GameObject.SetActive(false);
        UpdateLoggerButton();
        HandleConfigButton();
    }

    public void Close() => container?.SetActive(false);

    public const string UnlockedAllToast = "已解锁全部能量";

    public void UnlockAllGuns()
    {
        GunProgress.Instance?.UnlockAllGunsToUse();
        TipsPanel.Instance?.DisPlay(UnlockedAllToast);
    }

    public void SwitchRemoteLogger()
    {
        var logger = RemoteLogger.Instance;
        if (logger == null)
            return;
        if (logger.IsLoggerEnabled())
            logger.DisableLogger();
        else
            logger.EnableLogger();
        UpdateLoggerButton();
        // The state is asked for again after the switch, so the toast names what the logger now
        // reports rather than what was requested.
        TipsPanel.Instance?.DisPlay(logger.IsLoggerEnabled() ? LoggerOn : LoggerOff);
    }

    public void UpdateLoggerButton()
    {
        if (remoteLoggerButton == null)
            return;
        // Taken from the stored preference rather than from RemoteLogger.Instance, so the button
        // can be drawn when there is no logger, as may be the case in Awake. Only the value 1
        // counts as on; a missing entry reads as 0.
        var enabled = Runtime.Preferences.GetInt(Core.PreferenceKeys.RemoteLogger, 0) == 1;
        if (remoteLoggerButton.TargetGraphic is { } graphic)
            graphic.Color = enabled ? On : Off;
        if (remoteLoggerButton.GetComponentInChildren<Text>(true) is { } label)
            label.Content = enabled ? LoggerOn : LoggerOff;
    }

    public void HandleConfigButton()
    {
        switchConfigManual?.GameObject.SetActive(true);
        // Going back to the server's configuration is offered only while a manual one is in force.
        getConfigFromServer?.GameObject.SetActive(RemoteGameFlowConfig.IsConfigManual());
        UpdateSwitchConfigButtonText();
    }

    public void UpdateSwitchConfigButtonText()
    {
        if (switchConfigManual?.GetComponentInChildren<Text>(true) is { } label)
        {
            // The first part says where the configuration comes from and ends with a line break;
            // the value in use follows on its own line.
            label.Content = (RemoteGameFlowConfig.IsConfigManual() ? ManualConfigText : ServerConfigText)
                + string.Format(CultureInfo.InvariantCulture, CurrentConfigFormat, RemoteGameFlowConfig.CurrentConfigValue);
        }
        if (getConfigFromServer?.GetComponentInChildren<Text>(true) is { } other)
            other.Content = GetFromServerText;
    }

    public void ClearSavedData()
    {
        Runtime.Preferences.DeleteAll();
        Runtime.Preferences.Save();
        // Asked for after the deletion has been saved. Without a level manager the data is
        // therefore still cleared, but the current scene stays loaded.
        var next = Runtime.FindObjectOfType<LevelManager>()?.NextSceneName();
        if (string.IsNullOrEmpty(next))
        {
            Log.Warning("DevelopWindow: there is no level manager to name the scene to load after clearing");
            return;
        }
        Runtime.Scenes.LoadScene(next);
    }

    /// <summary>
    /// Runs on the observer's OnStartGame. An open container is left as it is, to be shut with the
    /// close button.
    /// </summary>
    private void LeaveStartScreen()
    {
        enableWindow?.GameObject.SetActive(false);
        passwordField?.GameObject.SetActive(false);
        enableWindowProgress = 0;
    }

    private static void Nothing()
    {
    }

    private void OnSwitchConfig()
    {
        RemoteGameFlowConfig.SwitchConfigManual();
        HandleConfigButton();
    }

    private void OnConfigFromServer()
    {
        RemoteGameFlowConfig.GetConfigFromServer();
        HandleConfigButton();
    }

    private IEnumerator ResetEnableProgress()
    {
        // The wait object is made on the first tap and reused, which works because
        // IncreaseEnableProgress stops the running reset before starting another.
        yield return resetWait ??= new WaitForSecondsRealtime(TapGap);
        enableWindowProgress = 0;
        // Marks that no reset is pending; a code field already shown stays visible.
        resetEnableProgress = RoutineHandle.None;
    }
}
