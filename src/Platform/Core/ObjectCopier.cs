using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>
/// Deep copies of object trees, as templates are copied at run time: every object with its name, tag, layer,
/// active flag and local pose, every component with its level data. References to objects, transforms or
/// components inside the copied tree point to their copies, also inside lists, arrays and structs; references
/// outside stay; lists and arrays are copied. Other class instances (assets such as materials) are shared.
/// The copy is detached: placing it in a scene runs its lifecycle.
/// </summary>
public static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> StructFields = new();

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
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.DestroyedFlag) continue;
            var nc = ComponentDescriptor.Of(c.GetType()).Create();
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
        foreach (var (member, mode) in ComponentDescriptor.Of(src.GetType()).CopyPlan)
        {
            var value = member.GetValue(src);
            switch (mode)
            {
                case CopyMode.Copy:
                    member.SetValue(dst, value);
                    break;
                case CopyMode.Reference:
                    member.SetValue(dst, value != null && map.TryGetValue(value, out var mapped) ? mapped : value);
                    break;
                default:
                    member.SetValue(dst, Remap(value, member.Type, map));
                    break;
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "The values walked here were read from level-data members, whose types the component assemblies keep whole; list copies are made by their constructor taking a capacity, which List<T> always keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "See above: struct types of level data are kept whole.")]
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
            case ValueType when !value.GetType().IsPrimitive && ReferenceFields(value.GetType()) is { Length: > 0 } fields:
                // value is a boxed copy already; remap the references inside it in place.
                foreach (var field in fields) field.SetValue(value, Remap(field.GetValue(value), field.FieldType, map));
                return value;
            default:
                return value;
        }
    }

    /// <summary>The fields of a struct that may hold references to remap (none for vectors, colours and the like).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Struct types of level data are kept whole (see ComponentDescriptor).")]
    internal static FieldInfo[] ReferenceFields(Type type) => StructFields.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum) return [];
        var fields = new List<FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft.IsPointer) continue;
            if (ft.IsValueType && ft != t && ReferenceFields(ft).Length == 0) continue;
            fields.Add(f);
        }
        return fields.ToArray();
    });
}
