namespace Palmstorm.Engine.UI;

/// <summary>A list of one-argument listeners called in the order added. Invoking allocates nothing; listeners may add or remove during a call.</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.ListenerCount;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes the most recently added equal listener.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.RemoveAll();

    /// <summary>Calls the listeners present when the call starts (added ones wait for the next call).</summary>
    public void Invoke(T value)
    {
        var n = listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < n; i++)
                listeners[i]?.Invoke(value);
        }
        finally
        {
            listeners.EndInvoke();
        }
    }
}
