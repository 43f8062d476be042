namespace Palmstorm.Engine.Objects;

/// <summary>
/// Components with one kind of frame handler, kept sorted by (execution order, start sequence).
/// Removal leaves a hole that is compacted after the walk; additions during a walk wait until it ends,
/// so a walk never sees a list change under it and never allocates.
/// </summary>
internal sealed class HandlerList
{
    private Component?[] items = new Component?[64];
    private long[] keys = new long[64];
    private int count;
    private int holes;
    private int walking;
    private readonly List<(Component Item, long Key)> pending = [];

    public int Count => count - holes + pending.Count;

    public static long KeyOf(Component c, int order) => ((long)order << 32) | (uint)c.handlerSequence;

    public void Add(Component c, long key)
    {
        if (walking > 0)
        {
            pending.Add((c, key));
            return;
        }
        Insert(c, key);
    }

    public void Remove(Component c, long key)
    {
        for (var p = 0; p < pending.Count; p++)
        {
            if (pending[p].Item == c)
            {
                pending.RemoveAt(p);
                return;
            }
        }
        // Our own search: the library's generic one over long is in no precompiled image, and compiling it
        // (five methods) took the first frame that switched a component off 0.5-1 ms.
        var i = LowerBound(key);
        if (i >= count || keys[i] != key || items[i] != c)
            return;
        items[i] = null;
        holes++;
        if (walking == 0)
            Compact();
    }

    /// <summary>Index range of keys with order in [minOrder, maxOrder).</summary>
    public (int Start, int End) Range(int minOrder, int maxOrder)
    {
        var start = LowerBound((long)minOrder << 32);
        var end = maxOrder == int.MaxValue ? count : LowerBound((long)maxOrder << 32);
        return (start, end);
    }

    public void BeginWalk() => walking++;

    public Component? At(int index) => items[index];

    public void EndWalk()
    {
        if (--walking > 0)
            return;
        if (holes > 0)
            Compact();
        if (pending.Count > 0)
        {
            for (var i = 0; i < pending.Count; i++)
                Insert(pending[i].Item, pending[i].Key);
            pending.Clear();
        }
    }

    private void Insert(Component c, long key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        var i = LowerBound(key);
        if (i < count)
        {
            Array.Copy(items, i, items, i + 1, count - i);
            Array.Copy(keys, i, keys, i + 1, count - i);
        }
        items[i] = c;
        keys[i] = key;
        count++;
    }

    private int LowerBound(long key)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid] < key)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            if (items[r] == null)
                continue;
            items[w] = items[r];
            keys[w] = keys[r];
            w++;
        }
        for (var i = w; i < count; i++)
            items[i] = null;
        count = w;
        holes = 0;
    }
}
