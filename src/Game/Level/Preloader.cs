using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Level;

/// <summary>
/// The start-up scene's driver: counts the launch, waits for the publisher to be ready, then loads the saved
/// level in the background and lets it activate a moment later.
/// </summary>
public sealed class Preloader : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The start-up scene's level manager; names the level to load.</summary>
    public LevelManager? levelManager;

    /// <summary>A loading bar in the scene; nothing drives it.</summary>
    public Slider? loadProgress;

    /// <summary>The background load of the first level; null until it starts.</summary>
    [ContentIgnore] public SceneLoadOperation? loadingOperation;

    /// <summary>The publisher's ready callback: starts the load and the activation routines.</summary>
    public void StartGame()
    {
        // The publisher may answer after this scene has gone; routines need a live owner.
        if (!IsAlive || !GameObject.ActiveInHierarchy)
            return;
        StartRoutine(LoadRoutine());
        StartRoutine(ActivationRoutine());
    }

    /// <summary>Starts the activation routine again.</summary>
    public void ActivateGeneralGameScene() => StartRoutine(ActivationRoutine());

    protected override void Awake()
    {
        var prefs = Runtime.Preferences;
        prefs.SetAppLaunchesCount(prefs.GetAppLaunchesCount() + 1);
        // Saved now: a run that ends in the first seconds still counts.
        prefs.Save();
        var publisher = GameServices.Publisher;
        if (publisher != null)
            publisher.AddReadyCallback(StartGame);
        else
            Log.Warning("Preloader: there is no publisher service; the game stays in the start-up scene");
        Input.MultiTouchEnabled = false;
        GameServices.Channel?.SendEvent("app_loading_show");
    }

    private IEnumerator LoadRoutine()
    {
        yield return OneSecond;
        if (levelManager == null)
        {
            Log.Alert("Preloader: no level manager is set in the start-up scene; no level can be loaded", LogType.Error);
            yield break;
        }
        var sceneName = levelManager.NextSceneName();
        if (string.IsNullOrEmpty(sceneName))
            yield break;
        var operation = Runtime.Scenes.LoadSceneAsync(sceneName);
        operation.AllowSceneActivation = false;
        loadingOperation = operation;
    }

    private IEnumerator ActivationRoutine()
    {
        if (loadingOperation != null)
        {
            loadingOperation.AllowSceneActivation = true;
            GameServices.Channel?.SendEvent("app_home_show");
            yield return null;
            yield break;
        }
        yield return OneSecond;
        StartRoutine(ActivationRoutine());
    }
}
