using CannonClash.Platform;

namespace ZunoGames;

/// <summary>A first-in-first-out pool of copies of one template, filled when created.</summary>
public class SomePool : Component
{
    public SceneObject? PooledObject;
    public int Count = 10;
    public bool CreateNewIfNull = true;
    private bool PoolIsCreated;
    private Queue<SceneObject>? PooledObjects;

    /// <summary>Hands out the oldest idle copy (activated when <paramref name="setActive"/>), or none.</summary>
    public SceneObject? GetPoolObject(bool setActive) => throw new NotImplementedException();

    /// <summary>Takes <paramref name="obj"/> back (deactivated when <paramref name="setActive"/>).</summary>
    public void AddPoolObject(SceneObject obj, bool setActive) => throw new NotImplementedException();
}
