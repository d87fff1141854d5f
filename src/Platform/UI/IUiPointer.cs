using System.Numerics;

namespace CannonClash.Platform;

/// <summary>Where UI elements sit on the screen, for bots and tests that press buttons through the pointer.</summary>
public interface IUiPointer
{
    /// <summary>The centre of <paramref name="button"/> in screen pixels (y up); false when it is not laid out.</summary>
    bool TryGetScreenCenter(Button button, out Vector2 center);
}
