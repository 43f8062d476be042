/*
 * Checks how Singleton finds, caches and drops its instance, using a private Probe component as
 * the type argument. The cached instance is static and outlives a test, so each test starts with a
 * new TestWorld, whose constructor resets the game's statics. Lookup problems are observed through
 * the log messages the world collects.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class SingletonTests
{
    private sealed class Probe : Singleton<Probe>
    {
    }

    /// <summary>
    /// These must match the logged text exactly. NotFound has the type name joined on without a
    /// space.
    /// </summary>
    private const string Several = "В сцене найдено несколько синглтонов.";
    private const string NotFound = "В сцене не найдено синглтонаProbe";

    [Fact]
    public void OneComponentIsFoundOnceAndKept()
    {
        var w = new TestWorld();
        var probe = w.Add<Probe>("Probe");

        var first = Probe.Instance;
        // Added after the first access, so a repeated search would find two components and log an
        // error. The empty message list shows that the cached instance was used.
        w.Add<Probe>("Late");
        var second = Probe.Instance;

        Assert.Same(probe, first);
        Assert.Same(probe, second);
        Assert.Empty(w.Messages);
    }

    [Fact]
    public void SeveralComponentsLogOnceAndTheFirstIsUsed()
    {
        var w = new TestWorld();
        var a = w.Add<Probe>("A");
        w.Add<Probe>("B");

        var first = Probe.Instance;
        var second = Probe.Instance;

        Assert.Same(a, first);
        Assert.Same(a, second);
        Assert.Equal([Several], w.Errors);
    }

    [Fact]
    public void NoComponentLogsTheTypeOnEveryAccessAndYieldsNull()
    {
        var w = new TestWorld();

        // A failed search is not remembered: the second access searches and logs again, giving two
        // errors.
        Assert.Null(Probe.Instance);
        Assert.Null(Probe.Instance);

        Assert.Equal([NotFound, NotFound], w.Errors);
    }

    [Fact]
    public void ADestroyedInstanceIsLookedUpAgainAfterASceneChange()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Source = new CodeSceneSource(
            ("Level1", s => s.CreateObject("Hub").AddComponent<Probe>()),
            ("Level2", s => s.CreateObject("Hub").AddComponent<Probe>()));
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        var old = Probe.Instance;

        // Loading Level2 destroys the Level1 hub while the static field may still refer to it. The
        // next access must notice the dead component and search the new scene.
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level2"));
        var fresh = Probe.Instance;

        Assert.NotNull(old);
        Assert.NotNull(fresh);
        Assert.False(old.IsAlive);
        Assert.NotSame(old, fresh);
        Assert.Equal("Level2", fresh.GameObject.Scene.Name);
        Assert.DoesNotContain(w.Messages, m => m.Type == LogType.Error);
    }

    [Fact]
    public void AResetForgetsTheInstanceOfTheEarlierRuntime()
    {
        var before = new TestWorld();
        var old = before.Add<Probe>("Probe");
        Assert.Same(old, Probe.Instance);

        // Building a second world is what performs the reset. The first probe was never destroyed,
        // so without the reset it would still be returned.
        var after = new TestWorld();
        var fresh = after.Add<Probe>("Probe");

        Assert.Same(fresh, Probe.Instance);
    }
}
