/*
 * Drives scene bars through the static delegates of their type, as game code without a reference
 * to a bar would. A BarWorld resets the delegates, the first step lets the bars wake and
 * subscribe, and one call then reaches all enabled bars of that type. The tests check who hears a
 * call, what is logged and how disabling affects listening.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Bars;

[Collection(GameStateCollection.Name)]
public class SceneLineBarTests
{
    [Fact]
    public void TheStaticNotificationsReachEveryEnabledBarOfTheTypeAndNoDisabledOne()
    {
        var world = new BarWorld();
        var a = world.SceneBar("A");
        var b = world.SceneBar("B");
        var off = world.SceneBar("Off");
        world.World.Step();
        // Disabled after the step, so the bar has already been awake with the others; its values
        // must still stay at their zero defaults.
        off.Enabled = false;
        var finished = 0;
        ProbeBar.OnProgressFinished += _ => finished++;

        ProbeBar.InitializeProgress(new InitialData<ProbeBar>(0f, 4f, 1f));
        ProbeBar.UpdateProgress(new UpdateData<ProbeBar>(4f));
        // 5 lies beyond the maximum of 4. It is stored as it is, but both bars finished at 4, so
        // the count stays at two, one for each enabled bar.
        ProbeBar.UpdateProgress(new UpdateData<ProbeBar>(5f));

        Assert.Equal((4f, 5f), (a.MaxValue, a.CurrentValue));
        Assert.Equal((4f, 5f), (b.MaxValue, b.CurrentValue));
        Assert.Equal((0f, 0f), (off.MaxValue, off.CurrentValue));
        Assert.Equal(2, finished);
        Assert.True(a.Finished && b.Finished && !off.Finished);
        Assert.Equal(1f, a.progressBarImage!.FillAmount);
    }

    [Fact]
    public void TheLogNamesTheBarTypeOnInitialisationAndFinish()
    {
        var world = new BarWorld();
        world.SceneBar("A");
        world.World.Step();

        // Starting at the maximum makes this a countdown, so the 0 sent next is its end and writes
        // the finish line to the log.
        ProbeBar.InitializeProgress(new InitialData<ProbeBar>(0f, 2f, 2f));
        ProbeBar.UpdateProgress(new UpdateData<ProbeBar>(0f));

        var info = world.World.Messages.Where(m => m.Type == LogType.Log).Select(m => m.Message).ToList();
        Assert.Contains(info, m => m.StartsWith("Initialized ProbeBar with Values (click for full details)\n MinValue = 0, MaxValue = 2, CurrentValue = 2.\n Is this progress decreasing?=True.", StringComparison.Ordinal));
        Assert.Contains("Finish was triggered in ProbeBar with CurrentProgress() == 0", info);
    }

    [Fact]
    public void ADisabledBarStopsListening()
    {
        var world = new BarWorld();
        var bar = world.SceneBar("A");
        world.World.Step();
        ProbeBar.InitializeProgress(new InitialData<ProbeBar>(0f, 10f, 0f));

        bar.GameObject.SetActive(false);
        ProbeBar.UpdateProgress(new UpdateData<ProbeBar>(7f));
        bar.GameObject.SetActive(true);
        // Enabling the object is enough to listen again, with no new Initialize: 3 arrives and is
        // below the maximum of 10, so the bar is not finished.
        ProbeBar.UpdateProgress(new UpdateData<ProbeBar>(3f));

        Assert.Equal(3f, bar.CurrentValue);
        Assert.False(bar.Finished);
    }
}
