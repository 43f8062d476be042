using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Core;

/// <summary>
/// One caller's link to another part of the game through an interface: looked up in the loaded scenes (the
/// persistent one included) and kept while the component behind it lives. When nothing answers, the caller says
/// so once in the log, naming itself and the interface, rather than every later call quietly doing nothing.
/// </summary>
public sealed class Seam<T> where T : class
{
    private readonly Component caller;
    private T? found;
    private bool warned;

    public Seam(Component caller) => this.caller = caller;

    /// <summary>The implementation in the loaded scenes, or null (warned about once) when there is none.</summary>
    public T? Get()
    {
        if (found != null && (found is not Component component || component.IsAlive))
            return found;
        found = caller.Runtime.FindObjectOfType<T>();
        if (found == null && !warned)
        {
            warned = true;
            caller.Runtime.Log.Warning($"{caller.GetType().Name} on '{caller.Name}' found no {typeof(T).Name}; what it asks of one is skipped");
        }
        return found;
    }
}
