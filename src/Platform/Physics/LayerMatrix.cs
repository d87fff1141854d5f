using Jitter2.Collision;

namespace CannonClash.Platform;

/// <summary>
/// Which object layers (0 to 31, <see cref="SceneObject.Layer"/>) make contacts and trigger overlaps with which.
/// Everything collides with everything until a pair is switched off. Layers are read when pairs are tested, so an
/// object's layer may change at any time.
/// </summary>
internal sealed class LayerMatrix : IBroadPhaseFilter
{
    private readonly uint[] _ignored = new uint[32];
    private int _ignoredPairs;

    /// <summary>Whether every pair collides (no filter is needed).</summary>
    public bool AllCollide => _ignoredPairs == 0;

    public bool Collide(int a, int b) => (_ignored[a & 31] & (1u << (b & 31))) == 0;

    public void Set(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (Collide(a, b) == collide) return;
        if (collide)
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
        else
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        _ignoredPairs += collide ? -1 : 1;
    }

    /// <summary>Broad-phase test of two proxies (may run on worker threads; reads only).</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape { Collider: { } a } && proxyB is ColliderShape { Collider: { } b })
            return Collide(a.SceneObject.Layer, b.SceneObject.Layer);
        return true;
    }
}
