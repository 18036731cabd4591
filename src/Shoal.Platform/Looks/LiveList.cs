namespace Shoal.Platform;

/// <summary>
/// Components of one kind that are currently live, for a system or renderer to walk. Order is
/// not kept (removal swaps in the last one). <see cref="Snapshot"/> gives a reusable copy to
/// iterate while members enable, disable or destroy themselves.
/// </summary>
public sealed class LiveList<T> where T : class
{
    // Room for a level's worth from the start: effects and sharks that come alive mid-run
    // would otherwise grow the list then.
    private readonly List<T> items = new(64);
    private T[] scratch = new T[64];

    public int Count => items.Count;
    public T this[int index] => items[index];
    public IReadOnlyList<T> Items => items;
    public bool Contains(T item) => items.Contains(item);

    internal void Add(T item) { if (!items.Contains(item)) items.Add(item); }

    internal void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        int last = items.Count - 1;
        items[i] = items[last];
        items.RemoveAt(last);
    }

    internal ReadOnlySpan<T> Snapshot()
    {
        if (scratch.Length < items.Count) scratch = new T[Math.Max(items.Count, scratch.Length * 2)];
        items.CopyTo(scratch);
        return new ReadOnlySpan<T>(scratch, 0, items.Count);
    }

    internal void ClearScratch(int n) => Array.Clear(scratch, 0, Math.Min(n, scratch.Length));
}
