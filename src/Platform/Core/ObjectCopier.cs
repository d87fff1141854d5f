using System.Collections;

namespace CannonClash.Platform;

/// <summary>
/// Deep copies of object trees, as templates are copied at run time: every object with its name, tag, layer,
/// active flag and local pose, every component with its level data. References to objects, transforms or
/// components inside the copied tree point to their copies; references outside stay; lists and arrays are copied.
/// The copy is detached: placing it in a scene runs its lifecycle.
/// </summary>
public static class ObjectCopier
{
    /// <summary>A detached deep copy of <paramref name="template"/>.</summary>
    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(template, map);
        foreach (var pair in map)
        {
            if (pair.Key is Component src && src is not Transform) CopyLevelData(src, (Component)pair.Value, map);
        }
        return copy;
    }

    private static SceneObject CopyStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.DestroyedFlag) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Enabled = c.Enabled;
            dst.AddComponent(nc);
            map[c] = nc;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CopyStructure(src.Transform.GetChild(i).SceneObject, map);
            child.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    private static void CopyLevelData(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var member in LevelDataMembers.Of(src.GetType()))
        {
            var value = member.GetValue(src);
            member.SetValue(dst, Remap(value, member.Type, map));
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), elementType, map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var elementType = value.GetType().GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item, elementType, map));
                    return copy;
                }
            default:
                return value;
        }
    }
}
