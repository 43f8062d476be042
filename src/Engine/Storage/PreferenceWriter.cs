namespace Palmstorm.Engine.Storage;

/// <summary>
/// Flushes the written preference file to the disk on a thread of its own, so the frame that saved never waits
/// for the disk. Requests made while a flush runs fold into one more. Results are picked up by the store's thread.
/// </summary>
internal sealed class PreferenceWriter
{
    private readonly object gate = new();
    private readonly string path;
    private bool requested;
    private bool busy;
    private int done;
    private int seenDone;
    private string? failure;
    private Thread? thread;

    public PreferenceWriter(string path) => this.path = path;

    /// <summary>Asks for one more flush of the file; returns at once.</summary>
    public void RequestSync()
    {
        lock (gate)
        {
            requested = true;
            Monitor.PulseAll(gate);
        }
        if (thread == null)
        {
            // A background thread: a run that ends without a flush is not held open by it.
            thread = new Thread(Run) { IsBackground = true, Name = "preference sync" };
            thread.Start();
        }
    }

    /// <summary>Waits until every flush asked for has run (or failed).</summary>
    public void WaitIdle()
    {
        lock (gate)
        {
            while (requested || busy)
                Monitor.Wait(gate);
        }
    }

    /// <summary>
    /// What the flushes finished since the last call came to: null when none finished, else the failure of the
    /// newest one (an empty text when it worked).
    /// </summary>
    public string? TakeResult()
    {
        lock (gate)
        {
            if (done == seenDone)
                return null;
            seenDone = done;
            return failure ?? string.Empty;
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (!requested)
                    Monitor.Wait(gate);
                requested = false;
                busy = true;
            }
            var error = Sync();
            lock (gate)
            {
                busy = false;
                failure = error;
                done++;
                Monitor.PulseAll(gate);
            }
        }
    }

    private string? Sync()
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            stream.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
