namespace CannonClash.Platform;

/// <summary>
/// Keeps every press and release that came in since the last frame, however short, and hands them to the frames
/// in the order they happened. One frame shows at most a press followed by a release of the pointer (a click
/// shorter than a frame reads as "pressed" and "released" in the same frame, in that order of effect) and at
/// most one press of each key; whatever cannot be shown in that order (a second click, a release followed by a
/// press, a second tap of a key) waits for the next frame, so nothing is lost. The window backend feeds raw
/// changes as they come and fills each frame's snapshot from <see cref="Fill"/>.
/// </summary>
public sealed class InputEdgeLatch
{
    private readonly Queue<bool> _pointer = new();
    private readonly Queue<(Key Key, bool Down)> _keys = new();
    private readonly HashSet<Key> _held = new();
    private bool _down;

    /// <summary>The pointer state the frames have been shown so far.</summary>
    public bool PointerDown => _down;

    /// <summary>Changes not yet handed to a frame.</summary>
    public int Pending => _pointer.Count + _keys.Count;

    /// <summary>The pointer went down (true) or up (false).</summary>
    public void PointerChanged(bool down) => _pointer.Enqueue(down);

    /// <summary>A key went down (true) or up (false). A repeat of a held key is no new press.</summary>
    public void KeyChanged(Key key, bool down) => _keys.Enqueue((key, down));

    /// <summary>
    /// When no change waits and the backend's own reading of the pointer differs from the latched state (a change
    /// happened where it was not seen, e.g. outside the window), takes the backend's reading as one more change.
    /// </summary>
    public void Resync(bool pointerDownNow)
    {
        if (_pointer.Count == 0 && pointerDownNow != _down) _pointer.Enqueue(pointerDownNow);
    }

    /// <summary>Writes this frame's edges and states into <paramref name="snapshot"/> (whose edges are clear).</summary>
    public void Fill(InputSnapshot snapshot)
    {
        bool pressed = false, released = false;
        while (_pointer.Count > 0)
        {
            bool down = _pointer.Peek();
            if (down == _down)
            {
                _pointer.Dequeue(); // no change
                continue;
            }
            if (down && (pressed || released)) break; // a press after a release waits for the next frame
            _pointer.Dequeue();
            _down = down;
            if (down) pressed = true;
            else released = true;
        }
        snapshot.PointerDown = _down;
        snapshot.PointerPressed |= pressed;
        snapshot.PointerReleased |= released;

        while (_keys.Count > 0)
        {
            var (key, down) = _keys.Peek();
            if (down)
            {
                if (_held.Contains(key))
                {
                    _keys.Dequeue();
                    continue;
                }
                if (snapshot.KeysPressed.Contains(key)) break; // a second tap of a key waits for the next frame
                _held.Add(key);
                snapshot.KeysPressed.Add(key);
            }
            else _held.Remove(key);
            _keys.Dequeue();
        }
        snapshot.KeysHeld.Clear();
        foreach (var k in _held) snapshot.KeysHeld.Add(k);
    }
}
