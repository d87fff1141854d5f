using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with the world values derived from the
/// parent chain. Y is up, Z forward, left-handed; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    private List<Transform>? _children; // made with the first child: most objects of a level have none
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private long _ownStamp; // this transform's share of ChangeStamp: grows with each change of its own values
    private long _worldAt = -1; // the ChangeStamp the world pose below was worked out at
    private Matrix4x4 _localToWorld;
    private InverseMatrix? _inverse; // made when first needed: most transforms never map points back into their space
    private long _inverseAt = -1; // the ChangeStamp the inverse was worked out at
    private Quaternion _worldRotation;

    private static long s_parentings;

    [ThreadStatic]
    private static long t_changes;

    /// <summary>Increases whenever this transform's world pose may have changed (its own or an ancestor's).</summary>
    /// <remarks>
    /// The sum of the own stamps up the parent chain, so a change marks only the transform changed and its
    /// descendants find out when they are read: a crowd's figures moved twice a frame leave their child objects alone.
    /// </remarks>
    public long ChangeStamp
    {
        get
        {
            long stamp = _ownStamp;
            for (var p = _parent; p != null; p = p._parent) stamp += p._ownStamp;
            return stamp;
        }
    }

    /// <summary>This transform's own share of <see cref="ChangeStamp"/> (the parent's stamp makes up the rest).</summary>
    internal long OwnStamp => _ownStamp;

    /// <summary>
    /// <see cref="ChangeStamp"/>, given the stamp of <paramref name="ancestor"/> (this transform or one above it), so
    /// a caller that holds the ancestor's stamp does not walk the chain above it again.
    /// </summary>
    internal long StampBelow(Transform ancestor, long ancestorStamp) =>
        TryStampBelow(ancestor, out long below) ? below + ancestorStamp : below; // not below it: the whole chain's sum

    /// <summary>
    /// The sum of the own stamps from this transform up to <paramref name="ancestor"/> (left out), which changes
    /// whenever this transform or one between it and the ancestor changes; false when the ancestor is not above (then
    /// <paramref name="below"/> is the whole chain's sum, which is <see cref="ChangeStamp"/>).
    /// </summary>
    internal bool TryStampBelow(Transform ancestor, out long below)
    {
        below = 0;
        for (var t = this; t != null; t = t._parent)
        {
            if (t == ancestor) return true;
            below += t._ownStamp;
        }
        return false;
    }

    /// <summary>
    /// Increases whenever any transform of the process changes parent (engines on other threads included), so a
    /// cache of what lies above a transform stays good while it holds still.
    /// </summary>
    internal static long ParentingVersion => Volatile.Read(ref s_parentings);

    /// <summary>
    /// Increases on this thread whenever a transform changes here (and when <see cref="NoteChange"/> is called), so
    /// code that copies transforms elsewhere can tell that nothing moved since it last looked on the same thread.
    /// </summary>
    internal static long ThreadChanges => t_changes;

    /// <summary>
    /// Passes a dirty flag's new value through, counting the change in <see cref="ThreadChanges"/> when it is set
    /// (for state outside transforms that a copy of them reads).
    /// </summary>
    internal static bool NoteChange(bool dirty)
    {
        if (dirty) t_changes++;
        return dirty;
    }

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children?.Count ?? 0;

    /// <summary>The direct child at <paramref name="index"/>, in child order.</summary>
    public Transform GetChild(int index) => _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "The transform has no children.");

    /// <summary>The index of this transform among its parent's children (0 for a root).</summary>
    public int SiblingIndex => _parent?._children!.IndexOf(this) ?? 0;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent == null ? value : _parent.WorldToLocalPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales down the parent chain (exact without rotated non-uniform scales).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The matrix (row-vector convention) that takes local points to world points.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>World direction of local +Z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // As the two setters one after the other (neither reads this transform), marked changed once.
        _localPosition = _parent == null ? position : _parent.WorldToLocalPoint(position);
        _localRotation = Quaternion.Normalize(_parent == null ? rotation : Quaternion.Inverse(_parent.Rotation) * rotation);
        MarkDirty();
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => WorldToLocalPoint(world);

    /// <summary>
    /// World point to this transform's local space. A transform with a zero scale on some axis has no inverse; the
    /// point is then taken back through position and rotation alone and the zero axes keep their world offset.
    /// </summary>
    private Vector3 WorldToLocalPoint(Vector3 world)
    {
        Refresh();
        var inverse = _inverse ??= new InverseMatrix();
        if (_inverseAt != _worldAt)
        {
            inverse.Exists = Matrix4x4.Invert(_localToWorld, out inverse.Matrix);
            _inverseAt = _worldAt;
        }
        if (inverse.Exists) return Vector3.Transform(world, inverse.Matrix);
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>Turns the transform so that its forward points at <paramref name="worldPoint"/>, up towards world Y.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the transform so that its forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>
    /// Makes <paramref name="parent"/> the parent, as its last child (null: a root of the scene the object is in now;
    /// a child of a detached template stays detached). With <paramref name="worldPositionStays"/> the world pose is
    /// kept; otherwise the local values are. Moving into or within a live scene runs the lifecycle the new place
    /// calls for: an object that becomes active in the hierarchy wakes and enables, one that stops being active
    /// disables and its routines stop, and one that leaves every live scene disables.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        Interlocked.Increment(ref s_parentings);
        long stampBefore = ChangeStamp;

        var oldScene = SceneObject.Scene;
        bool wasLive = oldScene is { IsLive: true };
        bool wasActive = wasLive && SceneObject.ActiveInHierarchy;
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent != null)
        {
            _parent._children!.Remove(this);
            _parent.SceneObject.StructureChanged();
        }
        else oldScene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null)
        {
            (parent._children ??= new List<Transform>()).Add(this);
            parent.SceneObject.StructureChanged();
            SceneObject.SceneRef = null; // only roots carry their scene
        }
        else if (oldScene != null) oldScene.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.WorldToLocalPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Under the new parent the stamp goes on from where it was, so it still only increases (the own share may
        // go below zero under a parent that changed more often).
        _ownStamp = stampBefore - (parent?.ChangeStamp ?? 0);
        MarkDirty();

        var newScene = SceneObject.Scene;
        bool nowLive = newScene is { IsLive: true };
        bool nowActive = nowLive && SceneObject.ActiveInHierarchy;
        if (nowLive && !wasLive) newScene!.Engine.Lifecycle.EnteredLiveScene(SceneObject);
        else if (wasActive != nowActive) (newScene ?? oldScene)!.Engine.Lifecycle.HierarchyActiveChanged(SceneObject, nowActive);
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent == null) return;
        Interlocked.Increment(ref s_parentings);
        // The stamp stays as it was, and with it the world pose worked out under the old parent.
        _ownStamp = ChangeStamp;
        _parent._children!.Remove(this);
        _parent.SceneObject.StructureChanged();
        _parent = null;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A change of this transform's own values or parent: its stamp, and with it every descendant's, grows.</summary>
    private void MarkDirty()
    {
        _ownStamp++;
        t_changes++;
    }

    /// <summary>Works the world pose out again if the stamp moved since it last was (and the parent's first).</summary>
    private void Refresh()
    {
        long stamp = ChangeStamp;
        if (stamp == _worldAt) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldAt = stamp;
    }

    /// <summary>The inverse of the local-to-world matrix, valid while <see cref="_inverseAt"/> is the world pose's stamp.</summary>
    private sealed class InverseMatrix
    {
        public Matrix4x4 Matrix;
        public bool Exists;
    }
}
