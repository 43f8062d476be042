/*
 * Checks that a scene switch can collect garbage and then open a no-GC region, so that a level
 * allocating within its budget runs without collections. World sets that budget in bytes,
 * LoadSceneNow makes the switch, and the tests read the latency mode and the collection count
 * around Allocate. Both readings belong to the whole process, so the class joins a named xUnit
 * collection and Dispose ends a region left open.
 */
using System.Runtime;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Xunit;

namespace Palmstorm.Engine.Tests.Objects;

[Collection(CollectorCollection.Name)]
public sealed class SwitchCollectionTests : IDisposable
{
    private static readonly object[] Kept = new object[1024];

    private static TestWorld World(long budget)
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Source = new CodeSceneSource(
            ("0Preload", s => s.CreateObject("boot")),
            ("Level1", s => s.CreateObject("level")));
        w.Runtime.Scenes.CollectGarbageOnSwitch = true;
        w.Runtime.Scenes.CollectionFreeBytesAfterSwitch = budget;
        return w;
    }

    // Objects that outlive the loop, so none of them is optimised away or kept off the heap.
    private static void Allocate(long bytes)
    {
        // A 100-byte array takes 128 bytes on a 64-bit runtime with its header, length and
        // padding, so 4 MiB means 32768 arrays. The mask wraps the index at 1024, and overwritten
        // arrays become garbage.
        for (long i = 0; i < bytes / 128; i++)
            Kept[i & 1023] = new byte[100];
    }

    [Fact]
    public void ALevelRunsWithoutCollectionsUntilTheNextSwitch()
    {
        var w = World(16L << 20);
        Assert.True(w.Runtime.Scenes.LoadSceneNow("0Preload"));
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        var collections = GC.CollectionCount(0);
        // 4 MiB fits the 16 MiB budget, so the count must not move.
        Allocate(4L << 20);
        Assert.Equal(collections, GC.CollectionCount(0));

        // The next switch ends the region, collects, and holds off again.
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.DoesNotContain(w.Messages, m => m.Type != LogType.Log || m.Message.Contains("collector", StringComparison.Ordinal));

        // With a budget of 0 the next switch still ends the open region but starts no new one.
        w.Runtime.Scenes.CollectionFreeBytesAfterSwitch = 0;
        Assert.True(w.Runtime.Scenes.LoadSceneNow("0Preload"));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void ALevelThatOutgrowsItsRegionIsCollectedAsUsualAndTheNextSwitchHoldsOffAgain()
    {
        var w = World(1L << 20);
        Assert.True(w.Runtime.Scenes.LoadSceneNow("0Preload"));
        var collections = GC.CollectionCount(0);
        // 8 MiB overruns the 1 MiB budget, at which point the runtime collects and leaves the
        // region by itself.
        Allocate(8L << 20);
        Assert.NotEqual(collections, GC.CollectionCount(0));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.DoesNotContain(w.Messages, m => m.Type != LogType.Log || m.Message.Contains("collector", StringComparison.Ordinal));
        w.AssertNoExceptions();
    }

    public void Dispose()
    {
        // EndNoGCRegion throws when no region is in progress, hence the check of the mode.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();
        Array.Clear(Kept);
    }
}
