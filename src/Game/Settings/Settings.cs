/*
 * Binds the panel's toggles and buttons to stored preferences, the sound manager, the ad and
 * channel services and the game's time scale. Awake wires the widgets, then Start subscribes to
 * the win event, fills in missing switches and copies the stored state into the toggles.
 * OpenSettings saves the sibling index, the time scale and the push item's state in fields, and
 * CloseSettings puts them back, so each opening should be paired with one close. HideOnWin and
 * SkipClick leave by other ways and restore the time scale themselves. The developer actions write
 * straight to the preferences and announce unlocked items through the Observer.
 */
using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Platform;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Settings;

/// <summary>
/// The settings panel: the music, sound and vibration switches, the privacy and consent buttons, the channel's
/// pages and the developer actions used when tuning. The game pauses while it is open. The music and vibration
/// toggles mean off when ticked, the sound toggle means on when ticked.
/// </summary>
public sealed class Settings : Component
{
    public const string VivoChannel = "vivo";
    public const string OppoChannel = "oppo";
    public const int AddCoinAmount = 10000;
    public const float BannerDelay = 0.5f;

    /// <summary>
    /// Waits in real time, so opening the panel within this half second, which sets the time scale
    /// to 0, does not hold the banner back.
    /// </summary>
    private static readonly WaitForSecondsRealtime BannerWait = new(BannerDelay);

    public GameObject? field;
    public Toggle? musicButton;
    public Toggle? soundButton;
    public Toggle? hapticButton;

    /// <summary>Ticked means English, unticked Chinese.</summary>
    public Toggle? languageButton;
    /// <summary>
    /// Shown while sound is on; obj_sound2 takes its place while sound is off.
    /// </summary>
    public GameObject? obj_sound1;
    public GameObject? obj_sound2;
    public Color onColor = Color.White;
    public Color offColor = Color.White;
    public Button? privacySettings;
    public Button? dataSettings;
    public InputField? input_level;
    public GameObject? Mail;
    public GameObject? QQ;
    public GameObject? OpenMoreGame;

    // The panel's buttons, bound to the operations of the same meaning when the panel is created.
    public Button? openButton;
    public Button? closeButton;
    public Button? privacyPolicyButton;
    public Button? userAgreementButton;
    public Button? moreGamesButton;
    public Button? skipButton;
    public Button? clearButton;
    public Button? unlockAllButton;
    public Button? addCoinButton;
    public Button? removeAdsButton;

    /// <summary>Pages the channel's links open in the browser; only http and https addresses are opened.</summary>
    public string privacyPolicyUrl = string.Empty;
    public string userAgreementUrl = string.Empty;
    public string moreGamesUrl = string.Empty;

    /// <summary>The desktop's shortcut that opens and closes the panel, like its button.</summary>
    public Key shortcutKey = Key.F1;

    /// <summary>Tests turn this off: the address is still checked and logged, no browser is started.</summary>
    [ContentIgnore] public bool launchBrowser = true;

    /// <summary>
    /// Place among the siblings to return to on closing. Awake fills it too, so a close without an
    /// earlier opening leaves the order as it was at creation.
    /// </summary>
    [ContentIgnore] public int originOrder;
    /// <summary>
    /// True from an opening that found the push item open until the matching close, which then
    /// shows the item again.
    /// </summary>
    [ContentIgnore] public bool isShowPush;
    [ContentIgnore] public bool isShow;
    /// <summary>
    /// The pace saved by OpenSettings. It means something only while isShow is true; afterwards it
    /// may be older than the current pace.
    /// </summary>
    [ContentIgnore] public float beforeTimeScale = 1f;

    private Observer? observer;

    public static bool IsMusicEnabled() => SoundSwitches.IsMusicEnabled();

    public static bool IsSoundsEnabled() => SoundSwitches.IsSoundsEnabled();

    public static bool IsHapticEnabled() => SoundSwitches.IsHapticEnabled();

    /// <summary>
    /// Only stores the switch. CheckMusic also tells the sound manager, so a caller that wants the
    /// music to react at once needs that method.
    /// </summary>
    public void SwitchMusic(bool enabled) => Runtime.Preferences.SetMusicEnabled(enabled);

    public void SwitchSound(bool enabled) => Runtime.Preferences.SetSoundsEnabled(enabled);

    public void SwitchHaptic(bool enabled) => Runtime.Preferences.SetHapticEnabled(enabled);

    /// <summary>Sets the toggles from the stored switches without running their handlers.</summary>
    public void UpdateButtons()
    {
        // Music and vibration are inverted and sound is not: with all three stored as enabled, the
        // music and haptic toggles are unticked and the sound toggle is ticked.
        musicButton?.SetIsOnWithoutNotify(!IsMusicEnabled());
        soundButton?.SetIsOnWithoutNotify(IsSoundsEnabled());
        hapticButton?.SetIsOnWithoutNotify(!IsHapticEnabled());
        languageButton?.SetIsOnWithoutNotify(GameLanguage.Current(Runtime) == GameLanguage.English);
        // Setting the toggle without notifying skips CheckSound, which would otherwise refresh the
        // pictures, so they are refreshed here.
        UpdateSoundPictures();
    }

    public void OpenSettings()
    {
        isShow = true;
        Click();
        // Read before the move to the end of the siblings; afterwards the old position would be
        // lost.
        originOrder = Transform.GetSiblingIndex();
        Transform.SetAsLastSibling();
        Hub()?.OnNeedDisableCrossPromo();
        field?.SetActive(true);
        var ads = OriginAdsRect.Instance;
        ads?.ShowAds(AdsName.load_msg, 0.8f);
        isShowPush = OriginAdsRect.isPushItemOpen;
        // Hidden only if it was open, so that closing does not bring up a push item the player had
        // not seen.
        if (isShowPush)
            ads?.PushVisible(false);
        // The pace must be saved before it is zeroed, or closing would restore 0 and leave the
        // game paused. With a pace of 1, opening stores 1 and sets 0, and closing sets 1 again.
        beforeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Undoes OpenSettings step by step from the saved fields.
    /// </summary>
    public void CloseSettings()
    {
        isShow = false;
        Click();
        Transform.SetSiblingIndex(originOrder);
        Hub()?.OnNeedEnableCrossPromo();
        field?.SetActive(false);
        var ads = OriginAdsRect.Instance;
        ads?.HideAds(AdsName.load_msg);
        Time.TimeScale = beforeTimeScale;
        if (isShowPush)
        {
            // Cleared so that a later close does not show the push item again without a new
            // opening.
            isShowPush = false;
            ads?.PushVisible(true);
        }
    }

    /// <summary>Ticked means music off.</summary>
    public void CheckMusic(bool isOn)
    {
        ClickIfOpen();
        SwitchMusic(!isOn);
        // Applied at once, so the music starts or stops while the panel is still open.
        SoundsManager.Instance?.EnableBgm(!isOn);
    }

    /// <summary>Ticked means sound on.</summary>
    public void CheckSound(bool isOn)
    {
        ClickIfOpen();
        SwitchSound(isOn);
        // Switching off also cuts effects that are already playing; switching on has nothing to
        // stop.
        if (!isOn)
            SoundsManager.Instance?.StopEffects();
        UpdateSoundPictures();
    }

    /// <summary>Ticked means vibration off.</summary>
    public void CheckHaptic(bool isOn)
    {
        ClickIfOpen();
        SwitchHaptic(!isOn);
    }

    /// <summary>Ticked means English: every text switches at once, and the choice holds on the next start.</summary>
    public void CheckLanguage(bool isOn)
    {
        ClickIfOpen();
        // Switch stores the language shown after the attempt, not the one asked for. If there is
        // no content library to read English from, Chinese is both shown and stored.
        GameLanguage.Switch(Runtime, isOn ? GameLanguage.English : GameLanguage.Chinese);
        // A table that cannot be read leaves Chinese on: the switch shows what is shown.
        languageButton?.SetIsOnWithoutNotify(GameLanguage.Current(Runtime) == GameLanguage.English);
    }

    public void ShowPrivacy() => GameServices.Publisher?.OpenPrivacyPage();

    /// <summary>
    /// Start binds this to the data button only when the tracking status is 0.
    /// </summary>
    public void ShowData() => GameServices.Publisher?.RequestAppTrackingAuthorization();

    /// <summary>
    /// Both routes run in turn: the channel's own page, if there is a channel, then the browser
    /// page, if an address is set. The other two link buttons work the same way.
    /// </summary>
    public void PrivacyClick()
    {
        Click();
        GameServices.Channel?.OpenPrivacyPolicy();
        OpenPage(privacyPolicyUrl);
    }

    public void OpenUserXyClick()
    {
        Click();
        GameServices.Channel?.OpenUserAgreement();
        OpenPage(userAgreementUrl);
    }

    public void OpenMoreGameClick()
    {
        Click();
        GameServices.Channel?.OpenMoreGames();
        OpenPage(moreGamesUrl);
    }

    /// <summary>Developer: jumps to the typed level (the same number as list index and shown level) and reloads.</summary>
    public void SkipClick()
    {
        var text = input_level?.Text ?? string.Empty;
        // Surrounding spaces are dropped, so " 12 " gives 12. A missing field counts as empty
        // text, and empty, non-numeric or overflowing text changes nothing but the log.
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            Log.Info($"Settings: '{text}' is not a level number; nothing skipped");
            return;
        }
        var prefs = Runtime.Preferences;
        prefs.SetCurrentLevel(level);
        prefs.SetCurrentUILevel(level);
        // Back to the running pace first: the reloaded level must not start paused.
        if (isShow)
            Time.TimeScale = beforeTimeScale;
        Runtime.Scenes.ReloadActiveScene();
    }

    /// <summary>Developer: forgets everything the store holds.</summary>
    public void ClearClick()
    {
        // Clears the store alone; the toggles and the running level keep their state. The next
        // Start finds no sound key and switches music, sound and vibration on again.
        var prefs = Runtime.Preferences;
        prefs.DeleteKey(PreferenceKeys.CurrentLevel);
        prefs.DeleteKey(PreferenceKeys.CurrentUILevel);
        prefs.DeleteKey(PreferenceKeys.IsLevelCirclePassed);
        prefs.DeleteKey(PreferenceKeys.CurrentPaletteIndex);
        prefs.DeleteKey(PreferenceKeys.NextPaletteProgress);
        prefs.DeleteAll();
    }

    /// <summary>Developer: no banner and no native video for the rest of the run.</summary>
    public void RemoveAdsClick()
    {
        var channel = GameServices.Channel;
        // Marked before the banner is closed, since OpenBannerLater checks the recording state
        // again after its wait and must not open a new banner.
        channel?.SetAssetRecordingBuild();
        OriginAdsRect.Instance?.PushVisible(false);
        channel?.CloseAd(AdPlacements.Banner);
    }

    /// <summary>Developer: every power and hand skin to the shop and to use.</summary>
    public void UnlockAllClick()
    {
        UnlcokAllGun();
        UnlcokAllSkin();
    }

    public void AddCoin() => PlayerWallet.IncreaseMoney(AddCoinAmount);

    /// <summary>
    /// Offers the power in the shop without granting it, and restarts the progress towards the next
    /// one from 0.
    /// </summary>
    public void UnlockGunToShop(GunType gun)
    {
        var prefs = Runtime.Preferences;
        prefs.SetGunInShop(gun, true);
        prefs.SetNextGunProgress(0);
    }

    /// <summary>
    /// Grants the power and makes it the selected one. The preferences are written before the
    /// Observer is told, so a listener that reads them finds the new selection.
    /// </summary>
    public void UnlockGunToUse(GunType gun)
    {
        var prefs = Runtime.Preferences;
        prefs.SetGunUnlocked(gun, true);
        prefs.SetLastSelectedGun(gun);
        Hub()?.OnPlayerUnlockedGun(gun);
    }

    public void UnlockHandsSkinToShop(HandsSkin skin)
    {
        var prefs = Runtime.Preferences;
        prefs.SetHandsSkinInShop(skin, true);
        prefs.SetNextHandSkinProgress(0);
    }

    public void UnlockHandsSkinToUse(HandsSkin skin)
    {
        var prefs = Runtime.Preferences;
        prefs.SetHandsSkinUnlocked(skin, true);
        prefs.SetLastSelectedHandSkin(skin);
        Hub()?.OnPlayerUnlockedHandsSkin(skin);
    }

    /// <summary>Every power of the progression to the shop and to use, in order: the last one ends up held.</summary>
    public void UnlcokAllGun()
    {
        // Without player progress or its data the list is empty and nothing is unlocked.
        var guns = Progression()?.gunProgression ?? [];
        for (var i = 0; i < guns.Length; i++)
        {
            UnlockGunToShop(guns[i].gunToGet);
            UnlockGunToUse(guns[i].gunToGet);
        }
    }

    public void UnlcokAllSkin()
    {
        UnlockAllHandsSkinsToUse();
        UnlockAllHandsSkinsToShop();
    }

    /// <summary>
    /// Each skin replaces the last selection, so the final entry of the progression ends up
    /// equipped.
    /// </summary>
    public void UnlockAllHandsSkinsToUse()
    {
        var skins = Progression()?.handsSkinProgression ?? [];
        for (var i = 0; i < skins.Length; i++)
            UnlockHandsSkinToUse(skins[i].handsSkinToGet);
    }

    public void UnlockAllHandsSkinsToShop()
    {
        var skins = Progression()?.handsSkinProgression ?? [];
        for (var i = 0; i < skins.Length; i++)
            UnlockHandsSkinToShop(skins[i].handsSkinToGet);
    }

    protected override void Awake()
    {
        originOrder = Transform.GetSiblingIndex();
        // Handler's result replaces the toggle's whole event, whereas the buttons below add a
        // listener to the event they already have.
        if (musicButton != null)
            musicButton.OnValueChanged = Handler(CheckMusic);
        if (soundButton != null)
            soundButton.OnValueChanged = Handler(CheckSound);
        if (hapticButton != null)
            hapticButton.OnValueChanged = Handler(CheckHaptic);
        if (languageButton != null)
            languageButton.OnValueChanged = Handler(CheckLanguage);
        var channel = GameServices.Channel;
        // Without a channel the name is empty and all three objects are hidden. For "oppo", QQ and
        // OpenMoreGame show and Mail is hidden. The comparison is case-sensitive.
        var channelName = channel?.ChannelName ?? string.Empty;
        Mail?.SetActive(channelName == VivoChannel);
        QQ?.SetActive(channelName == OppoChannel);
        OpenMoreGame?.SetActive(channelName == OppoChannel);
        openButton?.OnClick.AddListener(OpenSettings);
        closeButton?.OnClick.AddListener(CloseSettings);
        privacyPolicyButton?.OnClick.AddListener(PrivacyClick);
        userAgreementButton?.OnClick.AddListener(OpenUserXyClick);
        moreGamesButton?.OnClick.AddListener(OpenMoreGameClick);
        skipButton?.OnClick.AddListener(SkipClick);
        clearButton?.OnClick.AddListener(ClearClick);
        unlockAllButton?.OnClick.AddListener(UnlockAllClick);
        addCoinButton?.OnClick.AddListener(AddCoin);
        removeAdsButton?.OnClick.AddListener(RemoveAdsClick);
    }

    protected override void Start()
    {
        // Kept before the unlocks below, which announce each item through Hub.
        observer = Observer.Instance;
        if (observer != null)
            observer.OnWinLevel += HideOnWin;
        var prefs = Runtime.Preferences;
        // The sound key alone marks a first run: if it is missing, all three switches are written
        // as on, even if music or vibration had a stored value. This must come before the music
        // and toggles below read the switches.
        if (!prefs.HasKey(PreferenceKeys.SoundsEnabled))
        {
            prefs.SetMusicEnabled(true);
            prefs.SetSoundsEnabled(true);
            prefs.SetHapticEnabled(true);
        }
        SoundsManager.Instance?.EnableBgm(IsMusicEnabled());
        UpdateButtons();
        if (privacySettings != null)
            privacySettings.OnClick.AddListener(ShowPrivacy);
        var publisher = GameServices.Publisher;
        if (dataSettings != null)
        {
            // Without a publisher, or with any status other than 0, the button is hidden and gets
            // no listener.
            var ask = publisher != null && publisher.AppTrackingStatus == 0;
            dataSettings.GameObject.SetActive(ask);
            if (ask)
                dataSettings.OnClick.AddListener(ShowData);
        }
        // Switches the input field's parent, so everything grouped with the level field appears or
        // disappears with it.
        var levelGroup = input_level?.Transform.Parent;
        levelGroup?.GameObject.SetActive(AdsName.isTest);
        var channel = GameServices.Channel;
        // Runs at every Start of such a build, so the held power and skin return to the last
        // entries of the progression each time.
        if (channel != null && channel.ReportsTestBuild)
        {
            UnlcokAllGun();
            UnlockAllHandsSkinsToUse();
            UnlockAllHandsSkinsToShop();
        }
        if (channel != null && !channel.IsAssetRecordingBuild)
            StartRoutine(OpenBannerLater());
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(shortcutKey))
            return;
        // Choosing by isShow keeps the key from opening an open panel, which would save the paused
        // 0 as the pace to restore.
        if (isShow)
            CloseSettings();
        else
            OpenSettings();
    }

    private IEnumerator OpenBannerLater()
    {
        yield return BannerWait;
        var channel = GameServices.Channel;
        // Checked again because RemoveAdsClick can run during the wait; the channel is fetched
        // anew for the same reason.
        if (channel != null && !channel.IsAssetRecordingBuild)
            channel.OpenAd(AdPlacements.Banner);
    }

    private static UiEvent<bool> Handler(Action<bool> handler)
    {
        var changed = new UiEvent<bool>();
        changed.AddListener(handler);
        return changed;
    }

    /// <summary>
    /// Leaves a closed panel's time scale alone: the saved pace may come from an earlier opening
    /// and would overwrite the current one. It then deactivates this component's own object, not
    /// just the field that closing hides.
    /// </summary>
    private void HideOnWin()
    {
        // Closed first if open, so the pause it holds does not outlive it.
        if (isShow)
            Time.TimeScale = beforeTimeScale;
        isShow = false;
        GameObject.SetActive(false);
    }

    private void UpdateSoundPictures()
    {
        // The toggle decides if there is one, else the stored switch, so exactly one of the two
        // pictures is meant to show.
        var on = soundButton?.IsOn ?? IsSoundsEnabled();
        obj_sound1?.SetActive(on);
        obj_sound2?.SetActive(!on);
    }

    private void OpenPage(string url)
    {
        // An empty address means there is no page to open, and the click ends quietly.
        if (string.IsNullOrEmpty(url))
            return;
        UrlOpener.Open(url, Log, launchBrowser);
    }

    private void Click() => SoundsManager.Instance?.click_btnSound();

    /// <summary>
    /// Keeps a toggle changed by code while the panel is closed from making a click sound.
    /// </summary>
    private void ClickIfOpen()
    {
        if (isShow)
            Click();
    }

    /// <summary>
    /// Uses the observer kept by Start while it is alive, else whichever instance is current. The
    /// result can be null, so callers use a conditional call.
    /// </summary>
    private Observer? Hub() => observer != null && observer.IsAlive ? observer : Observer.Instance;

    private static ProgressionData? Progression() => PlayerProgress.Instance?.ProgressionData;
}
