using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Services;

/// <summary>
/// Callbacks due after some seconds of real time, run by <see cref="Update"/> on the main thread in the order
/// they fell due. A callback that throws is logged and the rest still run.
/// </summary>
internal sealed class RealTimeCalls(Log log)
{
    private readonly List<Entry> pending = [];
    private readonly List<Entry> due = [];

    public int Count => pending.Count;

    public void Schedule(float delay, Action callback) => pending.Add(new Entry(delay, callback, null, 0));

    public void Schedule(float delay, Action<int> callback, int value) => pending.Add(new Entry(delay, null, callback, value));

    public void Update(float unscaledDelta)
    {
        if (pending.Count == 0)
            return;
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            e.Remaining -= unscaledDelta;
            // A little slack so 30 frames of 1/60 s make exactly half a second.
            if (e.Remaining <= 1e-5)
                due.Add(e);
            else
                pending[kept++] = e;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        // Calls scheduled by these callbacks land in pending and wait for the next update.
        for (var i = 0; i < due.Count; i++)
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
        due.Clear();
    }

    private struct Entry(double remaining, Action? action, Action<int>? withValue, int value)
    {
        public double Remaining = remaining;
        public readonly Action? Action = action;
        public readonly Action<int>? WithValue = withValue;
        public readonly int Value = value;
    }
}
