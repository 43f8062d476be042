/*
 * Checks that preferences changed during a frame are written to their file when that frame ends.
 * World() gives each test a runtime whose store lives in a temporary folder, and an Earner that
 * changes the money from inside Update. MoneyOnDisk then reads the file through a second store, so
 * the asserts see what was written and not what the runtime holds in memory.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Engine.Tests.Storage;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Host;

public sealed class FrameEndSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed class Earner : Component
    {
        /// <summary>
        /// Frame counts up from 1, so -1 is never met and nothing is paid until a test picks a
        /// frame.
        /// </summary>
        public int PayOnFrame = -1;
        public int Frame;

        protected internal override void Update()
        {
            Frame++;
            if (Frame == PayOnFrame)
                Runtime.Preferences.SetInt("Money", Runtime.Preferences.GetInt("Money") + 210);
        }
    }

    private (TestWorld World, Earner Earner) World()
    {
        var w = new TestWorld();
        w.Runtime.Preferences = new PreferenceStore(folder.Path, w.Runtime.Log);
        return (w, w.Add<Earner>("earner"));
    }

    /// <summary>
    /// The default of -1 tells a missing value apart from a stored zero.
    /// </summary>
    private int MoneyOnDisk() => new PreferenceStore(folder.Path, new Palmstorm.Engine.Diagnostics.Log()).GetInt("Money", -1);

    [Fact]
    public void What_changed_in_a_frame_is_on_disk_when_that_frame_ends()
    {
        var (w, earner) = World();
        earner.PayOnFrame = 3;

        // After two steps Frame is 2, one short of the pay frame, so no file exists yet; the third
        // step pays 0 + 210.
        w.Step(2);
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
        w.Step();

        Assert.Equal(210, MoneyOnDisk());
        Assert.False(w.Runtime.Preferences.IsDirty);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_frame_without_a_change_writes_nothing()
    {
        var (w, earner) = World();
        earner.PayOnFrame = 1;
        w.Step();
        // Something else writes the file; frames that change nothing must leave it as it is.
        File.WriteAllText(folder.File(PreferenceStore.FileName), """{"Money": 5}""");

        w.Step(30);

        Assert.Equal(5, MoneyOnDisk());
    }

    [Fact]
    public void A_quit_asked_from_another_thread_ends_the_loop_and_saves()
    {
        var (w, earner) = World();
        // This frame is never reached, which leaves the SetInt below as the only change to save.
        earner.PayOnFrame = int.MaxValue;
        w.Step();
        var asking = new Thread(() => w.Runtime.RequestQuit("SIGTERM received"));
        asking.Start();
        asking.Join();
        // The request has been made by now, since the thread was joined, but it shows only once
        // the loop runs again.
        Assert.False(w.Runtime.QuitRequested);

        w.Runtime.Preferences.SetInt("Money", 210);
        w.Step(10);

        Assert.True(w.Runtime.QuitRequested);
        // Only one of the ten steps still ran Update, taking Frame from 1 to 2.
        Assert.Equal(2, earner.Frame);
        Assert.Equal(210, MoneyOnDisk());
        Assert.Contains(w.Messages, m => m.Message.Contains("SIGTERM received", StringComparison.Ordinal));
    }
}
