using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Objects;

/// <summary>A loaded scene: an ordered list of root objects. Scene order is roots in order, each depth first.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameRuntime Runtime { get; }

    public string Name { get; }

    /// <summary>Index in the content index's build order; -1 for scenes made in code and the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Template scenes hold prefab originals: their objects never run handlers and are never found.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Per-scene drawing settings (fog, sky, ambient light); set by content or code.</summary>
    public Rendering.RenderSettings RenderSettings { get; } = new();

    public int RootCount => roots.Count;

    public GameObject GetRoot(int index) => roots[index];

    public void GetRootObjects(List<GameObject> results) => results.AddRange(roots);

    /// <summary>Creates an active object at the end of the roots, or as the last child of parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool rectTransform = false)
    {
        var scene = parent?.GameObject.Scene ?? this;
        var go = new GameObject(scene, name, rectTransform);
        if (parent == null)
        {
            scene.roots.Add(go);
            Runtime.HierarchyVersion++;
            Runtime.Lifecycle.OnObjectCreated(go, parentActive: true);
        }
        else
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            Runtime.Lifecycle.OnObjectCreated(go, parent.GameObject.ActiveInHierarchy);
        }
        return go;
    }

    public override string ToString() => Name;

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        Runtime.HierarchyVersion++;
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
            roots.Add(go);
        Runtime.HierarchyVersion++;
        go.MoveToScene(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        Runtime.HierarchyVersion++;
    }

    internal List<GameObject> Roots => roots;

    // Room for the roots a level adds as it plays: every ragdoll leaves its figure for the scene root.
    private const int RootRoom = 256;

    /// <summary>Grows the roots now, once loaded, so objects moved to the root in a fight find room.</summary>
    internal void ReserveRoots() => roots.EnsureCapacity(roots.Count + RootRoom);
}
