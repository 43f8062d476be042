using System.Collections;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;

namespace Palmstorm.Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Handlers, in the order they are called:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (after the whole scene
/// or prefab it came with exists and its fields are bound);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before the first frame or physics step in which the component is enabled;</item>
/// <item><see cref="FixedUpdate"/> before each physics step, <see cref="Update"/> every frame,
/// <see cref="LateUpdate"/> after animation, in <see cref="ExecutionOrderAttribute"/> order;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed (also on scene unload);</item>
/// <item><see cref="OnDestroy"/> once, last.</item>
/// </list>
/// Trigger and collision handlers run after each physics step. A handler that throws is logged with the
/// component's and object's names and the component is disabled; the game goes on.
/// Routines started here belong to this component: they stop when its object is deactivated and end when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Internal lifecycle state, driven by Lifecycle.
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool queuedForStart;
    internal bool destroyed;
    internal bool faulted;
    internal int handlerSequence;
    internal HandlerFlags handlers;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The runtime that owns this component's scene.</summary>
    public GameRuntime Runtime => GameObject.Runtime;

    protected GameTime Time => GameObject.Runtime.Time;

    protected InputState Input => GameObject.Runtime.Input;

    protected Log Log => GameObject.Runtime.Log;

    /// <summary>False once destroyed; cached references test this instead of a null check.</summary>
    public bool IsAlive => !destroyed;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed)
                return;
            enabled = value;
            Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy && enableCalled;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Destroyed without ever having woken, so no <see cref="OnDestroy"/> comes: what it made when its object was made
    /// (<see cref="IPrewarmed"/>) and that outlives it elsewhere is given back here.
    /// </summary>
    internal virtual void DestroyedUnawoken()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Editor-style validation hook; called by the content binder after fields are set.</summary>
    protected internal virtual void OnValidate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A particle of a system on <paramref name="other"/> (or of this object's system) hit a collider.</summary>
    protected internal virtual void OnParticleCollision(GameObject other)
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; its first segment runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Calls back once after <paramref name="seconds"/> of scaled time, as a pooled routine of this component (no allocation).</summary>
    public RoutineHandle CallAfter<TState>(float seconds, Action<TState> callback, TState state) =>
        Runtime.Routines.CallAfter(this, seconds, callback, state);

    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{(GameObject != null ? GameObject.Name : "?")}'";

    internal void SetEnabledWithoutCallbacks(bool value) => enabled = value;
}
