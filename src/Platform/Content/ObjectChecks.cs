using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The checks a file's objects pass once they are built, before anything of them is used: positions, scales and
/// collider sizes within <see cref="ContentLimits.WorldBound"/> (locally and in the world), a scale above 0 on every
/// axis wherever it reaches colliders or a rigid body, collider sizes above 0, and, in scene files, every member
/// marked [Required] set. One walk over the objects: the cost grows linearly with their number.
/// </summary>
internal sealed class ObjectChecks
{
    private const float Bound = ContentLimits.WorldBound;
    private readonly string _display;
    private readonly bool _required;

    private ObjectChecks(string display, bool required)
    {
        _display = display;
        _required = required;
    }

    /// <summary>
    /// Checks the objects under <paramref name="roots"/> of the file shown as <paramref name="display"/>; throws a
    /// <see cref="ContentException"/> naming the object and member of the first fault. Required members are checked
    /// when <paramref name="requiredMembers"/> (scene files; a prefab leaves them to the scenes that place it).
    /// </summary>
    public static void Check(string display, IEnumerable<SceneObject> roots, bool requiredMembers)
    {
        var checks = new ObjectChecks(display, requiredMembers);
        foreach (var root in roots) checks.Walk(root, Vector3.One);
    }

    /// <summary>Checks <paramref name="obj"/> and its subtree; returns an object of the subtree with a collider or body, or null.</summary>
    private SceneObject? Walk(SceneObject obj, Vector3 parentScale)
    {
        var t = obj.Transform;
        var local = t.LocalPosition;
        var scale = t.LocalScale;
        if (Beyond(local, Bound, out char axis))
            throw Fail(obj, "position", $"{Axis(local, axis)} on {axis} is beyond the world bound of ±{Bound:0}");
        if (Beyond(scale, Bound, out axis))
            throw Fail(obj, "scale", $"{Axis(scale, axis)} on {axis} is beyond the largest scale, {Bound:0}");
        var position = t.Position;
        var worldScale = parentScale * scale;
        if (Beyond(position, Bound, out axis))
            throw Fail(obj, "position", $"puts the object at {Axis(position, axis)} on {axis} in the world (its parents' positions and scales add up), beyond the world bound of ±{Bound:0}");
        if (Beyond(worldScale, Bound, out axis))
            throw Fail(obj, "scale", $"makes the object's scale in the world {Axis(worldScale, axis)} on {axis} (its parents' scales multiply), beyond the largest scale, {Bound:0}");

        SceneObject? physics = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Collider collider)
            {
                CheckCollider(obj, collider, worldScale);
                physics = obj;
            }
            else if (c is Rigidbody) physics = obj;
            if (_required && RequiredMembers.FirstUnset(c) is { } unset)
            {
                var name = c.GetType().Name;
                throw Fail(obj, name + "." + unset.Name, $"required: the game cannot run without it; give it {RequiredMembers.HowToSet(unset.Type)}");
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var below = Walk(t.GetChild(i).SceneObject, worldScale);
            physics ??= below;
        }
        if (physics != null && NotPositive(scale, out axis))
        {
            var which = physics == obj ? "its colliders or body" : $"the colliders or body of \"{physics.Path}\"";
            throw Fail(obj, "scale", $"{Axis(scale, axis)} on {axis}: the scale reaches {which}, which need a scale above 0 on every axis");
        }
        return physics;
    }

    private void CheckCollider(SceneObject obj, Collider collider, Vector3 worldScale)
    {
        var name = collider.GetType().Name;
        if (Beyond(collider.Center, Bound, out char axis))
            throw Fail(obj, name + ".Center", $"{Axis(collider.Center, axis)} on {axis} is beyond the world bound of ±{Bound:0}");
        var scale = Vector3.Abs(worldScale);
        switch (collider)
        {
            case BoxCollider box:
                if (NotPositive(box.Size, out axis))
                    throw Fail(obj, name + ".Size", $"{Axis(box.Size, axis)} on {axis}: a box needs a size above 0 on every axis");
                if (Beyond(box.Size * scale, Bound, out axis))
                    throw Fail(obj, name + ".Size", $"the box spans {Axis(box.Size * scale, axis)} on {axis} in the world, beyond the world bound of {Bound:0}");
                break;
            case SphereCollider sphere:
                if (!(sphere.Radius > 0)) throw Fail(obj, name + ".Radius", $"{sphere.Radius}: a sphere needs a radius above 0");
                float radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                if (!(radius <= Bound)) throw Fail(obj, name + ".Radius", $"the sphere's radius in the world is {radius:G6}, beyond the world bound of {Bound:0}");
                break;
        }
    }

    /// <summary>Whether an axis of <paramref name="v"/> is not finite or beyond ±<paramref name="bound"/>; <paramref name="axis"/> names the first.</summary>
    private static bool Beyond(Vector3 v, float bound, out char axis)
    {
        axis = !(MathF.Abs(v.X) <= bound) ? 'x' : !(MathF.Abs(v.Y) <= bound) ? 'y' : !(MathF.Abs(v.Z) <= bound) ? 'z' : '\0';
        return axis != '\0';
    }

    /// <summary>Whether an axis of <paramref name="v"/> is 0 or less (or not a number).</summary>
    private static bool NotPositive(Vector3 v, out char axis)
    {
        axis = !(v.X > 0) ? 'x' : !(v.Y > 0) ? 'y' : !(v.Z > 0) ? 'z' : '\0';
        return axis != '\0';
    }

    private static string Axis(Vector3 v, char axis) => (axis switch { 'x' => v.X, 'y' => v.Y, _ => v.Z }).ToString("G6");

    private ContentException Fail(SceneObject obj, string member, string detail) => new(_display, obj.Path, member, detail);
}
