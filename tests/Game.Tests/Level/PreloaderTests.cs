/*
 * Tests the start-up scene, from the first frame to the first playable level. The Preloader waits
 * for the publisher, loads the level that its LevelManager names, and lets the load activate. The
 * tests move the clock to just before and just after each one-second mark and compare the active
 * scene, the load operation and the reported events. StartUp loads the scene but runs no frame, so
 * each test steps the world itself.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class PreloaderTests : IDisposable
{
    private readonly FlowWorld flow = new(("0Preload", StartUpScene), ("L1", FlowWorld.LevelScene()), ("L2", FlowWorld.LevelScene()));

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// The manager is built first because the preloader needs a reference to it. Its list holds
    /// only L1 and L2, so saved level 1 means L2.
    /// </summary>
    private static void StartUpScene(Scene scene)
    {
        var manager = scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        manager.playableLevels = FlowWorld.Levels(("L1", true), ("L2", true)).levels;
        scene.CreateObject("Preloader").AddComponent<Preloader>().levelManager = manager;
    }

    private Preloader StartUp()
    {
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("0Preload"));
        return flow.Runtime.FindObjectOfType<Preloader>()!;
    }

    [Fact]
    public void OneSecondAfterReadinessTheSavedLevelLoadsAndIsLetThrough()
    {
        flow.BindServices();
        flow.Prefs.SetCurrentLevel(1);
        // Switched on beforehand, so that the check after the first frame proves the start-up
        // turned it off.
        flow.Runtime.Input.MultiTouchEnabled = true;
        var preloader = StartUp();
        flow.World.Step();
        Assert.False(flow.Runtime.Input.MultiTouchEnabled);
        // The second is counted from here. At 0.95 nothing has been loaded or shown, and at 1.05
        // the level is active.
        flow.MakePublisherReady();

        flow.World.StepSeconds(0.95f);
        // Captured now and asserted later, because the next steps change all three values.
        var before = (flow.Runtime.Scenes.ActiveScene!.Name, preloader.loadingOperation, flow.EventNames().Contains("app_home_show"));
        flow.World.StepSeconds(0.1f);

        Assert.Equal(("0Preload", (SceneLoadOperation?)null, false), before);
        Assert.Equal("L2", flow.Runtime.Scenes.ActiveScene!.Name);
        Assert.True(preloader.loadingOperation!.IsDone);
        Assert.Equal(1, flow.Prefs.GetAppLaunchesCount());
        var names = flow.EventNames();
        Assert.True(Array.IndexOf(names, "app_loading_show") < Array.IndexOf(names, "ready"));
        Assert.True(Array.IndexOf(names, "ready") < Array.IndexOf(names, "app_home_show"));
        flow.World.AssertNoExceptions();
    }

    [Fact]
    public void AHeldBackLoadStaysUntilTheActivationRoutineFindsAndReleasesIt()
    {
        flow.BindServices();
        var preloader = StartUp();
        flow.World.Step();

        // No load yet: the activation routine retries once a second.
        preloader.ActivateGeneralGameScene();
        // The first try at time 0 finds no load. The held one is handed over at 0.5, is still
        // waiting at 0.9, and is released by the retry at 1 second, before the check at 1.05. The
        // publisher is not made ready, so the test's own load is the one released.
        flow.World.StepSeconds(0.5f);
        var held = flow.Runtime.Scenes.LoadSceneAsync("L1");
        // A load that may not activate stops at a progress of 0.9 and is not done until it is
        // released.
        held.AllowSceneActivation = false;
        preloader.loadingOperation = held;
        flow.World.StepSeconds(0.4f);
        var whileHeld = (flow.Runtime.Scenes.ActiveScene!.Name, held.Progress, held.IsDone, flow.EventNames().Contains("app_home_show"));
        flow.World.StepSeconds(0.15f);

        Assert.Equal(("0Preload", 0.9f, false, false), whileHeld);
        Assert.True(held.AllowSceneActivation);
        Assert.True(held.IsDone);
        Assert.Equal(1f, held.Progress);
        Assert.Equal("L1", flow.Runtime.Scenes.ActiveScene!.Name);
        Assert.Single(flow.EventNames(), n => n == "app_home_show");
        flow.World.AssertNoExceptions();
    }

    /// <summary>
    /// No services are bound, so readiness never comes. Three seconds are well past the one-second
    /// wait, yet no level loads, while the launch count still goes from 4 to 5.
    /// </summary>
    [Fact]
    public void WithoutAPublisherTheGameStaysInTheStartUpSceneAndStillCountsTheLaunch()
    {
        flow.Prefs.SetAppLaunchesCount(4);
        StartUp();

        flow.World.StepSeconds(3f);

        Assert.Equal("0Preload", flow.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(5, flow.Prefs.GetAppLaunchesCount());
        flow.World.AssertNoExceptions();
    }
}
