namespace Bulwark.Engine.Core;

/// <summary>An item that remembers its slot in the one <see cref="SwapBackSet{T}"/> holding it (-1 when none).</summary>
internal interface ISwapBackItem
{
    int SlotIndex { get; set; }
}

/// <summary>
/// An unordered set over a flat array: add appends, remove moves the last item into the gap, both O(1) and
/// allocation-free once grown. Index loops over it survive removals when they run backwards.
/// </summary>
internal sealed class SwapBackSet<T> where T : class, ISwapBackItem
{
    private T?[] _items;

    public SwapBackSet(int capacity = 16)
    {
        _items = new T?[capacity];
    }

    public int Count { get; private set; }

    public T this[int index] => _items[index]!;

    public void Add(T item)
    {
        if (item.SlotIndex >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.SlotIndex = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.SlotIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item)) return;
        var moved = _items[--Count]!;
        _items[i] = moved;
        moved.SlotIndex = i;
        _items[Count] = null;
        item.SlotIndex = -1;
    }
}
