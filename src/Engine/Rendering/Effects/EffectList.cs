namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>Registered effects of one kind. Removal during a walk leaves a hole that is closed after the walk,
/// so a collision handler may disable any effect without upsetting the loop.</summary>
internal sealed class EffectList<T>
    where T : class
{
    // Room for a crowded fight's effects of one kind, so the first big one does not grow the list.
    private readonly List<T?> items = new(256);
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private bool walking;
    private bool holes;

    public EffectList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count;

    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (getSlot(item) >= 0)
            return;
        setSlot(item, items.Count);
        items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = getSlot(item);
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item))
            return;
        setSlot(item, -1);
        if (walking)
        {
            items[slot] = null;
            holes = true;
            return;
        }
        var last = items.Count - 1;
        var moved = items[last];
        items[slot] = moved;
        if (moved != null)
            setSlot(moved, slot);
        items.RemoveAt(last);
    }

    public void BeginWalk() => walking = true;

    public void EndWalk()
    {
        walking = false;
        if (!holes)
            return;
        holes = false;
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item == null)
                continue;
            items[w] = item;
            setSlot(item, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
