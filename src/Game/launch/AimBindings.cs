using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The keys and pad buttons that aim and fire, and how fast they move the marker: a plain table with the game's
/// defaults. A settings screen that lets the player rebind them or change the aim sensitivity puts its own table on
/// the engine with <see cref="Use"/>; <see cref="AimControls"/> reads whichever table the engine has, every frame.
/// </summary>
public sealed class AimBindings
{
    /// <summary>The defaults: arrows or WASD, Shift for slow aim, Space or Enter to fire; shoulders or triggers slow the pad.</summary>
    public static readonly AimBindings Default = new();

    /// <summary>Keys that move the marker left (screen x down).</summary>
    public IReadOnlyList<Key> Left { get; init; } = [Key.Left, Key.A];

    /// <summary>Keys that move the marker right.</summary>
    public IReadOnlyList<Key> Right { get; init; } = [Key.Right, Key.D];

    /// <summary>Keys that move the marker up the screen (away from the player's cannon).</summary>
    public IReadOnlyList<Key> Up { get; init; } = [Key.Up, Key.W];

    /// <summary>Keys that move the marker down the screen.</summary>
    public IReadOnlyList<Key> Down { get; init; } = [Key.Down, Key.S];

    /// <summary>Keys that, while held, slow the marker to <see cref="SlowFactor"/>.</summary>
    public IReadOnlyList<Key> Slow { get; init; } = [Key.Shift];

    /// <summary>Keys that fire.</summary>
    public IReadOnlyList<Key> Fire { get; init; } = [Key.Space, Key.Enter];

    /// <summary>Pad buttons that, while held, slow the marker.</summary>
    public IReadOnlyList<PadButton> PadSlow { get; init; } = [PadButton.LeftShoulder, PadButton.RightShoulder];

    /// <summary>Whether a trigger pulled past half way slows the marker too.</summary>
    public bool TriggersSlow { get; init; } = true;

    /// <summary>Pad buttons that fire.</summary>
    public IReadOnlyList<PadButton> PadFire { get; init; } = [PadButton.A];

    /// <summary>Marker speed in world units per second with a key held or the stick fully out, before <see cref="Sensitivity"/>.</summary>
    public float Speed { get; init; } = 9f;

    /// <summary>The player's aim sensitivity: a factor on <see cref="Speed"/> (1 = the default speed).</summary>
    public float Sensitivity { get => _sensitivity; init => _sensitivity = value; }

    private float _sensitivity = 1f;

    /// <summary>This table with <see cref="Sensitivity"/> set to <paramref name="sensitivity"/> (itself when it already is).</summary>
    public AimBindings WithSensitivity(float sensitivity)
    {
        if (sensitivity == _sensitivity) return this;
        var copy = (AimBindings)MemberwiseClone();
        copy._sensitivity = sensitivity;
        return copy;
    }

    /// <summary>Factor on the speed while slow aim is held.</summary>
    public float SlowFactor { get; init; } = 0.3f;

    /// <summary>World units one D-pad press moves the marker (a fixed step, whatever the sensitivity).</summary>
    public float PadStep { get; init; } = 0.5f;

    /// <summary>The table <paramref name="engine"/> aims with: the one set by <see cref="Use"/>, else <see cref="Default"/>.</summary>
    public static AimBindings Of(Engine engine) => engine.GetService<AimBindings>() ?? Default;

    /// <summary>Makes <paramref name="engine"/> aim with <paramref name="bindings"/> from the next frame on.</summary>
    public static void Use(Engine engine, AimBindings bindings) => engine.SetService(bindings);

    /// <summary>Whether any of <paramref name="keys"/> is held this frame.</summary>
    internal static bool AnyHeld(InputState input, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.KeyHeld(keys[i])) return true;
        return false;
    }

    /// <summary>Whether any of <paramref name="keys"/> went down this frame.</summary>
    internal static bool AnyPressed(InputState input, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.KeyPressed(keys[i])) return true;
        return false;
    }
}
