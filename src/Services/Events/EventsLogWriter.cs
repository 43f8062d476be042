using System.Collections.Concurrent;

namespace Palmstorm.Services.Events;

/// <summary>
/// Appends encoded lines to the open events file on a background thread, flushing after each line, so a
/// slow disk never stalls a frame. A write failure stops the writer; the main thread reads <see cref="Failure"/>.
/// </summary>
internal sealed class EventsLogWriter : IDisposable
{
    private readonly FileStream stream;
    private readonly BlockingCollection<byte[]> queue = [];
    private readonly Thread thread;
    private readonly object gate = new();
    private long queued;
    private long handled;
    private volatile string? failure;

    public EventsLogWriter(FileStream stream)
    {
        this.stream = stream;
        thread = new Thread(Run) { IsBackground = true, Name = "events log" };
        thread.Start();
    }

    /// <summary>Why writing stopped, or null while it works.</summary>
    public string? Failure => failure;

    public void Enqueue(byte[] line)
    {
        Interlocked.Increment(ref queued);
        if (!queue.IsAddingCompleted)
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
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
        stream.Dispose();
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
                    stream.Write(line, 0, line.Length);
                    stream.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    failure = e.Message;
                }
            }
            lock (gate)
            {
                Interlocked.Increment(ref handled);
                Monitor.PulseAll(gate);
            }
        }
    }
}
