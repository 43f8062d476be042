namespace Palmstorm.Engine.UI;

/// <summary>The listeners of a UI event, in the order added. Removal during a call leaves a hole that is closed
/// once the outermost call ends, so a call walks a stable list without copying it.</summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate?[] listeners = new TDelegate?[4];
    private int count;
    private int invoking;
    private bool removedWhileInvoking;

    public int ListenerCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                if (listeners[i] != null)
                    n++;
            }
            return n;
        }
    }

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == listeners.Length)
            Array.Resize(ref listeners, count * 2);
        listeners[count++] = listener;
    }

    /// <summary>Removes the most recently added equal listener.</summary>
    public void Remove(TDelegate listener)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (listeners[i] != null && listeners[i]!.Equals(listener))
            {
                listeners[i] = null;
                if (invoking > 0)
                    removedWhileInvoking = true;
                else
                    Compact();
                return;
            }
        }
    }

    public void RemoveAll()
    {
        for (var i = 0; i < count; i++)
            listeners[i] = null;
        if (invoking > 0)
            removedWhileInvoking = true;
        else
            count = 0;
    }

    /// <summary>Starts a call: returns how many listeners it covers (ones added during it wait for the next).</summary>
    public int BeginInvoke()
    {
        invoking++;
        return count;
    }

    public TDelegate? this[int index] => listeners[index];

    public void EndInvoke()
    {
        if (--invoking == 0 && removedWhileInvoking)
            Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            if (listeners[r] != null)
                listeners[w++] = listeners[r];
        }
        for (var i = w; i < count; i++)
            listeners[i] = null;
        count = w;
        removedWhileInvoking = false;
    }
}
