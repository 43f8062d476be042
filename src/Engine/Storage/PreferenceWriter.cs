namespace Palmstorm.Engine.Storage;

/// <summary>
/// Writes the preference store's bytes on a thread of its own, the same atomic way (temporary file, flush to disk,
/// rename), so the frame that saved never waits for the disk. Only the newest bytes are kept: a save queued while
/// one is being written replaces any older one still waiting. Results are picked up by the store's thread.
/// </summary>
internal sealed class PreferenceWriter
{
    private readonly object gate = new();
    private readonly string path;
    private readonly string temp;
    private byte[] queued = new byte[16 * 1024];
    private byte[] writing = new byte[16 * 1024];
    private int queuedLength;
    private bool hasQueued;
    private bool busy;
    private int written;
    private int seenWritten;
    private string? failure;
    private Thread? thread;

    public PreferenceWriter(string path, string temp)
    {
        this.path = path;
        this.temp = temp;
    }

    /// <summary>Queues a copy of the bytes; returns at once.</summary>
    public void Enqueue(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            if (queued.Length < bytes.Length)
                queued = new byte[Math.Max(bytes.Length, queued.Length * 2)];
            bytes.CopyTo(queued);
            queuedLength = bytes.Length;
            hasQueued = true;
            Monitor.PulseAll(gate);
        }
        if (thread == null)
        {
            // A background thread: a run that ends without a flush is not held open by it.
            thread = new Thread(Run) { IsBackground = true, Name = "preference writer" };
            thread.Start();
        }
    }

    /// <summary>Waits until everything queued is on disk (or has failed).</summary>
    public void WaitIdle()
    {
        lock (gate)
        {
            while (hasQueued || busy)
                Monitor.Wait(gate);
        }
    }

    /// <summary>
    /// What the writes finished since the last call came to: null when none finished, else the failure of the
    /// newest one (an empty text when it worked).
    /// </summary>
    public string? TakeResult()
    {
        lock (gate)
        {
            if (written == seenWritten)
                return null;
            seenWritten = written;
            return failure ?? string.Empty;
        }
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (gate)
            {
                while (!hasQueued)
                    Monitor.Wait(gate);
                (queued, writing) = (writing, queued);
                length = queuedLength;
                hasQueued = false;
                busy = true;
            }
            var error = Write(writing.AsSpan(0, length));
            lock (gate)
            {
                busy = false;
                failure = error;
                written++;
                Monitor.PulseAll(gate);
            }
        }
    }

    private string? Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The rename below is only atomic for readers if the bytes reached the disk first.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(temp))
                    File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A leftover we cannot remove does no harm: the next save replaces it.
            }
            return e.Message;
        }
    }
}
