using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A first-in-first-out pool of copies of one template, filled with <see cref="Count"/> inactive copies under the
/// pool's object when the component is created. A request to an empty pool makes one fresh (un-parented) copy when
/// <see cref="CreateNewIfNull"/> is set, or returns none.
/// </summary>
public class SomePool : Component
{
    [Required] public SceneObject? PooledObject;
    public int Count = 10;
    public bool CreateNewIfNull = true;
    private bool PoolIsCreated;
    private Queue<SceneObject>? PooledObjects;

    /// <summary>Fills the pool when the component is created.</summary>
    protected override void Awake() => CreatePool();

    /// <summary>
    /// Fills the pool once: <see cref="Count"/> copies of the template, each deactivated and placed under the pool's
    /// object keeping its world pose. Without a template it writes the error line and the pool stays unfilled.
    /// </summary>
    private void CreatePool()
    {
        if (PoolIsCreated) return;
        if (PooledObject == null)
        {
            Log.Error("Zuno Error : Pooled Object is Null");
            return;
        }
        PooledObjects = new Queue<SceneObject>();
        for (int i = 0; i < Count; i++)
        {
            var copy = NewCopy(PooledObject);
            copy.Transform.SetParent(Transform, true);
            PooledObjects.Enqueue(copy);
        }
        PoolIsCreated = true;
    }

    /// <summary>
    /// Hands out the oldest idle copy (activated when <paramref name="setActive"/>); its parent is left as it is. An
    /// empty pool first makes one fresh copy with no parent, or returns null when <see cref="CreateNewIfNull"/> is
    /// off. Returns null as well when there is nothing to copy.
    /// </summary>
    public SceneObject? GetPoolObject(bool setActive)
    {
        var queue = PooledObjects ??= new Queue<SceneObject>();
        // A copy destroyed while it waited (with a scene it was parked in) is of no use to anyone.
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
        if (queue.Count == 0)
        {
            if (!CreateNewIfNull || PooledObject == null) return null;
            queue.Enqueue(NewCopy(PooledObject));
        }
        var obj = queue.Dequeue();
        if (setActive) obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Takes <paramref name="obj"/> back at the end of the queue, under the pool's object (world pose kept);
    /// deactivates it when <paramref name="setActive"/>. Accepts any object, even one already queued.
    /// </summary>
    public void AddPoolObject(SceneObject obj, bool setActive)
    {
        if (setActive) obj.SetActive(false);
        obj.Transform.SetParent(Transform, true);
        (PooledObjects ??= new Queue<SceneObject>()).Enqueue(obj);
    }

    /// <summary>The number of idle copies waiting in the queue (0 for an unfilled pool).</summary>
    public int IdleCount => PooledObjects?.Count ?? 0;

    private SceneObject NewCopy(SceneObject template)
    {
        var copy = Engine.Instantiate(template);
        copy.SetActive(false);
        return copy;
    }
}
