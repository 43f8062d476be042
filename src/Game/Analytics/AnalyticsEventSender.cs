/*
 * Connects the observer's game events to the publisher and the analytics service. OnEnable fixes
 * the level's name and subscribes the handlers, and OnDisable removes them again. A lost or won
 * level pauses the game first and then passes the publisher a callback that resumes it. Unlocks
 * and choices become event names through Design and pause nothing.
 */
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Analytics;

/// <summary>
/// Tells the publisher when a level starts, fails or completes, and the analytics service which powers and skins
/// were unlocked or chosen. At a level's end the game stands still until the publisher hands the screen back.
/// </summary>
public sealed class AnalyticsEventSender : Component
{
    public const string UnlockedElementFormat = "Unlocked_Element_{0}";
    public const string SelectedElementFormat = "Selected_Element_{0}";
    public const string UnlockedSkinFormat = "Unlocked_Skin_{0}";
    public const string SelectedSkinFormat = "Selected_Skin_{0}";

    /// <summary>The UI level and the scene's name, "7_Level3".</summary>
    [ContentIgnore] public string CurrentLevelName { get; private set; } = string.Empty;

    private Observer? observer;
    /// <summary>
    /// Handed to the publisher at a level's end; calling it is what sets the game going again.
    /// </summary>
    private Action? resume;

    public static string LevelNameOf(int uiLevel, string sceneName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", uiLevel, sceneName);

    protected override void OnEnable()
    {
        // The name is taken once here and used for the later start, fail and complete reports,
        // while the level number is read anew for each report. The object's own scene stands in
        // when no scene is active.
        CurrentLevelName = LevelNameOf(PlayerProgress.CurrentUILevel(), (Runtime.Scenes.ActiveScene ?? GameObject.Scene).Name);
        observer = Observer.Instance;
        // With no observer nothing is subscribed, and the null field makes OnDisable return early.
        if (observer == null)
            return;
        resume ??= observer.ResumeGame;
        observer.OnStartGame += OnStartGame;
        observer.OnLoseLevel += OnLoseLevel;
        observer.OnWinLevel += OnWinLevel;
        observer.OnPlayerUnlockedGun += OnGunUnlocked;
        observer.OnPlayerSelectedGun += OnGunSelected;
        observer.OnPlayerUnlockedHandsSkin += OnHandsSkinUnlocked;
        observer.OnPlayerSelectedHandsSkin += OnHandsSkinSelected;
    }

    protected override void OnDisable()
    {
        if (observer == null)
            return;
        // Removing the last handler from a delegate yields null, so an empty method takes its
        // place and the observer's events stay callable without a null check.
        observer.OnStartGame = (observer.OnStartGame - OnStartGame) ?? Nothing;
        observer.OnLoseLevel = (observer.OnLoseLevel - OnLoseLevel) ?? Nothing;
        observer.OnWinLevel = (observer.OnWinLevel - OnWinLevel) ?? Nothing;
        observer.OnPlayerUnlockedGun = (observer.OnPlayerUnlockedGun - OnGunUnlocked) ?? NothingFor;
        observer.OnPlayerSelectedGun = (observer.OnPlayerSelectedGun - OnGunSelected) ?? NothingFor;
        observer.OnPlayerUnlockedHandsSkin = (observer.OnPlayerUnlockedHandsSkin - OnHandsSkinUnlocked) ?? NothingFor;
        observer.OnPlayerSelectedHandsSkin = (observer.OnPlayerSelectedHandsSkin - OnHandsSkinSelected) ?? NothingFor;
        // Cleared so that a second disable removes nothing, and so that a direct call to
        // OnLoseLevel or OnWinLevel while disabled does not pause the game.
        observer = null;
    }

    public void OnStartGame() => GameServices.Publisher?.LevelStarted(PlayerProgress.CurrentUILevel(), CurrentLevelName);

    public void OnLoseLevel()
    {
        // Without a publisher nobody would resume the game, so it is not paused.
        var publisher = GameServices.Publisher;
        if (publisher == null || observer == null)
            return;
        // The pause must come before the report: a publisher that calls resume at once, inside
        // LevelFailed, would otherwise be followed by a pause that nothing ends.
        observer.PauseGame();
        publisher.LevelFailed(PlayerProgress.CurrentUILevel(), resume, CurrentLevelName);
    }

    public void OnWinLevel()
    {
        var publisher = GameServices.Publisher;
        if (publisher == null || observer == null)
            return;
        // Paused before the report for the same reason as on a loss, since the callback may come
        // back before LevelCompleted returns.
        observer.PauseGame();
        publisher.LevelCompleted(PlayerProgress.CurrentUILevel(), resume, CurrentLevelName);
    }

    public void OnGunUnlocked(GunType gun) => Design(UnlockedElementFormat, gun.ToString());

    public void OnGunSelected(GunType gun) => Design(SelectedElementFormat, gun.ToString());

    public void OnHandsSkinUnlocked(HandsSkin skin) => Design(UnlockedSkinFormat, skin.ToString());

    public void OnHandsSkinSelected(HandsSkin skin) => Design(SelectedSkinFormat, skin.ToString());

    /// <summary>
    /// Puts the enum member's name into the format, so renaming a member of GunType or HandsSkin
    /// changes the event names sent. Without an analytics service the call is skipped and no string
    /// is built.
    /// </summary>
    private static void Design(string format, string name) =>
        GameServices.Analytics?.DesignEvent(string.Format(CultureInfo.InvariantCulture, format, name));

    private static void Nothing()
    {
    }

    /// <summary>
    /// Generic so that one empty method can fill both the gun events and the skin events.
    /// </summary>
    private static void NothingFor<T>(T _)
    {
    }
}
