using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Level;

/// <summary>
/// Catches a level of the current list whose scene cannot be loaded: shows the player the file on a loading
/// screen of its own, says the same on the terminal, and a moment later goes on with the next level of the list
/// that loads. When none loads, the notice says so and the game stops with exit code 1. Lives for the whole run.
/// </summary>
public sealed class LevelLoadGuard : Component
{
    /// <summary>Above the game's canvases, below the in-window ads.</summary>
    public const int CanvasSortOrder = 29500;

    private static readonly Color Backdrop = new(0.118f, 0.165f, 0.267f, 1f);

    private static LevelLoadGuard? _instance;

    public LevelLoadTexts texts = new();

    /// <summary>Real seconds the notice stays up before the next level is loaded or the game stops.</summary>
    public float noticeSeconds = 3f;

    private readonly HashSet<string> unloadable = new(StringComparer.Ordinal);
    private Action<SceneLoadFailure>? failed;
    private Action<Scene>? loaded;
    private GameObject? notice;
    private Text? message;
    private string? nextScene;
    private bool stopping;
    private float shownFor;

    /// <summary>The live component of the current runtime, or null.</summary>
    public static LevelLoadGuard? Instance => PersistentInstance.Live(_instance);

    /// <summary>The notice as shown, or empty while none is up.</summary>
    [ContentIgnore] public string NoticeText => notice != null && notice.ActiveSelf ? message?.Content ?? string.Empty : string.Empty;

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref _instance, this))
            return;
        BuildNotice();
        failed = OnSceneLoadFailed;
        loaded = OnSceneLoaded;
        Runtime.Scenes.SceneLoadFailed += failed;
        Runtime.Scenes.SceneLoaded += loaded;
    }

    protected override void Update()
    {
        if (notice == null || !notice.ActiveSelf)
            return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < noticeSeconds)
            return;
        if (stopping)
        {
            Runtime.Quit(1);
            return;
        }
        if (nextScene != null)
        {
            var scene = nextScene;
            nextScene = null;
            Runtime.Scenes.LoadScene(scene);
        }
    }

    protected override void OnDestroy()
    {
        if (failed != null)
            Runtime.Scenes.SceneLoadFailed -= failed;
        if (loaded != null)
            Runtime.Scenes.SceneLoaded -= loaded;
        if (_instance == this)
            _instance = null;
    }

    private void OnSceneLoadFailed(SceneLoadFailure failure)
    {
        // A run told to stop (a headless one) has no one to show the notice to.
        if (Runtime.QuitRequested || stopping)
            return;
        var levels = Runtime.FindObjectOfType<LevelManager>()?.playableLevels;
        var index = IndexOf(levels, failure.SceneName);
        if (levels == null || index < 0)
            return;
        unloadable.Add(failure.SceneName);
        var file = ContentLibrary.SceneFile(failure.SceneName);
        var next = NextLoadable(levels, index);
        if (next < 0)
        {
            stopping = true;
            Log.Alert($"No level of the list can be loaded ({unloadable.Count} tried, the last {file}); the game stops", LogType.Error);
            Show($"{Shown(texts.brokenLevel)}\n{file}\n{Shown(texts.noLevel)}");
            return;
        }
        nextScene = levels[next].sceneName;
        // Saved, so the level scene reads the same place in the list and a win goes on from there.
        var prefs = Runtime.Preferences;
        prefs.SetCurrentLevel(next);
        prefs.Save();
        Log.Alert($"Level '{failure.SceneName}' ({file}) cannot be loaded; the game goes on with '{nextScene}'", LogType.Error);
        Show($"{Shown(texts.brokenLevel)}\n{file}\n{Shown(texts.nextLevel)}");
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!stopping && nextScene == null)
            notice?.SetActive(false);
    }

    private int NextLoadable(PlayableLevel[] levels, int from)
    {
        for (var step = 1; step <= levels.Length; step++)
        {
            var i = (from + step) % levels.Length;
            var name = levels[i]?.sceneName;
            if (!string.IsNullOrEmpty(name) && !unloadable.Contains(name))
                return i;
        }
        return -1;
    }

    private static int IndexOf(PlayableLevel[]? levels, string sceneName)
    {
        if (levels == null)
            return -1;
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i]?.sceneName == sceneName)
                return i;
        }
        return -1;
    }

    // The notice is put together here, so its lines are translated one by one.
    private string Shown(string text) => Runtime.UI.Texts.Translate(text);

    private void Show(string text)
    {
        if (message != null)
            message.Content = text;
        shownFor = 0f;
        notice?.SetActive(true);
    }

    private void BuildNotice()
    {
        var go = GameObject.Scene.CreateObject("LevelLoadCanvas", Transform, rectTransform: true);
        go.Layer = 5;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        go.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        go.AddComponent<GraphicRaycaster>();
        var layer = UiFactory.CreateStretched(go.Transform, "Notice");
        // Takes every touch: the screen behind must not start anything while the notice is up.
        UiFactory.AddImage(layer, null, Backdrop).RaycastTarget = true;
        var rect = UiFactory.CreateRect(layer, "Message", new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(960f, 420f));
        message = UiFactory.AddText(rect, string.Empty, 56f, Color.White);
        message.Wrap = true;
        notice = layer.GameObject;
        notice.SetActive(false);
    }
}
