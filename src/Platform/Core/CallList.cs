namespace CannonClash.Platform;

/// <summary>Where a component sits in one per-frame call list; valid only for the list generation it was taken in.</summary>
internal struct CallSlot
{
    public int Index;
    public int Generation;
}

/// <summary>
/// One per-frame call list (update, after-frame update or fixed update) in the order components were enabled.
/// Disabling leaves a hole that keeps the component's place until the list is compacted, so a component turned off
/// and on again within a frame keeps its turn: it runs once if its turn has not come yet, and not again if it has.
/// Components enabled during a pass join at the end and are not called in that pass. Adding and removing are O(1).
/// </summary>
internal sealed class CallList
{
    internal delegate ref CallSlot SlotAccessor(Component c);

    private readonly List<Component?> _items = new();
    private readonly SlotAccessor _slotOf;
    private int _generation = 1;
    private bool _holes;

    public CallList(SlotAccessor slotOf) => _slotOf = slotOf;

    /// <summary>Entries, holes included (for tests and diagnostics).</summary>
    public int RawCount => _items.Count;

    public void Add(Component c)
    {
        ref var slot = ref _slotOf(c);
        if (slot.Generation == _generation && slot.Index < _items.Count)
        {
            var at = _items[slot.Index];
            if (at == c) return;
            if (at == null)
            {
                _items[slot.Index] = c; // back into its own hole
                return;
            }
        }
        slot.Index = _items.Count;
        slot.Generation = _generation;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref var slot = ref _slotOf(c);
        if (slot.Generation != _generation || slot.Index >= _items.Count || _items[slot.Index] != c) return;
        _items[slot.Index] = null;
        _holes = true;
    }

    /// <summary>
    /// Calls every started component that is in the list when the pass begins and still in it at its turn, except
    /// those the pause holds.
    /// </summary>
    public void Run(Engine engine, Action<Component> call, string what)
    {
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _items[i];
            if (c == null || !c.Started) continue;
            if (engine.Pause.Holding && engine.Pause.Holds(c)) continue;
            engine.Guard(c, what, call);
        }
        Compact();
    }

    /// <summary>Closes the holes; components lose the places they kept.</summary>
    public void Compact()
    {
        if (!_holes) return;
        _generation++;
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            _items[kept] = c;
            ref var slot = ref _slotOf(c);
            slot.Index = kept;
            slot.Generation = _generation;
            kept++;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = false;
    }
}
