using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Objects;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string>? Events;

        protected internal override void Awake() => Events!.Add($"{Name}.Awake");
        protected internal override void OnEnable() => Events!.Add($"{Name}.OnEnable");
        protected internal override void Start() => Events!.Add($"{Name}.Start");
        protected internal override void Update() => Events!.Add($"{Name}.Update");
        protected internal override void OnDisable() => Events!.Add($"{Name}.OnDisable");
        protected internal override void OnDestroy() => Events!.Add($"{Name}.OnDestroy");
    }

    [Fact]
    public void HandlersRunInLifecycleOrderThroughDeactivationAndDestroy()
    {
        var log = Recorder.Events = [];
        var w = new TestWorld();
        var a = w.Add<Recorder>("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        w.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], log);

        log.Clear();
        a.GameObject.SetActive(false);
        w.Step();
        a.GameObject.SetActive(true);
        w.Step();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], log);

        log.Clear();
        w.Runtime.Destroy(a.GameObject);
        Assert.True(a.IsAlive);
        w.Step();
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy"], log);
        Assert.False(a.IsAlive);
        Assert.False(a.GameObject.IsAlive);
        w.AssertNoExceptions();
    }

    [Fact]
    public void AnObjectCreatedInactiveAwakesOnlyWhenActivated()
    {
        var log = Recorder.Events = [];
        var w = new TestWorld();
        var parent = w.Create("parent");
        parent.SetActive(false);
        var child = w.Create("child", parent.Transform);
        child.AddComponent<Recorder>();
        w.Step();
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        w.Step();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update"], log);
    }

    [Fact]
    public void SceneUnloadDisablesEveryComponentBeforeDestroyingAny()
    {
        var log = Recorder.Events = [];
        var w = new TestWorld();
        w.Add<Recorder>("a");
        w.Add<Recorder>("b");
        var survivor = w.Add<Recorder>("kept");
        w.Runtime.DontDestroyOnLoad(survivor.GameObject);
        w.Step();
        log.Clear();
        w.Runtime.Lifecycle.UnloadScene(w.Scene);
        Assert.Equal(["a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy"], log);
        Assert.True(survivor.IsAlive);
        Assert.Same(survivor, w.Runtime.FindObjectOfType<Recorder>());
    }

    private sealed class Thrower : Component
    {
        public int Updates;

        protected internal override void Update()
        {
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
        Assert.Equal(1, t.Updates);
        Assert.False(t.Enabled);
        Assert.Equal(1, w.Runtime.Log.ExceptionCount);
        Assert.Contains(w.Messages, m => m.Message.Contains("Thrower.Update on 'bad'"));
    }

    [ExecutionOrder(-1000)]
    private sealed class Early : Component
    {
        protected internal override void Update() => Recorder.Events!.Add("early");
    }

    private sealed class Late : Component
    {
        protected internal override void Update() => Recorder.Events!.Add("late");
    }

    [Fact]
    public void ExecutionOrderBeatsCreationOrder()
    {
        var log = Recorder.Events = [];
        var w = new TestWorld();
        w.Add<Late>("l");
        w.Add<Early>("e");
        w.Step();
        Assert.Equal(["early", "late"], log);
    }
}
