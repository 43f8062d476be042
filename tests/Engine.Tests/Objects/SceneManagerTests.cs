/*
 * Exercises the scene manager's deferred, immediate and asynchronous loads, its object searches
 * and a load that fails. Each test starts from WorldWithScenes, which registers three scenes in
 * code and loads 0Preload at once, leaving the boot marker with Id 0 to be replaced or kept.
 * Marker ids then show which objects a search returned. LoadScene and LoadSceneAsync need w.Step
 * to take effect, while LoadSceneNow has switched by the time it returns.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Xunit;

namespace Palmstorm.Engine.Tests.Objects;

public sealed class SceneManagerTests
{
    private sealed class Marker : Component
    {
        public int Id;
    }

    private static TestWorld WorldWithScenes()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Source = new CodeSceneSource(
            ("0Preload", s => s.CreateObject("boot").AddComponent<Marker>().Id = 0),
            ("Level1", s =>
            {
                s.CreateObject("first").AddComponent<Marker>().Id = 1;
                // Marker 99 sits on an inactive object between the two active ones, so a search
                // that ignored the active state would return it between 1 and 2.
                var hidden = s.CreateObject("hidden");
                hidden.AddComponent<Marker>().Id = 99;
                hidden.SetActive(false);
                s.CreateObject("second").AddComponent<Marker>().Id = 2;
            }
        ),
            ("Broken", null));
        Assert.True(w.Runtime.Scenes.LoadSceneNow("0Preload"));
        return w;
    }

    [Fact]
    public void LoadByNameAndByIndexReplaceTheSceneAtTheEndOfTheFrame()
    {
        var w = WorldWithScenes();
        var scenes = w.Runtime.Scenes;
        var boot = scenes.FindObjectOfType<Marker>()!;

        scenes.LoadScene("Level1");
        Assert.Equal("0Preload", scenes.ActiveScene!.Name);
        w.Step();

        Assert.Equal("Level1", scenes.ActiveScene!.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.False(boot.IsAlive);

        // Index 1 is the scene already active, so this covers a reload as well as a load by index.
        scenes.LoadScene(scenes.ActiveScene.BuildIndex);
        w.Step();
        Assert.Equal(1, scenes.FindObjectOfType<Marker>()!.Id);
    }

    [Fact]
    public void FindsActiveObjectsInSceneOrderThenSurvivors()
    {
        var w = WorldWithScenes();
        var scenes = w.Runtime.Scenes;
        var keeper = scenes.FindObjectOfType<Marker>()!;
        // The kept object outlives the switch and is listed after the new scene's own: 1, 2, then
        // 0.
        scenes.DontDestroyOnLoad(keeper.GameObject);

        scenes.LoadSceneNow("Level1");
        var found = new List<Marker>();
        scenes.FindObjectsOfType(found);

        Assert.True(keeper.IsAlive);
        Assert.Equal([1, 2, 0], found.Select(m => m.Id));
        Assert.Equal(1, scenes.FindObjectOfType<Marker>()!.Id);
    }

    [Fact]
    public void AsyncLoadWaitsForActivationToBeAllowed()
    {
        var w = WorldWithScenes();
        var scenes = w.Runtime.Scenes;
        var loaded = new List<string>();
        // Subscribed after 0Preload has loaded, so only the Level1 load can reach the list.
        scenes.SceneLoaded += s => loaded.Add(s.Name);

        var op = scenes.LoadSceneAsync("Level1");
        op.AllowSceneActivation = false;
        // However many steps pass, the load holds at 0.9 and the old scene stays active until
        // activation is allowed.
        w.Step(10);
        Assert.Equal("0Preload", scenes.ActiveScene!.Name);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        w.Step(2);
        Assert.True(op.IsDone);
        Assert.Equal("Level1", scenes.ActiveScene!.Name);
        Assert.Equal(["Level1"], loaded);
    }

    [Fact]
    public void ABrokenSceneFileKeepsTheOldSceneAndSaysWhy()
    {
        var w = WorldWithScenes();
        var scenes = w.Runtime.Scenes;
        var boot = scenes.FindObjectOfType<Marker>()!;

        // Broken is registered with a null builder, so its load fails within the step and is
        // reported as a message.
        scenes.LoadScene("Broken");
        w.Step();

        Assert.Equal("0Preload", scenes.ActiveScene!.Name);
        Assert.True(boot.IsAlive);
        Assert.Contains(w.Messages, m => m.Message.Contains("broken on purpose"));
    }
}
