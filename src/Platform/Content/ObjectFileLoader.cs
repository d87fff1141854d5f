/*
 * Turns the JSON of one scene or prefab file into a tree of objects. LoadScene and LoadPrefab each
 * make a fresh loader, call ReadNode for the top objects, then AssignMembers, then ObjectChecks,
 * and that order matters because each step needs the result of the one before. ReadNode and
 * ReadChildren call each other down the tree, while ReadComponents creates or finds components and
 * queues their JSON in _pending for the second pass. Faults in values are rethrown through Fail,
 * which adds the file and the place in it.
 */
using System.Reflection;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// Loads one scene or prefab file into detached objects, in two passes over the parsed JSON: the first builds
/// every object (plain ones, and copies of prefabs with their overrides) and creates every component; the second
/// sets the components' members, when every object of the file exists and references by path can be resolved.
/// The first fault throws a <see cref="ContentException"/>; the half-built objects are then simply dropped.
/// </summary>
internal sealed partial class ObjectFileLoader : IContentScope
{
    private readonly string _display;
    /// <summary>
    /// Filled by ReadNode itself, for prefab files too, where it holds the one top object.
    /// Reference paths therefore start with that object's name.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// That makes 20,480 bytes a chunk, well under the 85,000 at which arrays go to the
    /// large-object heap.
    /// </summary>
    private const int PendingChunk = 512; // 512 entries of 40 bytes keep each chunk off the large-object heap
    private readonly List<PendingComponent[]> _pending = new();
    /// <summary>
    /// Counts the entries over all chunks. The last chunk is usually part empty, so loops must stop
    /// at this count and not at the chunks' ends.
    /// </summary>
    private int _pendingCount;
    /// <summary>
    /// Scratch list of ReadComponents, cleared at its start. One list is enough because a node's
    /// components are finished before its children are read.
    /// </summary>
    private readonly List<Type> _typesSeen = new();
    private readonly List<(string Name, ComponentDescriptor Type)> _typeNames = new(); // the types this file named so far

    /// <summary>
    /// The lists and counters are not reset anywhere between files, so a loader serves a single
    /// load.
    /// </summary>
    private ObjectFileLoader(ContentLibrary library, string display)
    {
        Library = library;
        _display = display;
    }

    public ContentLibrary Library { get; }

    /// <summary>
    /// Node still points into the parsed document, so the document must stay open until
    /// AssignMembers has read it.
    /// </summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Node, SceneObject Owner);

    /// <summary>Loads the scene file <paramref name="relative"/>: <c>{"objects": [ ...root objects... ]}</c>.</summary>
    public static IReadOnlyList<SceneObject> LoadScene(ContentLibrary library, string relative)
    {
        // The document is disposed on return, which is late enough: by then the second pass has
        // read the queued nodes, and the returned objects come from both passes complete.
        using var doc = library.ReadJson(relative);
        var loader = new ObjectFileLoader(library, library.DisplayPath(relative));
        var top = doc.Root;
        if (top.ValueKind != JsonValueKind.Object) throw loader.Fail(null, null, $"expected {{\"objects\": [...]}}, got {ContentValues.Describe(top)}");
        JsonElement objects = default;
        bool found = false;
        foreach (var p in top.EnumerateObject())
        {
            if (!p.NameEquals("objects"u8)) throw loader.Fail(null, p.Name, "unknown key (a scene file has only \"objects\")");
            if (found) throw loader.Fail(null, "objects", "given twice");
            objects = p.Value;
            found = true;
        }
        if (!found) throw loader.Fail(null, "objects", "missing: a scene file is {\"objects\": [...]}");
        if (objects.ValueKind != JsonValueKind.Array) throw loader.Fail(null, "objects", ContentValues.Expected("an array of objects", objects).Message);
        loader._roots.EnsureCapacity(objects.GetArrayLength());
        int i = 0;
        // ReadNode adds each root to _roots itself, so its result is not needed here. The index
        // only serves messages about objects without a usable name.
        foreach (var node in objects.EnumerateArray()) loader.ReadNode(node, null, i++);
        loader.AssignMembers();
        // Has to follow AssignMembers, since collider sizes and required members are themselves
        // members and hold their file values only now.
        ObjectChecks.Check(loader._display, loader._roots, requiredMembers: true);
        library.CheckSceneRequirements(loader._display, relative, loader._roots);
        return loader._roots;
    }

    /// <summary>Loads a prefab file: one object node (which may itself place another prefab, as a variant of it).</summary>
    public static SceneObject LoadPrefab(AssetFile file)
    {
        var loader = new ObjectFileLoader(file.Library, file.DisplayPath);
        // With no parent and index -1, Locator shows the object as "(top)" while its name is
        // unknown.
        var root = loader.ReadNode(file.Root, null, -1);
        loader.AssignMembers();
        ObjectChecks.Check(loader._display, [root], requiredMembers: false);
        return root;
    }

    /// <summary>
    /// Builds the object of <paramref name="node"/>, the <paramref name="index"/>-th child of
    /// <paramref name="parent"/> (or of the file's root list; -1 for a prefab file's one object).
    /// </summary>
    private SceneObject ReadNode(JsonElement node, SceneObject? parent, int index)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Fail(parent?.Path, Locator(parent, index), ContentValues.Expected("an object", node).Message);
        var keys = NodeKeys.Scan(node);
        // Read first because both branches need it. Other faults in the keys wait until the object
        // is in the tree and can be named by its path.
        string? name = keys.Has(NodeKeys.Name) ? ReadName(keys[NodeKeys.Name], parent, index) : null;
        bool instance = keys.Has(NodeKeys.Prefab);
        SceneObject obj;
        if (instance)
        {
            // Names, overrides and children go onto a copy, not onto the loaded template. An
            // instance without a "name" keeps the one from the prefab.
            obj = ObjectCopier.Copy(Template(keys[NodeKeys.Prefab], PathOf(parent, name ?? Locator(parent, index))));
            if (name != null) obj.Name = name;
        }
        else
        {
            if (name == null) throw Fail(PathOf(parent, Locator(parent, index)), "name", "missing: every object needs a name");
            obj = new SceneObject(name);
        }
        // Attached before anything else is read, so that obj.Path in the messages below includes
        // the parents.
        if (parent == null) _roots.Add(obj);
        else obj.Transform.SetParent(parent.Transform, false);

        if (keys.Unknown != null)
        {
            var close = Names.Closest(keys.Unknown, NodeKeys.All);
            throw Fail(obj.Path, keys.Unknown, $"unknown key{(close != null ? $" (did you mean \"{close}\"?)" : "")}; an object has {string.Join(", ", NodeKeys.All)}");
        }
        if (keys.Duplicate != null) throw Fail(obj.Path, keys.Duplicate, "given twice");
        if (!instance && keys.Has(NodeKeys.Overrides)) throw Fail(obj.Path, "overrides", "only a prefab instance has overrides (add \"prefab\")");

        // The order counts. Targets are looked up while the copy has just the prefab's children
        // and names; the instance's own keys come next, then the overrides, and the added children
        // last. An override path therefore cannot reach a child that this node adds.
        var overrides = instance && keys.Has(NodeKeys.Overrides) ? FindOverrideTargets(obj, keys[NodeKeys.Overrides]) : null;
        ApplyCommon(obj, keys, existing: instance);
        if (overrides != null)
            foreach (var (target, overrideNode, key) in overrides) ApplyOverride(target, overrideNode, key);
        if (keys.Has(NodeKeys.Children)) ReadChildren(obj, keys[NodeKeys.Children]);
        return obj;
    }

    /// <summary>
    /// Children are attached in file order, each with its whole subtree before the next one starts.
    /// </summary>
    private void ReadChildren(SceneObject obj, JsonElement children)
    {
        if (children.ValueKind != JsonValueKind.Array) throw Fail(obj.Path, "children", ContentValues.Expected("an array of objects", children).Message);
        int i = 0;
        foreach (var child in children.EnumerateArray()) ReadNode(child, obj, i++);
    }

    /// <summary>Name, tag, layer, active flag, local pose and components of a node, onto <paramref name="obj"/>.</summary>
    private void ApplyCommon(SceneObject obj, NodeKeys keys, bool existing)
    {
        // A key that is absent leaves its value alone: a new object keeps its defaults and a
        // prefab copy keeps what the prefab set. The name is left to the callers, and existing
        // matters to ReadComponents alone.
        if (keys.Has(NodeKeys.Tag))
        {
            var tag = keys[NodeKeys.Tag];
            if (tag.ValueKind != JsonValueKind.String || tag.GetString()!.Length == 0) throw Fail(obj.Path, "tag", ContentValues.Expected("a tag name", tag).Message);
            obj.Tag = tag.GetString()!;
        }
        if (keys.Has(NodeKeys.Layer))
        {
            var layer = keys[NodeKeys.Layer];
            // The kind is tested first because TryGetInt32 throws on anything but a number. For
            // numbers it returns false on a fraction such as 2.5 or a value too large for an int;
            // 31 passes and 32 is refused.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out int l) || l < 0 || l > 31)
                throw Fail(obj.Path, "layer", ContentValues.Expected("a layer from 0 to 31", layer).Message);
            obj.Layer = l;
        }
        if (keys.Has(NodeKeys.Active))
        {
            var active = keys[NodeKeys.Active];
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(obj.Path, "active", ContentValues.Expected("true or false", active).Message);
            obj.SetActiveSilently(active.ValueKind == JsonValueKind.True);
        }
        var t = obj.Transform;
        if (keys.Has(NodeKeys.Position)) t.LocalPosition = Pose(obj, "position", keys[NodeKeys.Position], ContentValues.ReadVector3);
        if (keys.Has(NodeKeys.Rotation)) t.LocalRotation = Pose(obj, "rotation", keys[NodeKeys.Rotation], ContentValues.ReadRotation);
        if (keys.Has(NodeKeys.Scale)) t.LocalScale = Pose(obj, "scale", keys[NodeKeys.Scale], ReadScale);
        if (keys.Has(NodeKeys.Components)) ReadComponents(obj, keys[NodeKeys.Components], existing);
    }

    /// <summary>
    /// Runs a value reader and gives its exceptions the object's path and the key. ex.Where, if the
    /// reader supplies it, follows the key to point inside the value.
    /// </summary>
    private T Pose<T>(SceneObject obj, string key, JsonElement value, Func<JsonElement, T> read)
    {
        try
        {
            return read(value);
        }
        catch (ContentValueException ex)
        {
            throw Fail(obj.Path, key + ex.Where, ex.Message);
        }
        catch (FormatException ex)
        {
            throw Fail(obj.Path, key, ex.Message);
        }
    }

    /// <summary>
    /// Creates the listed components. On an existing object (a prefab copy), the n-th entry of a type sets the
    /// members of the object's n-th component of exactly that type, and entries beyond those add new components.
    /// </summary>
    private void ReadComponents(SceneObject obj, JsonElement list, bool existing)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Fail(obj.Path, "components", ContentValues.Expected("an array of components", list).Message);
        // Taken before any entry is handled, so components added by this list are not mistaken for
        // ones the prefab brought along.
        int before = obj.Components.Count;
        _typesSeen.Clear();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // A copy for Label to capture: i has already moved on to the next entry. Label is a
            // function so that the text is built just when a fault needs it.
            int at = i++;
            string Label() => $"components[{at}]";
            if (entry.ValueKind != JsonValueKind.Object) throw Fail(obj.Path, Label(), ContentValues.Expected("an object such as {\"type\": \"BoxCollider\"}", entry).Message);
            JsonElement typeName = default;
            bool hasType = false;
            JsonElement enabled = default;
            bool hasEnabled = false;
            // Picks out the two keys needed to create the component. The others are not looked at
            // here; AssignMembers judges them when the component's type is known.
            foreach (var p in entry.EnumerateObject())
            {
                if (p.NameEquals("type"u8))
                {
                    if (hasType) throw Fail(obj.Path, Label() + ".type", "given twice");
                    if (p.Value.ValueKind != JsonValueKind.String) throw Fail(obj.Path, Label() + ".type", ContentValues.Expected("a component type name", p.Value).Message);
                    typeName = p.Value;
                    hasType = true;
                }
                else if (p.NameEquals("enabled"u8))
                {
                    if (hasEnabled) throw Fail(obj.Path, Label() + ".enabled", "given twice");
                    enabled = p.Value;
                    hasEnabled = true;
                }
            }
            if (!hasType) throw Fail(obj.Path, Label(), "missing \"type\": the component's type name");
            var descriptor = FindType(typeName) ?? throw Fail(obj.Path, Label(), _typeProblem!);
            var type = descriptor.Type;

            Component? component = null;
            if (existing)
            {
                // nth is the number of earlier entries of this type, and the loop skips that many
                // matches. If a copy has BoxCollider, Rigidbody, BoxCollider, the first
                // BoxCollider entry has nth 0 and takes component 0; the second has nth 1, which
                // component 0 lowers to 0, and takes component 2; a third finds none and creates a
                // new one.
                int nth = 0;
                foreach (var seen in _typesSeen)
                    if (seen == type) nth++;
                for (int c = 0; c < before && component == null; c++)
                {
                    if (obj.Components[c].GetType() != type) continue;
                    if (nth-- == 0) component = obj.Components[c];
                }
            }
            // Added after the count above, so that an entry does not count itself.
            _typesSeen.Add(type);
            if (component == null)
            {
                try
                {
                    component = descriptor.Create();
                }
                catch (TargetInvocationException ex)
                {
                    // A constructor run by reflection has its exception wrapped, so the inner
                    // message is the one that tells the reader something.
                    throw Fail(obj.Path, Label(), $"could not create {type.Name}: {ex.InnerException?.Message ?? ex.Message}", ex);
                }
                obj.AddComponent(component);
            }
            if (hasEnabled)
            {
                if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(obj.Path, type.Name + ".enabled", ContentValues.Expected("true or false", enabled).Message);
                // Set in the first pass already, unlike the other keys, because it needs no other
                // object to exist.
                component.Enabled = enabled.ValueKind == JsonValueKind.True;
            }
            // A component found on a prefab copy is queued like a new one. The second pass writes
            // just the members listed in the entry, so the rest keep the prefab's values.
            AddPending(new PendingComponent(component, entry, obj));
        }
    }

    /// <summary>
    /// Meaningful only straight after FindType has returned null; a hit among the known names
    /// leaves it as it was.
    /// </summary>
    private string? _typeProblem;

    /// <summary>
    /// The component type a file names, or null with <see cref="_typeProblem"/> saying why. A level names a few types
    /// many times over: the names already met are compared in place, without making a string of each.
    /// </summary>
    private ComponentDescriptor? FindType(JsonElement name)
    {
        foreach (var (known, type) in _typeNames)
            if (name.ValueEquals(known)) return type;
        var text = name.GetString()!;
        var found = Library.Types.Find(text, out _typeProblem);
        // Failed names are not kept, so a match in the loop above always has a type.
        if (found != null) _typeNames.Add((text, found));
        return found;
    }

    /// <summary>
    /// A new chunk starts whenever the count reaches a multiple of 512: entry 511 fills the first
    /// and entry 512 opens the second at slot 0. Growing this way never copies entries already
    /// stored.
    /// </summary>
    private void AddPending(in PendingComponent pending)
    {
        int slot = _pendingCount % PendingChunk;
        if (slot == 0) _pending.Add(new PendingComponent[PendingChunk]);
        _pending[^1][slot] = pending;
        _pendingCount++;
    }

    /// <summary>
    /// Takes the place as text because the object it is for does not exist yet.
    /// </summary>
    private SceneObject Template(JsonElement prefab, string where)
    {
        if (prefab.ValueKind != JsonValueKind.String) throw Fail(where, "prefab", ContentValues.Expected("a prefab name such as \"prefabs/ball\"", prefab).Message);
        var name = prefab.GetString()!;
        // The cast below relies on the name being that of a prefab, so other kinds of asset are
        // turned away before loading.
        if (!name.StartsWith(ContentLibrary.PrefabKind + "/", StringComparison.Ordinal))
            throw Fail(where, "prefab", $"\"{name}\" is not a prefab name: prefab names start with \"{ContentLibrary.PrefabKind}/\"");
        try
        {
            return (SceneObject)Library.LoadAssetCore(name);
        }
        catch (ContentValueException ex)
        {
            throw Fail(where, "prefab", ex.Message, ex.InnerException);
        }
        catch (ContentException ex)
        {
            // The prefab's own message is kept inside this one, so a fault deep in nested prefabs
            // shows the chain of files that led to it.
            throw Fail(where, "prefab", $"prefab \"{name}\" cannot be loaded: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Accepts a good name without building the path text, which only a message needs. Anything
    /// refused here goes to the overload below, which repeats the tests and throws, so the two must
    /// keep the same rules.
    /// </summary>
    private string ReadName(JsonElement value, SceneObject? parent, int index)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (text.Length > 0 && !text.Contains('/', StringComparison.Ordinal)) return text;
        }
        return ReadName(value, PathOf(parent, Locator(parent, index)));
    }

    /// <summary>
    /// Names must be non-empty and free of '/', because FindPath and the override paths split at
    /// that character.
    /// </summary>
    private string ReadName(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.String) throw Fail(where, "name", ContentValues.Expected("a name", value).Message);
        var name = value.GetString()!;
        if (name.Length == 0) throw Fail(where, "name", "a name cannot be empty");
        if (name.Contains('/', StringComparison.Ordinal)) throw Fail(where, "name", $"\"{name}\" has a '/', which separates names in object paths");
        return name;
    }

    /// <summary>
    /// A single number scales all axes alike: 2 becomes (2, 2, 2).
    /// </summary>
    private static System.Numerics.Vector3 ReadScale(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? new System.Numerics.Vector3(ContentValues.ReadFloat(value)) : ContentValues.ReadVector3(value);

    /// <summary>How messages name an object whose name is not known: its place in its list.</summary>
    private static string Locator(SceneObject? parent, int index) =>
        index < 0 ? "(top)" : parent == null ? $"objects[{index}]" : $"children[{index}]";

    /// <summary>
    /// Gives the path an object would have under this parent, for messages written before it is
    /// attached.
    /// </summary>
    private static string PathOf(SceneObject? parent, string name) => parent == null ? name : parent.Path + "/" + name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can place the throw inside
    /// expressions, as after a ?? operator.
    /// </summary>
    private ContentException Fail(string? objectPath, string? member, string detail, Exception? inner = null) =>
        new(_display, objectPath, member, detail, inner);
}
