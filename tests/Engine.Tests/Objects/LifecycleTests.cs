/*
 * Checks when components receive their lifecycle handlers and in which order. Recorder writes each
 * handler to the log of its world, and Events reads those entries back as a list, so a test acts
 * on objects, steps the world and compares the list. Tests that look at one stage clear the
 * messages first. Further components cover a handler that throws and an explicit execution order.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>Writes every handler it gets to its runtime's log, so each test world keeps a record of its own.</summary>
    private sealed class Recorder : Component
    {
        protected internal override void Awake() => Log.Info($"{Name}.Awake");
        protected internal override void OnEnable() => Log.Info($"{Name}.OnEnable");
        protected internal override void Start() => Log.Info($"{Name}.Start");
        protected internal override void Update() => Log.Info($"{Name}.Update");
        protected internal override void OnDisable() => Log.Info($"{Name}.OnDisable");
        protected internal override void OnDestroy() => Log.Info($"{Name}.OnDestroy");
    }

    /// <summary>
    /// Keeps plain log entries only, in the order they were written, so warnings and errors don't
    /// mix with the handler names.
    /// </summary>
    private static List<string> Events(TestWorld w) =>
        w.Messages.FindAll(m => m.Type == LogType.Log).ConvertAll(m => m.Message);

    [Fact]
    public void HandlersRunInLifecycleOrderThroughDeactivationAndDestroy()
    {
        var w = new TestWorld();
        var a = w.Add<Recorder>("a");
        // Awake and OnEnable have run before any step, during the add itself; Start waits for the
        // first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Events(w));
        w.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], Events(w));

        w.Messages.Clear();
        a.GameObject.SetActive(false);
        w.Step();
        a.GameObject.SetActive(true);
        w.Step();
        // The step taken while inactive adds no Update, and activating again repeats OnEnable but
        // neither Awake nor Start.
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], Events(w));

        w.Messages.Clear();
        w.Runtime.Destroy(a.GameObject);
        // Destroy only takes effect at the end of the next frame, so the object is still alive
        // here and gets one more Update.
        Assert.True(a.IsAlive);
        w.Step();
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy"], Events(w));
        Assert.False(a.IsAlive);
        Assert.False(a.GameObject.IsAlive);
        w.AssertNoExceptions();
    }

    [Fact]
    public void AnObjectCreatedInactiveAwakesOnlyWhenActivated()
    {
        var w = new TestWorld();
        var parent = w.Create("parent");
        parent.SetActive(false);
        // The child itself was never switched off; the inactive parent alone holds back its Awake.
        var child = w.Create("child", parent.Transform);
        child.AddComponent<Recorder>();
        w.Step();
        Assert.Empty(Events(w));
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        w.Step();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update"], Events(w));
    }

    [Fact]
    public void SceneUnloadDisablesEveryComponentBeforeDestroyingAny()
    {
        var w = new TestWorld();
        w.Add<Recorder>("a");
        w.Add<Recorder>("b");
        var survivor = w.Add<Recorder>("kept");
        // Takes the object out of the scene that is unloaded below.
        w.Runtime.DontDestroyOnLoad(survivor.GameObject);
        w.Step();
        w.Messages.Clear();
        w.Runtime.Lifecycle.UnloadScene(w.Scene);
        // Two passes: no OnDestroy runs until the last OnDisable is done.
        Assert.Equal(["a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy"], Events(w));
        Assert.True(survivor.IsAlive);
        Assert.Same(survivor, w.Runtime.FindObjectOfType<Recorder>());
    }

    private sealed class Thrower : Component
    {
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the number tells how often the handler was called.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AThrowingHandlerIsLoggedWithItsNamesAndSwitchedOff()
    {
        var w = new TestWorld();
        var t = w.Add<Thrower>("bad");
        w.Step(3);
        // Three frames but one call, because the first exception disables the component.
        Assert.Equal(1, t.Updates);
        Assert.False(t.Enabled);
        Assert.Equal(1, w.Runtime.Log.ExceptionCount);
        Assert.Contains(w.Messages, m => m.Message.Contains("Thrower.Update on 'bad'"));
    }

    /// <summary>
    /// A lower number runs earlier; Late carries no attribute.
    /// </summary>
    [ExecutionOrder(-1000)]
    private sealed class Early : Component
    {
        protected internal override void Update() => Log.Info("early");
    }

    private sealed class Late : Component
    {
        protected internal override void Update() => Log.Info("late");
    }

    [Fact]
    public void ExecutionOrderBeatsCreationOrder()
    {
        var w = new TestWorld();
        // Added first, so creation order alone would log "late" before "early".
        w.Add<Late>("l");
        w.Add<Early>("e");
        w.Step();
        Assert.Equal(["early", "late"], Events(w));
    }
}
