using System.Runtime;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Objects;

/// <summary>
/// Loaded scenes, the persistent scene of objects that survive loads, and scene switching. A switch asked
/// for during a frame is committed at the end of that frame: the new scene's objects are built first (a
/// broken file leaves the old scene in place), then the old scene is unloaded, then the new one activated.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameRuntime runtime;
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> operations = [];
    private Scene? persistent;
    private readonly Dictionary<(Type, bool), Search> searches = [];
    private Scene? templates;
    private string? pendingLoad;

    internal SceneManager(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The content index; scenes can only be loaded by name once this is set.</summary>
    public ISceneSource? Source { get; set; }

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a loaded scene's objects exist and have been activated (before their Start).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene could not be built; the scenes loaded before stay as they were.</summary>
    public event Action<SceneLoadFailure>? SceneLoadFailed;

    /// <summary>
    /// A full garbage collection after each switch, as the mobile engines do on a single scene load: the old
    /// scene's objects all die at that moment, and a collection then keeps them from piling up in the oldest
    /// generation, which the collector otherwise lets grow for dozens of levels. Off by default (tests load
    /// scenes by the thousand, side by side); the game turns it on.
    /// </summary>
    public bool CollectGarbageOnSwitch { get; set; }

    /// <summary>
    /// With <see cref="CollectGarbageOnSwitch"/>: after the switch's collection the collector holds off until the
    /// next switch while fewer than this many bytes are allocated (a no-collection region of the runtime's
    /// collector, process-wide). A level's garbage, a few MB, then costs no collection in the middle of play,
    /// where each one took 1.5 to 4 ms; a level that allocates more gets ordinary collections again from there.
    /// 0 (the default) leaves the collector alone.
    /// </summary>
    public long CollectionFreeBytesAfterSwitch { get; set; }

    public int SceneCountInBuild => Source?.BuildOrder.Count ?? 0;

    public Scene PersistentScene
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene(runtime, PersistentSceneName, -1);
                ForgetSearches();
            }
            return persistent;
        }
    }

    // A scene came or went: the last results would hold its components, so they go, and the next search walks.
    private void ForgetSearches()
    {
        runtime.HierarchyVersion++;
        foreach (var search in searches.Values)
        {
            ((System.Collections.IList)search.Found).Clear();
            search.Valid = false;
        }
    }

    /// <summary>Holds prefab originals; nothing in it runs.</summary>
    public Scene TemplateScene => templates ??= new Scene(runtime, "Templates", -1) { IsTemplate = true };

    public int GetBuildIndex(string name)
    {
        var order = Source?.BuildOrder;
        if (order == null)
            return -1;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == name)
                return i;
        }
        return -1;
    }

    public string? GetSceneNameByBuildIndex(int index)
    {
        var order = Source?.BuildOrder;
        return order != null && index >= 0 && index < order.Count ? order[index] : null;
    }

    /// <summary>An empty scene made in code (tests, tools); it becomes the active scene.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(runtime, name, -1);
        loaded.Add(scene);
        ForgetSearches();
        ActiveScene = scene;
        return scene;
    }

    /// <summary>Replaces every loaded scene with the named one at the end of this frame.</summary>
    public void LoadScene(string name) => pendingLoad = name;

    /// <summary>Loads the active scene again at the end of this frame; with none, does nothing.</summary>
    public void ReloadActiveScene()
    {
        if (ActiveScene != null)
            LoadScene(ActiveScene.Name);
    }

    public void LoadScene(int buildIndex)
    {
        var name = GetSceneNameByBuildIndex(buildIndex);
        if (name == null)
        {
            runtime.Log.Error($"Scene with build index {buildIndex} is not in the build list");
            return;
        }
        LoadScene(name);
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        operations.Add(op);
        return op;
    }

    /// <summary>Switches scenes now; for hosts at start-up and for tests. False when the scene could not be built.</summary>
    public bool LoadSceneNow(string name) => Switch(name) == null;

    /// <summary>Moves an object's root to the persistent scene so it survives scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene)
            return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>First active component of type T in the loaded scenes (in load order), then the persistent scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s < loaded.Count; s++)
        {
            var found = FindIn(loaded[s], includeInactive, default(T));
            if (found != null)
                return found;
        }
        return persistent != null ? FindIn(persistent, includeInactive, default(T)) : null;
    }

    /// <summary>Appends every active component of type T, in scene order.</summary>
    /// <remarks>The scenes are walked again only when something in them changed since the last search for T:
    /// searched every frame in an unchanged scene, this copies the last result.</remarks>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var key = (typeof(T), includeInactive);
        if (!searches.TryGetValue(key, out var search))
        {
            search = new Search { Found = new List<T>() };
            searches.Add(key, search);
        }
        var found = (List<T>)search.Found;
        if (search.Version != runtime.HierarchyVersion || !search.Valid)
        {
            found.Clear();
            Walk(found, includeInactive);
            search.Version = runtime.HierarchyVersion;
            search.Valid = true;
        }
        results.AddRange(found);
    }

    private void Walk<T>(List<T> results, bool includeInactive) where T : class
    {
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].Roots;
            for (var i = 0; i < roots.Count; i++)
                roots[i].GetComponentsInChildren(results, includeInactive);
        }
        if (persistent != null)
        {
            for (var i = 0; i < persistent.Roots.Count; i++)
                persistent.Roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    // The last result of a search for one type; dropped with the scenes it came from.
    private sealed class Search
    {
        public required object Found;
        public int Version;
        public bool Valid;
    }

    /// <summary>First active object with the tag, in scene order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var s = 0; s < loaded.Count; s++)
        {
            var found = FindTag(loaded[s].Roots, tag);
            if (found != null)
                return found;
        }
        return persistent != null ? FindTag(persistent.Roots, tag) : null;
    }

    /// <summary>Called by the frame loop at its commit point.</summary>
    internal void CommitPending()
    {
        for (var i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            op.FramesWaited++;
            op.Progress = 0.9f;
        }
        string? target = null;
        SceneLoadOperation? done = null;
        if (pendingLoad != null)
        {
            target = pendingLoad;
            pendingLoad = null;
        }
        else
        {
            for (var i = 0; i < operations.Count; i++)
            {
                if (operations[i].FramesWaited >= 1 && operations[i].AllowSceneActivation)
                {
                    done = operations[i];
                    target = done.SceneName;
                    operations.RemoveAt(i);
                    break;
                }
            }
        }
        if (target == null)
            return;
        var error = Switch(target);
        if (done != null)
        {
            done.Error = error;
            done.Progress = 1f;
            done.IsDone = true;
        }
    }

    private string? Switch(string name)
    {
        if (Source == null)
            return Fail(name, "no content index is loaded");
        var index = GetBuildIndex(name);
        if (index < 0 && !Source.HasScene(name))
            return Fail(name, "it is not in the build list");
        var scene = new Scene(runtime, name, index);
        var lifecycle = runtime.Lifecycle;
        lifecycle.BeginDeferred();
        try
        {
            Source.Populate(scene);
        }
        catch (ContentException e)
        {
            lifecycle.DiscardDeferred(scene);
            return Fail(name, Summary(e.Problems));
        }
        foreach (var old in loaded.ToArray())
            lifecycle.UnloadScene(old);
        loaded.Clear();
        loaded.Add(scene);
        ForgetSearches();
        ActiveScene = scene;
        lifecycle.EndDeferred();
        scene.ReserveRoots();
        // The load's garbage (the old scene, the files read) is collected now, inside the load, rather than by
        // a collection in the middle of the level's first seconds.
        if (CollectGarbageOnSwitch)
            CollectGarbage();
        SceneLoaded?.Invoke(scene);
        return null;
    }

    private void CollectGarbage()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // The level outgrew its region and the collector ended it; nothing left to end.
            }
        }
        GC.Collect();
        var budget = CollectionFreeBytesAfterSwitch;
        if (budget <= 0)
            return;
        // Without a second full collection: the heap was just collected, so the room is there or it is not.
        try
        {
            if (!GC.TryStartNoGCRegion(budget, disallowFullBlockingGC: true))
                runtime.Log.Info($"scene switch: the collector cannot set {budget} bytes aside; collections go on as usual");
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            runtime.Log.Info($"scene switch: the collector cannot set {budget} bytes aside ({e.Message}); collections go on as usual");
        }
    }

    private string Fail(string name, string why)
    {
        var message = $"Scene '{name}' could not be loaded: {why}";
        runtime.Log.Alert(message, LogType.Error);
        SceneLoadFailed?.Invoke(new SceneLoadFailure(name, why));
        return message;
    }

    // A file can hold hundreds of faults; the first few say which file and what kind, the check lists them all.
    private static string Summary(IReadOnlyList<string> problems)
    {
        const int Shown = 3;
        if (problems.Count <= Shown)
            return string.Join(Environment.NewLine, problems);
        var lines = new List<string>(Shown + 1);
        for (var i = 0; i < Shown; i++)
            lines.Add(problems[i]);
        lines.Add($"(and {problems.Count - Shown} more in the same file)");
        return string.Join(Environment.NewLine, lines);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive, T? unused) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null)
                return c;
        }
        return unused;
    }

    private static GameObject? FindTag(List<GameObject> objects, string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy)
                continue;
            if (go.Tag == tag)
                return go;
            var t = go.Transform;
            for (var c = 0; c < t.ChildCount; c++)
            {
                var found = FindTag(t.GetChild(c).GameObject, tag);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy)
            return null;
        if (go.Tag == tag)
            return go;
        var t = go.Transform;
        for (var c = 0; c < t.ChildCount; c++)
        {
            var found = FindTag(t.GetChild(c).GameObject, tag);
            if (found != null)
                return found;
        }
        return null;
    }
}
