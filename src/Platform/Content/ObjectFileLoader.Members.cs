/*
 * Runs the second pass of a load and the prefab overrides of the first. AssignMembers goes through
 * the components queued by ReadComponents and hands each member's JSON to its slot's reader
 * together with this loader, so that a reference can come back in through ResolveReference, which
 * finds the object with FindPath and FindChild. That pass relies on the file's objects being built
 * and named, because the name tables in _childNames are kept once made. FindOverrideTargets and
 * ApplyOverride serve ReadNode instead: the first turns paths into objects, the second then
 * changes those objects.
 */
using System.Reflection;
using System.Text.Json;

namespace CannonClash.Platform;

internal sealed partial class ObjectFileLoader
{
    private const int ManyChildren = 16; // parents with more children get a name table for reference look-ups
    /// <summary>
    /// Scratch space shared by all components of the load, indexed by slot. It only ever grows, so
    /// just the first slots.Count entries mean anything for the current component.
    /// </summary>
    private bool[] _membersSeen = new bool[32];
    /// <summary>
    /// Keyed by the parent object, or by the _roots list itself for the roots. A table is not
    /// refreshed after it is built, so names and children must stay as they are once references are
    /// being resolved.
    /// </summary>
    private Dictionary<object, Dictionary<string, SceneObject?>>? _childNames;

    /// <summary>The second pass: every component's members, in file order.</summary>
    private void AssignMembers()
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            // The same index arithmetic as AddPending: entry 600 sits in chunk 1 at slot 88.
            var (component, node, owner) = _pending[i / PendingChunk][i % PendingChunk];
            var type = component.GetType();
            var slots = Library.DataMembersOf(type);
            // Nothing needs copying into the larger array, since the marks start afresh for this
            // component anyway.
            if (_membersSeen.Length < slots.Count) _membersSeen = new bool[slots.Count];
            Array.Clear(_membersSeen, 0, slots.Count);
            foreach (var p in node.EnumerateObject())
            {
                // The node is the whole component entry, so it still holds the keys that
                // ReadComponents has dealt with and that are no members.
                if (MemberTable.IsComponentKey(p)) continue;
                var slot = slots.Find(p, out int index);
                if (slot == null)
                {
                    var close = Names.Closest(p.Name, slots.Names);
                    throw Fail(owner.Path, type.Name + "." + p.Name,
                        $"unknown member{(close != null ? $" (did you mean \"{close}\"?)" : "")}; {type.Name} has {Names.List(slots.Names)}");
                }
                // A JSON object may repeat a key and the enumeration yields both, so without this
                // mark the later value would silently replace the earlier one.
                if (_membersSeen[index]) throw Fail(owner.Path, type.Name + "." + p.Name, "given twice");
                _membersSeen[index] = true;
                var name = slot.Member.Name;
                object? value;
                try
                {
                    // A reader knows the value but not whose it is. The catches below add the
                    // file, object path and member, and ex.Where narrows the place down inside the
                    // member's value.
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
                    // A setter that throws arrives wrapped in a TargetInvocationException when
                    // called by reflection, which is why the message prefers the inner exception.
                    // Exceptions outside the filter pass through unchanged.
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
        // Null means "not seen yet" for both strings. The check for a JSON string comes before
        // GetString, so a key that was read leaves a non-null value and the same variables also
        // reveal a key given twice.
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
        // These two are answered from the object itself, without a component search, so naming a
        // component would make no sense here.
        if (target == typeof(SceneObject) || target == typeof(Transform))
        {
            if (componentName != null) throw new ContentValueException($"a {target.Name} member takes the object itself; leave out \"component\"");
            return target == typeof(Transform) ? obj.Transform : obj;
        }
        // Interfaces are let through because a component may implement one. No component could be
        // assigned to any other type outside the Component family.
        if (!typeof(Component).IsAssignableFrom(target) && !target.IsInterface)
            throw new ContentValueException($"expected {ContentLibrary.Article(target.Name)}, got a reference to an object");
        // Without "component" the member's own type is searched for. With it the search narrows to
        // the named type, which must fit the member: a Collider member may name "BoxCollider" to
        // pick that kind.
        var wanted = target;
        if (componentName != null)
        {
            wanted = (Library.Types.Find(componentName, out var problem) ?? throw new ContentValueException(problem!)).Type;
            if (!target.IsAssignableFrom(wanted)) throw new ContentValueException($"a {wanted.Name} is not {ContentLibrary.Article(target.Name)}");
        }
        return obj.GetComponent(wanted) ?? throw new ContentValueException(
            $"\"{path}\" has no {wanted.Name} (it has {Names.List(obj.Components.Select(c => c.GetType().Name))})");
    }

    /// <summary>
    /// The one object of this file at <paramref name="path"/>: names from a root, joined by '/'. Every step must
    /// name exactly one object.
    /// </summary>
    private SceneObject FindPath(string path)
    {
        // A null current stands for the level above the roots. For "Level/Grounds/G1" the slashes
        // are at 5 and 13, so start goes 0, 6, 14 and the names are "Level", "Grounds" and "G1";
        // with no slash left, the last match is returned. A trailing slash puts start at
        // path.Length, which IndexOf and AsSpan both accept, and gives an empty name that ReadName
        // lets no object have.
        SceneObject? current = null;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            var name = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            var next = FindChild(current, name, out bool several);
            var upTo = slash < 0 ? path : path[..slash];
            if (several) throw new ContentValueException($"\"{upTo}\" names more than one object; give them different names");
            if (next == null)
            {
                if (current == null) throw new ContentValueException($"no object \"{path}\" in this file (its roots: {Names.List(_roots.Select(r => r.Name))})");
                // The slash before the failing step is at start - 1, so the cut leaves the path of
                // the last object found: if "Grounds" is missing above, start is 6 and the message
                // lists the children of "Level". Since current is set, start is above 0.
                throw new ContentValueException($"no object \"{path}\" in this file ({ChildrenOf(current, path[..(start - 1)])})");
            }
            if (slash < 0) return next;
            current = next;
            start = slash + 1;
        }
    }

    /// <summary>The child of <paramref name="parent"/> (a root when null) called <paramref name="name"/>, if exactly one.</summary>
    private SceneObject? FindChild(SceneObject? parent, ReadOnlySpan<char> name, out bool several)
    {
        // A null result has two meanings: with several false there is no such child, with several
        // true there is more than one. Callers must look at several first.
        several = false;
        int count = parent == null ? _roots.Count : parent.Transform.ChildCount;
        // 16 children are still scanned one by one; from 17 on the table is used.
        if (count > ManyChildren)
        {
            var byName = NamesOf(parent);
            // The look-up by span avoids making a string of each path step. It needs a comparer
            // that supports spans, as StringComparer.Ordinal does; another kind could make
            // GetAlternateLookup throw.
            if (!byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var found)) return null;
            several = found == null;
            return found;
        }
        SceneObject? match = null;
        for (int i = 0; i < count; i++)
        {
            var child = parent == null ? _roots[i] : parent.Transform.GetChild(i).SceneObject;
            if (!name.SequenceEqual(child.Name)) continue;
            // The scan goes on after the first match just to learn whether there is a second.
            if (match != null)
            {
                several = true;
                return null;
            }
            match = child;
        }
        return match;
    }

    /// <summary>A name table of the children of a parent with many (null value: a name used twice), built once.</summary>
    private Dictionary<string, SceneObject?> NamesOf(SceneObject? parent)
    {
        _childNames ??= new Dictionary<object, Dictionary<string, SceneObject?>>(ReferenceEqualityComparer.Instance);
        // A dictionary key cannot be null, so the roots list stands in for the missing parent.
        // Keys are compared by identity, which keeps two objects apart even if they should count
        // as equal.
        var key = (object?)parent ?? _roots;
        if (_childNames.TryGetValue(key, out var table)) return table;
        table = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        int count = parent == null ? _roots.Count : parent.Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = parent == null ? _roots[i] : parent.Transform.GetChild(i).SceneObject;
            // ContainsKey is also true for a name already set to null, so a third use keeps it
            // null: names A, B, A, A leave B with its object and A with null.
            table[child.Name] = table.ContainsKey(child.Name) ? null : child;
        }
        _childNames[key] = table;
        return table;
    }

    /// <summary>"\"X\" has A, B" or "\"X\" has no children", for messages.</summary>
    private static string ChildrenOf(SceneObject obj, string? shownAs = null)
    {
        var t = obj.Transform;
        var label = "\"" + (shownAs ?? obj.Name) + "\"";
        if (t.ChildCount == 0) return label + " has no children";
        return label + " has " + Names.List(Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));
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
        // Compares the paths as written, before any of them is followed.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in overrides.EnumerateObject())
        {
            var label = $"overrides[\"{p.Name}\"]";
            if (!seen.Add(p.Name)) throw Fail(instance.Path, label, "given twice");
            if (p.Name.Length == 0) throw Fail(instance.Path, label, "an empty path; set the instance's root with the instance's own keys");
            var current = instance;
            // Steps start below the instance, so the path leaves out the instance's own name. An
            // empty step, as in "a//b", finds no child and ends in the "no object" message.
            foreach (var part in p.Name.Split('/'))
            {
                SceneObject? next = null;
                int matches = 0;
                for (int i = 0; i < current.Transform.ChildCount; i++)
                {
                    var child = current.Transform.GetChild(i).SceneObject;
                    if (child.Name != part) continue;
                    next ??= child;
                    // Counts on after the second match so that the message can give the full
                    // number.
                    matches++;
                }
                if (matches > 1) throw Fail(instance.Path, label, $"\"{part}\" names {matches} children of \"{current.Name}\"");
                if (next == null)
                {
                    throw Fail(instance.Path, label, $"the prefab has no object \"{p.Name}\" ({ChildrenOf(current)})");
                }
                current = next;
            }
            // Keeps the object rather than its path, so an override that renames a parent does not
            // disturb the others.
            targets.Add((current, p.Value, label));
        }
        return targets;
    }

    /// <summary>One entry of "overrides": the same keys as an object, but no "prefab" or "overrides" of its own.</summary>
    private void ApplyOverride(SceneObject target, JsonElement node, string label)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Fail(target.Path, label, ContentValues.Expected("an object", node).Message);
        var keys = NodeKeys.Scan(node);
        // The list of allowed keys is cut off at the index of "prefab", so it is right only while
        // the keys an override may have come before that one in NodeKeys.All.
        if (keys.Unknown != null) throw Fail(target.Path, label + "." + keys.Unknown, $"unknown key; an override has {string.Join(", ", NodeKeys.All.Take(NodeKeys.Prefab))}");
        if (keys.Duplicate != null) throw Fail(target.Path, label + "." + keys.Duplicate, "given twice");
        int nested = keys.FirstOf(NodeKeys.Prefab, NodeKeys.Overrides);
        if (nested >= 0) throw Fail(target.Path, label + "." + NodeKeys.All[nested], "an override cannot place a prefab; add a child instead");
        // ApplyCommon does not touch the name, so it is set here, under the same rules as any
        // other object name.
        if (keys.Has(NodeKeys.Name)) target.Name = ReadName(keys[NodeKeys.Name], target.Path);
        ApplyCommon(target, keys, existing: true);
        // These become new objects beside the children the prefab already gave the target;
        // existing ones are changed through override paths of their own.
        if (keys.Has(NodeKeys.Children)) ReadChildren(target, keys[NodeKeys.Children]);
    }
}
