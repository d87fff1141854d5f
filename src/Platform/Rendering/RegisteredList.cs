namespace CannonClash.Platform;

/// <summary>Something a <see cref="RegisteredList{T}"/> can hold: it remembers its own slot.</summary>
public interface IRegistered
{
    /// <summary>The slot in the list that holds it, or -1.</summary>
    int RegistryIndex { get; set; }
}

/// <summary>
/// An unordered list with constant-time add and remove (the last item moves into the hole). Iterate by index;
/// adding or removing while iterating is not supported.
/// </summary>
public sealed class RegisteredList<T> where T : class, IRegistered
{
    private readonly List<T> _items = new();

    /// <summary>Number of items.</summary>
    public int Count => _items.Count;

    /// <summary>The item in slot <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    /// <summary>Adds <paramref name="item"/> unless it is already in a list.</summary>
    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    /// <summary>Removes <paramref name="item"/> if it is in this list.</summary>
    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RegistryIndex = i;
        }
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
