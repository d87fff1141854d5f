namespace CannonClash.Platform;

/// <summary>
/// A service through which the game asks its host to close the application: the host saves the store and stops
/// after the frame in which <see cref="Request"/> was called.
/// </summary>
public sealed class QuitRequest
{
    /// <summary>Whether a quit was asked for.</summary>
    public bool Requested { get; private set; }

    /// <summary>Asks the host to close after this frame.</summary>
    public void Request() => Requested = true;

    /// <summary>The quit request of <paramref name="engine"/>, registered on first use.</summary>
    public static QuitRequest Of(Engine engine)
    {
        var q = engine.GetService<QuitRequest>();
        if (q == null)
        {
            q = new QuitRequest();
            engine.SetService(q);
        }
        return q;
    }
}
