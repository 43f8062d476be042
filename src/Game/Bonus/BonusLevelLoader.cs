using Palmstorm.Engine.Content;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Bonus;

/// <summary>
/// Knows the cycle of bonus level scenes, which one comes next and whether the active scene is one of them;
/// after a bonus level both "next" and "restart" lead back to the saved regular level.
/// </summary>
public sealed class BonusLevelLoader : Singleton<BonusLevelLoader>, IBonusLevelCheck
{
    /// <summary>The scene's level manager; found in the scene when not set.</summary>
    public LevelManager? levelManager;

    public BonusLevel[] bonusLevels = [];

    [ContentIgnore] public int nextLevelIndex;
    [ContentIgnore] public int maxLevelCount;

    private Observer? observer;

    public bool IsOnBonusLevel()
    {
        var active = Runtime.Scenes.ActiveScene?.Name;
        if (active == null)
            return false;
        for (var i = 0; i < bonusLevels.Length; i++)
        {
            if (bonusLevels[i] != null && bonusLevels[i].sceneName == active)
                return true;
        }
        return false;
    }

    public Sprite? NextLevelIcon() => maxLevelCount > 0 ? bonusLevels[nextLevelIndex]?.levelIcon : null;

    /// <summary>Loads the next bonus level of the cycle and moves the cycle on.</summary>
    public void LoadBonusLevel()
    {
        if (maxLevelCount == 0)
        {
            Log.Error("BonusLevelLoader: there are no bonus levels to load");
            return;
        }
        var scene = bonusLevels[nextLevelIndex]?.sceneName;
        if (string.IsNullOrEmpty(scene))
        {
            Log.Error($"BonusLevelLoader: bonus level {nextLevelIndex} names no scene");
            return;
        }
        Runtime.Scenes.LoadScene(scene);
        UpdateLevelIndex();
    }

    public void UpdateLevelIndex()
    {
        nextLevelIndex++;
        if (nextLevelIndex >= maxLevelCount)
            nextLevelIndex = 0;
        Runtime.Preferences.SetNextBonusLevel(nextLevelIndex);
    }

    protected override void OnEnable()
    {
        maxLevelCount = bonusLevels.Length;
        nextLevelIndex = Runtime.Preferences.GetNextBonusLevel();
        // A list shortened since the index was saved starts the cycle again rather than reading past its end.
        if (nextLevelIndex < 0 || nextLevelIndex >= maxLevelCount)
            nextLevelIndex = 0;
        if (levelManager == null)
            levelManager = Runtime.FindObjectOfType<LevelManager>();
        observer = Observer.Instance;
        if (observer == null)
            return;
        observer.OnRestartScene += LoadSavedLevel;
        observer.OnLoadNextScene += LoadSavedLevel;
    }

    protected override void OnDisable()
    {
        if (observer == null || !observer.IsAlive)
            return;
        observer.OnRestartScene = (observer.OnRestartScene - LoadSavedLevel)!;
        observer.OnLoadNextScene = (observer.OnLoadNextScene - LoadSavedLevel)!;
    }

    // After a bonus level the way back to the saved level. A regular level's own manager already loads that
    // scene, and asking it for the saved name here would reset the index it is about to load.
    private void LoadSavedLevel()
    {
        if (!IsOnBonusLevel())
            return;
        var scene = levelManager != null && levelManager.IsAlive ? levelManager.NextSceneName() : null;
        if (scene != null)
            Runtime.Scenes.LoadScene(scene);
    }
}
