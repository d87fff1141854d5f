using CannonClash.Platform;

/// <summary>
/// The social-network SDK as this desktop build knows it: initialising it only notes the fact in the log. It is
/// initialised once per application run, by the start-up routine.
/// </summary>
public static class SocialSdk
{
    /// <summary>The line written when the SDK is initialised.</summary>
    public const string InitializedLine = "Social SDK initialised";

    /// <summary>Whether the SDK has been initialised in this run (the current engine's).</summary>
    public static bool IsInitialized
    {
        get => GameState.Current.SocialSdkInitialized;
        private set => GameState.Current.SocialSdkInitialized = value;
    }

    /// <summary>Initialises the SDK (no callbacks) the first time it is called in a run; later calls do nothing. Returns whether this call did it.</summary>
    public static bool Initialize(DebugLog log)
    {
        if (IsInitialized) return false;
        IsInitialized = true;
        log.Info(InitializedLine);
        return true;
    }
}
