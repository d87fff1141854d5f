namespace CannonClash.Platform.Raylib;

/// <summary>The left mouse button's presses and releases one by one, as the system reports them, beside the window library's per-poll view.</summary>
internal interface IRawButtons : IDisposable
{
    /// <summary>Hands every change since the last call to <paramref name="changed"/> (true: down), in order.</summary>
    void Drain(Action<bool> changed);
}
