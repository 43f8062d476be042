using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Objects;

/// <summary>
/// A node of a scene: a name, tag and layer, an active flag, a <see cref="Transform"/> and components.
/// Create objects through <see cref="Scene.CreateObject"/> or <see cref="GameRuntime.Instantiate"/>;
/// destroy them through <see cref="GameRuntime.Destroy(GameObject)"/> (committed at the end of the frame).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    internal GameObject(Scene scene, string name, bool rectTransform)
    {
        Scene = scene;
        Runtime = scene.Runtime;
        Name = name;
        Transform = rectTransform ? new UI.RectTransform(this) : new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer index in [0, 31].</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    public GameRuntime Runtime { get; }

    /// <summary>The scene this object lives in; a child always lives in its root's scene.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True between a Destroy call and the end-of-frame commit.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public static bool IsNullOrDead(GameObject? obj) => obj == null || !obj.IsAlive;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component created by the caller (the content binder constructs by type).</summary>
    public Component AddComponent(Component component)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        component.GameObject = this;
        components.Add(component);
        Runtime.HierarchyVersion++;
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed)
                return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                results.Add(t);
        }
    }

    /// <summary>First component of type T on this object or its descendants, depth first; self included.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Nearest component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
            return;
        activeSelf = value;
        var parent = Transform.Parent;
        if (parent != null && !parent.GameObject.activeInHierarchy)
            return;
        Runtime.Lifecycle.OnHierarchyActiveChanged(this, value);
    }

    public override string ToString() => Name;

    internal List<Component> Components => components;

    internal void SetActiveInHierarchy(bool value)
    {
        if (activeInHierarchy != value)
            Runtime.HierarchyVersion++;
        activeInHierarchy = value;
    }

    internal void MarkDead() => IsAlive = false;

    internal void SetActiveSelfWithoutCallbacks(bool value) => activeSelf = value;

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        if (oldParent == null && newParent != null)
            Scene.RemoveRoot(this);
        if (newParent != null && newParent.GameObject.Scene != Scene)
            MoveToScene(newParent.GameObject.Scene);
        if (newParent == null && oldParent != null)
            Scene.AddRoot(this);
        var shouldBeActive = activeSelf && (newParent == null || newParent.GameObject.activeInHierarchy);
        if (shouldBeActive != activeInHierarchy)
            Runtime.Lifecycle.OnHierarchyActiveChanged(this, shouldBeActive);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.MoveToScene(scene);
    }
}
