using System.Buffers;
using System.Collections.Concurrent;

namespace Palmstorm.Services.Events;

/// <summary>
/// Appends encoded lines to the open events file on a background thread, flushing after each line, so a
/// slow disk never stalls a frame. A write failure stops the writer and drops the lines after it; the main thread
/// reads <see cref="Failure"/>. Nothing here throws at the caller, closing included.
/// </summary>
internal sealed class EventsLogWriter : IDisposable
{
    private readonly Stream stream;
    private readonly BlockingCollection<EventsLine> queue = [];
    private readonly Thread thread;
    private readonly object gate = new();
    private long queued;
    private long handled;
    private volatile string? failure;
    private bool closed;

    public EventsLogWriter(Stream stream)
    {
        this.stream = stream;
        thread = new Thread(Run) { IsBackground = true, Name = "events log" };
        thread.Start();
    }

    /// <summary>Why writing stopped, or null while it works.</summary>
    public string? Failure => failure;

    /// <summary>Queues a whole array, kept by its caller, as one line.</summary>
    public void Enqueue(byte[] line) => Enqueue(new EventsLine(line, line.Length, Pool: null));

    /// <summary>Queues one line, whose pooled array this writer then gives back; after <see cref="Dispose"/> lines are dropped.</summary>
    public void Enqueue(EventsLine line)
    {
        if (closed)
        {
            line.Return();
            return;
        }
        Interlocked.Increment(ref queued);
        queue.Add(line);
    }

    /// <summary>Waits until every queued line is on disk (or dropped after a failure); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (Interlocked.Read(ref handled) < Interlocked.Read(ref queued))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        queue.CompleteAdding();
        if (!thread.Join(TimeSpan.FromSeconds(2)))
            return;
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A stream that still held bytes after a failed write tries them once more on closing; they are
            // already reported as lost.
            failure ??= e.Message;
        }
        queue.Dispose();
    }

    private void Run()
    {
        foreach (var line in queue.GetConsumingEnumerable())
        {
            if (failure == null)
            {
                try
                {
                    stream.Write(line.Bytes, 0, line.Length);
                    stream.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    failure = e.Message;
                }
            }
            line.Return();
            lock (gate)
            {
                Interlocked.Increment(ref handled);
                Monitor.PulseAll(gate);
            }
        }
    }
}
