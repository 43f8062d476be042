namespace Palmstorm.Engine.UI;

/// <summary>A list of listeners called in the order added. Invoking allocates nothing; listeners may add or remove during a call.</summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.ListenerCount;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the most recently added equal listener.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.RemoveAll();

    /// <summary>Calls the listeners present when the call starts (added ones wait for the next call).</summary>
    public void Invoke()
    {
        var n = listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < n; i++)
                listeners[i]?.Invoke();
        }
        finally
        {
            listeners.EndInvoke();
        }
    }
}
