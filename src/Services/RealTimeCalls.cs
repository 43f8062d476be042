using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Services;

/// <summary>
/// Callbacks due after some seconds of real time, run by <see cref="Update"/> on the main thread in the order
/// they fell due. A callback that throws is logged and the rest still run.
/// </summary>
internal sealed class RealTimeCalls(Log log)
{
    // Arrays rather than lists: a list's code over the entry is in no precompiled image, and compiling its Add
    // took the frame of the first level end.
    private Entry[] pending = new Entry[8];
    private int pendingCount;
    private Entry[] due = new Entry[8];
    private int dueCount;

    public int Count => pendingCount;

    public void Schedule(float delay, Action callback) => Add(ref pending, ref pendingCount, new Entry(delay, callback, null, 0));

    public void Schedule(float delay, Action<int> callback, int value) => Add(ref pending, ref pendingCount, new Entry(delay, null, callback, value));

    public void Update(float unscaledDelta)
    {
        if (pendingCount == 0)
            return;
        var kept = 0;
        for (var i = 0; i < pendingCount; i++)
        {
            var e = pending[i];
            e.Remaining -= unscaledDelta;
            // A little slack so 30 frames of 1/60 s make exactly half a second.
            if (e.Remaining <= 1e-5)
                Add(ref due, ref dueCount, e);
            else
                pending[kept++] = e;
        }
        Array.Clear(pending, kept, pendingCount - kept);
        pendingCount = kept;
        // Calls scheduled by these callbacks land in pending and wait for the next update.
        for (var i = 0; i < dueCount; i++)
        {
            var e = due[i];
            try
            {
                if (e.Action != null)
                    e.Action();
                else
                    e.WithValue!(e.Value);
            }
            catch (Exception ex)
            {
                log.Exception(ex, "services callback");
            }
        }
        Array.Clear(due, 0, dueCount);
        dueCount = 0;
    }

    private static void Add(ref Entry[] entries, ref int count, Entry entry)
    {
        if (count == entries.Length)
        {
            var grown = new Entry[entries.Length * 2];
            Array.Copy(entries, grown, count);
            entries = grown;
        }
        entries[count++] = entry;
    }

    private struct Entry(double remaining, Action? action, Action<int>? withValue, int value)
    {
        public double Remaining = remaining;
        public readonly Action? Action = action;
        public readonly Action<int>? WithValue = withValue;
        public readonly int Value = value;
    }
}
