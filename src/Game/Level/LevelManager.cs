using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Level;

/// <summary>
/// Knows the current level list and the saved index into it, chooses the next level after a win, loads the
/// next level or the same one again, and gives back a power that was only lent for one level.
/// </summary>
public sealed class LevelManager : Component, ILevelManager
{
    /// <summary>How the next level is chosen; set per scene.</summary>
    public ScenesLoadType scenesLoadType = ScenesLoadType.Linear;

    /// <summary>The current level list. The start-up scene gets it from the game-flow configuration; a level
    /// scene takes it from there on creation and keeps the scene's own list only when there is none.</summary>
    public PlayableLevel[] playableLevels = [];

    /// <summary>Index into <see cref="playableLevels"/> of the level to load next, or the one being played.</summary>
    [ContentIgnore] public int currentSceneIndex;

    /// <summary>The number of levels in the list.</summary>
    [ContentIgnore] public int maxLevelCount;

    private Observer? observer;
    private ITryGunOffer? tryGunOffer;

    private bool InStartUpScene => GameObject.Scene.Name == GameConstants.PreloadSceneName;

    // The saved count may be stale if the list was replaced without a new enable; never index past the list.
    private int LevelCount => Math.Min(maxLevelCount, playableLevels.Length);

    /// <summary>Takes the level list of a data asset and reads the saved index against it.</summary>
    public void SetLevels(PlayableLevels? levelsAsset)
    {
        if (levelsAsset == null)
        {
            Log.Error("LevelManager: no level list was given; the current one stays");
            return;
        }
        playableLevels = levelsAsset.levels ?? [];
        // Kept in step with the list: a shorter new list would otherwise be indexed past its end.
        maxLevelCount = playableLevels.Length;
        GetCurrentSceneIndex();
    }

    /// <summary>The saved level index, or 0 when none is saved or it is outside the current list.</summary>
    public int GetCurrentSceneIndex()
    {
        var prefs = Runtime.Preferences;
        var index = prefs.HasKey(PreferenceKeys.CurrentLevel) ? prefs.GetCurrentLevel() : 0;
        if (index < 0 || index >= playableLevels.Length)
        {
            if (playableLevels.Length > 0)
                Log.Warning($"LevelManager: the saved level index {index} is outside the level list of {playableLevels.Length}; the first level is played");
            index = 0;
        }
        currentSceneIndex = index;
        return index;
    }

    /// <summary>The scene name of the saved level; null (logged) when the list is empty.</summary>
    public string? NextSceneName()
    {
        GetCurrentSceneIndex();
        return CurrentLevel()?.sceneName;
    }

    /// <summary>Chooses the level after a win and saves it.</summary>
    public void UpdateCurrentScene()
    {
        if (LevelCount == 0)
        {
            Log.Error("LevelManager: the level list is empty; the next level cannot be chosen");
            return;
        }
        // A bonus level is a detour: winning it must not skip the regular level the player comes back to.
        if (Runtime.FindObjectOfType<IBonusLevelCheck>() is { } bonus && bonus.IsOnBonusLevel())
        {
            Log.Info("LevelManager: a bonus level was won; the saved level stays");
            return;
        }
        UpdateSceneIndexAsLinear();
        TryRandomizeSceneIndex();
        var prefs = Runtime.Preferences;
        // Written by the frame's end, with whatever else the win changed, before the next frame.
        prefs.SetCurrentLevel(currentSceneIndex);
        Log.Info((uint)currentSceneIndex < (uint)savedSceneTexts.Length ? savedSceneTexts[currentSceneIndex] : SavedSceneText(currentSceneIndex));
    }

    // The level end's line for every level of the list, made when the level starts, so the level end formats nothing.
    private string[] savedSceneTexts = [];

    private static string SavedSceneText(int index) =>
        string.Format(CultureInfo.InvariantCulture, "<color=red> Saved current scene prefs as currentSceneIndex=={0} </color>", index);

    /// <summary>Leaves the level for the current entry of the list.</summary>
    public void LoadNextScene()
    {
        var level = CurrentLevel();
        if (level == null)
            return;
        Log.Error(" LoadNextScene ==== " + level.sceneName);
        ClearTryUseGun();
        SendPowerStatistics();
        Runtime.Scenes.LoadScene(level.sceneName);
    }

    /// <summary>Loads the active scene again.</summary>
    public void RestartScene() => Runtime.Scenes.ReloadActiveScene();

    /// <summary>Gives back a power that was lent for this level only.</summary>
    public void ClearTryUseGun()
    {
        Log.Error(" ClearTryUseGun ======== ");
        // The offer may already be gone when the scene is unloading; the one seen at start still knows its flag.
        var offer = Runtime.FindObjectOfType<ITryGunOffer>() ?? tryGunOffer;
        if (offer == null)
            return;
        if (offer.UseTryGun)
        {
            var prefs = Runtime.Preferences;
            prefs.SetInt(PreferenceKeys.GunProgress(offer.TriedGun), 0);
            if (offer is ILentGunOffer lent)
            {
                prefs.SetLastSelectedGun(lent.BeforeGun);
                if (observer != null && observer.IsAlive)
                    observer.OnChangeGun(lent.BeforeGun);
            }
            prefs.Save();
        }
        offer.UseTryGun = false;
    }

    /// <summary>Forgets the saved level, the UI level, the wrap mark and the palette state.</summary>
    public void CleanPrefs()
    {
        var prefs = Runtime.Preferences;
        prefs.DeleteKey(PreferenceKeys.CurrentLevel);
        prefs.DeleteKey(PreferenceKeys.CurrentUILevel);
        prefs.DeleteKey(PreferenceKeys.IsLevelCirclePassed);
        prefs.DeleteKey(PreferenceKeys.CurrentPaletteIndex);
        prefs.DeleteKey(PreferenceKeys.NextPaletteProgress);
    }

    /// <summary>Saves the current index as both the level and the UI level.</summary>
    public void SetCurrentScene()
    {
        var prefs = Runtime.Preferences;
        prefs.SetCurrentLevel(currentSceneIndex);
        prefs.SetCurrentUILevel(currentSceneIndex);
    }

    protected override void Awake()
    {
        // The start-up scene is handed its list by the game-flow configuration once the publisher is ready.
        if (InStartUpScene)
            return;
        var levels = RemoteGameFlowConfig.CurrentConfigLevels();
        if (levels != null)
            playableLevels = levels.levels ?? [];
        else
            Log.Warning("LevelManager: no game-flow level list; the scene's own list is used");
        GetCurrentSceneIndex();
    }

    protected override void OnEnable()
    {
        maxLevelCount = playableLevels.Length;
        // Nothing raises the level events in the start-up scene, and it has no hub to ask.
        if (InStartUpScene)
            return;
        observer = Observer.Instance;
        if (observer == null)
            return;
        observer.OnLoadNextScene += LoadNextScene;
        observer.OnRestartScene += RestartScene;
    }

    protected override void Start()
    {
        tryGunOffer = Runtime.FindObjectOfType<ITryGunOffer>();
        savedSceneTexts = new string[playableLevels.Length];
        for (var i = 0; i < savedSceneTexts.Length; i++)
            savedSceneTexts[i] = SavedSceneText(i);
    }

    protected override void OnDisable()
    {
        if (observer == null)
            return;
        // The hub's lists keep their no-op head, so a removal never leaves them empty.
        observer.OnLoadNextScene = (observer.OnLoadNextScene - LoadNextScene)!;
        observer.OnRestartScene = (observer.OnRestartScene - RestartScene)!;
    }

    protected override void OnDestroy() => ClearTryUseGun();

    private PlayableLevel? CurrentLevel()
    {
        if (playableLevels.Length == 0)
        {
            Log.Alert("LevelManager: the level list is empty; no level can be loaded", LogType.Error);
            return null;
        }
        if (currentSceneIndex < 0 || currentSceneIndex >= playableLevels.Length)
            GetCurrentSceneIndex();
        return playableLevels[currentSceneIndex];
    }

    private void UpdateSceneIndexAsLinear()
    {
        var prefs = Runtime.Preferences;
        var count = LevelCount;
        var from = currentSceneIndex;
        // One full turn at most: a second pass with no repeatable level must not spin forever.
        for (var step = 0; step < count; step++)
        {
            if (Advance(prefs, count) || IsRepeatable(currentSceneIndex))
                return;
        }
        Log.Warning("LevelManager: no level of the list is repeatable; the levels are played in order again");
        currentSceneIndex = from;
        Advance(prefs, count);
    }

    // One linear step; true when it may stop there whatever the level, as in the first pass.
    private bool Advance(PreferenceStore prefs, int count)
    {
        currentSceneIndex++;
        if (currentSceneIndex >= count || currentSceneIndex < 0)
        {
            currentSceneIndex = 0;
            prefs.SetIsLevelCirclePassed(true);
        }
        return !prefs.GetIsLevelCirclePassed();
    }

    private bool IsRepeatable(int index) => playableLevels[index] is { repeatable: true };

    private void TryRandomizeSceneIndex()
    {
        if (scenesLoadType == ScenesLoadType.Random || RandomAfterLinear())
            currentSceneIndex = RandomNotThisScene();
    }

    private bool RandomAfterLinear() =>
        scenesLoadType == ScenesLoadType.RandomAfterLinear && Runtime.Preferences.GetIsLevelCirclePassed();

    private int RandomNotThisScene()
    {
        var count = LevelCount;
        if (count < 3)
            return 0;
        var active = Runtime.Scenes.ActiveScene?.BuildIndex ?? -1;
        do
            currentSceneIndex = Runtime.Random.Range(0, count);
        while (currentSceneIndex == active);
        return currentSceneIndex;
    }

    private void SendPowerStatistics()
    {
        var panel = Runtime.FindObjectOfType<IPowerProgressStatistics>();
        GameServices.Channel?.SendEvent("self_power", ("power", panel?.tj_power ?? string.Empty), ("progress", panel?.tj_progress ?? string.Empty));
        if (panel == null)
            return;
        panel.tj_power = string.Empty;
        panel.tj_progress = string.Empty;
    }
}
