namespace Palmstorm.Engine.UI;

/// <summary>A list of listeners called in the order added. Invoking allocates nothing; listeners may add or remove during a call.</summary>
public sealed class UiEvent
{
    private Action?[] listeners = new Action?[4];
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

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == listeners.Length)
            Array.Resize(ref listeners, count * 2);
        listeners[count++] = listener;
    }

    /// <summary>Removes the most recently added equal listener.</summary>
    public void RemoveListener(Action listener)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (listeners[i] != null && listeners[i]!.Equals(listener))
            {
                Remove(i);
                return;
            }
        }
    }

    public void RemoveAllListeners()
    {
        for (var i = 0; i < count; i++)
            listeners[i] = null;
        if (invoking > 0)
            removedWhileInvoking = true;
        else
            count = 0;
    }

    /// <summary>Calls the listeners present when the call starts (added ones wait for the next call).</summary>
    public void Invoke()
    {
        var n = count;
        invoking++;
        try
        {
            for (var i = 0; i < n; i++)
                listeners[i]?.Invoke();
        }
        finally
        {
            if (--invoking == 0 && removedWhileInvoking)
                Compact();
        }
    }

    private void Remove(int index)
    {
        listeners[index] = null;
        if (invoking > 0)
            removedWhileInvoking = true;
        else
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
