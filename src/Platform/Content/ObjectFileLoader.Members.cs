using System.Reflection;
using System.Text.Json;

namespace CannonClash.Platform;

internal sealed partial class ObjectFileLoader
{
    private bool[] _membersSeen = new bool[32];
    private Dictionary<string, SceneObject?>? _paths; // null value: several objects share the path

    /// <summary>The second pass: every component's members, in file order.</summary>
    private void AssignMembers()
    {
        foreach (var (component, node, owner) in _pending)
        {
            var type = component.GetType();
            var slots = Library.DataMembersOf(type);
            if (_membersSeen.Length < slots.Count) _membersSeen = new bool[slots.Count];
            Array.Clear(_membersSeen, 0, slots.Count);
            foreach (var p in node.EnumerateObject())
            {
                if (MemberTable.IsComponentKey(p)) continue;
                var slot = slots.Find(p, out int index);
                if (slot == null)
                {
                    var close = Names.Closest(p.Name, slots.Names);
                    throw Fail(owner.Path, type.Name + "." + p.Name,
                        $"unknown member{(close != null ? $" (did you mean \"{close}\"?)" : "")}; {type.Name} has {Names.List(slots.Names)}");
                }
                if (_membersSeen[index]) throw Fail(owner.Path, type.Name + "." + p.Name, "given twice");
                _membersSeen[index] = true;
                var name = slot.Member.Name;
                object? value;
                try
                {
                    value = slot.Reader(p.Value, this);
                }
                catch (ContentValueException ex)
                {
                    throw Fail(owner.Path, type.Name + "." + name + ex.Where, ex.Message, ex.InnerException);
                }
                catch (FormatException ex)
                {
                    throw Fail(owner.Path, type.Name + "." + name, ex.Message, ex);
                }
                try
                {
                    slot.Member.SetValue(component, value);
                }
                catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or InvalidOperationException)
                {
                    throw Fail(owner.Path, type.Name + "." + name, $"the value was refused: {(ex.InnerException ?? ex).Message}", ex);
                }
            }
        }
    }

    /// <inheritdoc />
    public object ResolveReference(JsonElement node, Type target)
    {
        string? path = null, componentName = null;
        foreach (var p in node.EnumerateObject())
        {
            bool isRef = p.NameEquals("ref"u8), isComponent = p.NameEquals("component"u8);
            if (!isRef && !isComponent) throw new ContentValueException($"unexpected key \"{p.Name}\" in a reference (it has \"ref\" and optionally \"component\")");
            if (p.Value.ValueKind != JsonValueKind.String) throw ContentValues.Expected(isRef ? "an object path" : "a component type name", p.Value);
            if ((isRef ? path : componentName) != null) throw new ContentValueException($"\"{p.Name}\" is given twice");
            if (isRef) path = p.Value.GetString();
            else componentName = p.Value.GetString();
        }
        if (path == null) throw new ContentValueException("a reference needs \"ref\": the path of the object, such as \"Level/Grounds/G1\"");
        var obj = FindPath(path);
        if (target == typeof(SceneObject) || target == typeof(Transform))
        {
            if (componentName != null) throw new ContentValueException($"a {target.Name} member takes the object itself; leave out \"component\"");
            return target == typeof(Transform) ? obj.Transform : obj;
        }
        if (!typeof(Component).IsAssignableFrom(target) && !target.IsInterface)
            throw new ContentValueException($"expected {ContentLibrary.Article(target.Name)}, got a reference to an object");
        var wanted = target;
        if (componentName != null)
        {
            wanted = Library.Types.Find(componentName, out var problem) ?? throw new ContentValueException(problem!);
            if (!target.IsAssignableFrom(wanted)) throw new ContentValueException($"a {wanted.Name} is not {ContentLibrary.Article(target.Name)}");
        }
        return obj.GetComponent(wanted) ?? throw new ContentValueException(
            $"\"{path}\" has no {wanted.Name} (it has {Names.List(obj.Components.Select(c => c.GetType().Name))})");
    }

    /// <summary>The one object of this file at <paramref name="path"/> (names from a root, joined by '/').</summary>
    private SceneObject FindPath(string path)
    {
        if (_paths == null)
        {
            _paths = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
            foreach (var root in _roots) Index(root, root.Name);
        }
        if (_paths.TryGetValue(path, out var found))
            return found ?? throw new ContentValueException($"\"{path}\" names more than one object; give them different names");
        // Say how far the path goes, and what is there instead.
        var parts = path.Split('/');
        string known = "";
        SceneObject? at = null;
        for (int i = 0; i < parts.Length; i++)
        {
            var prefix = i == 0 ? parts[0] : known + "/" + parts[i];
            if (!_paths.TryGetValue(prefix, out var o) || o == null) break;
            known = prefix;
            at = o;
        }
        if (at == null)
            throw new ContentValueException($"no object \"{path}\" in this file (its roots: {Names.List(_roots.Select(r => r.Name))})");
        throw new ContentValueException($"no object \"{path}\" in this file ({ChildrenOf(at, known)})");
    }

    /// <summary>"\"X\" has A, B" or "\"X\" has no children", for messages.</summary>
    private static string ChildrenOf(SceneObject obj, string? shownAs = null)
    {
        var t = obj.Transform;
        var label = "\"" + (shownAs ?? obj.Name) + "\"";
        if (t.ChildCount == 0) return label + " has no children";
        return label + " has " + Names.List(Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));
    }

    private void Index(SceneObject obj, string path)
    {
        _paths![path] = _paths.ContainsKey(path) ? null : obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            Index(child, path + "/" + child.Name);
        }
    }

    /// <summary>
    /// The objects inside a prefab copy that "overrides" names by path (relative to the copy, as the prefab file
    /// names them), found before anything is renamed or added.
    /// </summary>
    private List<(SceneObject Target, JsonElement Node, string Key)> FindOverrideTargets(SceneObject instance, JsonElement overrides)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw Fail(instance.Path, "overrides", ContentValues.Expected("an object of {\"path/inside/prefab\": {...}}", overrides).Message);
        var targets = new List<(SceneObject, JsonElement, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in overrides.EnumerateObject())
        {
            var label = $"overrides[\"{p.Name}\"]";
            if (!seen.Add(p.Name)) throw Fail(instance.Path, label, "given twice");
            if (p.Name.Length == 0) throw Fail(instance.Path, label, "an empty path; set the instance's root with the instance's own keys");
            var current = instance;
            foreach (var part in p.Name.Split('/'))
            {
                SceneObject? next = null;
                int matches = 0;
                for (int i = 0; i < current.Transform.ChildCount; i++)
                {
                    var child = current.Transform.GetChild(i).SceneObject;
                    if (child.Name != part) continue;
                    next ??= child;
                    matches++;
                }
                if (matches > 1) throw Fail(instance.Path, label, $"\"{part}\" names {matches} children of \"{current.Name}\"");
                if (next == null)
                {
                    throw Fail(instance.Path, label, $"the prefab has no object \"{p.Name}\" ({ChildrenOf(current)})");
                }
                current = next;
            }
            targets.Add((current, p.Value, label));
        }
        return targets;
    }

    /// <summary>One entry of "overrides": the same keys as an object, but no "prefab" or "overrides" of its own.</summary>
    private void ApplyOverride(SceneObject target, JsonElement node, string label)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Fail(target.Path, label, ContentValues.Expected("an object", node).Message);
        var keys = NodeKeys.Scan(node);
        if (keys.Unknown != null) throw Fail(target.Path, label + "." + keys.Unknown, $"unknown key; an override has {string.Join(", ", NodeKeys.All.Take(NodeKeys.Prefab))}");
        if (keys.Duplicate != null) throw Fail(target.Path, label + "." + keys.Duplicate, "given twice");
        int nested = keys.FirstOf(NodeKeys.Prefab, NodeKeys.Overrides);
        if (nested >= 0) throw Fail(target.Path, label + "." + NodeKeys.All[nested], "an override cannot place a prefab; add a child instead");
        if (keys.Has(NodeKeys.Name)) target.Name = ReadName(keys[NodeKeys.Name], target.Path);
        ApplyCommon(target, keys, existing: true);
        if (keys.Has(NodeKeys.Children)) ReadChildren(target, keys[NodeKeys.Children]);
    }
}
