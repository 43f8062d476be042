/*
 * Logs from eight threads at once into one Log and checks that no line is lost, doubled or written
 * while another is being written. The sink and the event handler take no lock of their own, so
 * their totals come out right only if the log calls them one at a time.
 */
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Tests.Diagnostics;

// The start-up builds the runtime on one thread while the window opens on another, and both log.
public class LogThreadsTests
{
    private sealed class CountingSink : ILogSink
    {
        private readonly List<string> lines = [];

        public int Writing;
        public int Overlaps;

        public IReadOnlyList<string> Lines => lines;

        public void Write(in LogLine line)
        {
            // Increment returns the new value, so a result above 1 means another thread is inside
            // Write right now.
            if (Interlocked.Increment(ref Writing) > 1)
                Interlocked.Increment(ref Overlaps);
            lines.Add(line.Message);
            // Stretches the time spent inside Write, so that an overlap is likelier to be caught.
            Thread.SpinWait(20);
            Interlocked.Decrement(ref Writing);
        }
    }

    [Fact]
    public void Lines_from_several_threads_each_arrive_whole_and_are_all_counted()
    {
        const int Threads = 8;
        const int Each = 500;
        var log = new Log();
        var sink = new CountingSink();
        log.AddSink(sink);
        var heard = 0;
        log.MessageReceived += (_, _, _) => heard++;
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            for (var i = 0; i < Each; i++)
            {
                // Even numbers warn and odd ones are errors: 250 of each per thread, 2000 of each
                // in all.
                if (i % 2 == 0)
                    log.Warning($"thread {t} line {i}");
                else
                    log.Alert($"thread {t} line {i}", LogType.Error);
            }
        });
        Assert.Equal(0, sink.Overlaps);
        Assert.Equal(Threads * Each, sink.Lines.Count);
        Assert.Equal(Threads * Each, heard);
        Assert.Equal(Threads * Each / 2, log.WarningCount);
        Assert.Equal(Threads * Each / 2, log.ErrorCount);
        Assert.Equal(Threads * Each, new HashSet<string>(sink.Lines).Count);
    }
}
