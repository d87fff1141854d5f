using System.Reflection;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// Loads the content folder: the build's scene list (build.json), scene files, prefabs (template object trees,
/// loaded detached) and other assets by name ("materials/player", "meshes/Cube"). Component types are found only
/// in the registered assemblies; files are read only inside the content folder. Assets are loaded once and shared
/// by every scene that names them. Any fault stops the load with one <see cref="ContentException"/>, before
/// anything of it is used. Use it from the main thread.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>The name of the build's scene list, at the top of the content folder.</summary>
    public const string BuildFileName = "build.json";

    /// <summary>The folder whose files are scenes (checked as such by <see cref="ContentValidator"/>).</summary>
    public const string SceneFolder = "scenes";

    /// <summary>The asset kind of prefabs (template object trees).</summary>
    public const string PrefabKind = "prefabs";

    /// <summary>The asset kind of the built-in meshes ("meshes/Cube", ..., and those a game registers: <see cref="BuiltInMeshes"/>).</summary>
    public const string MeshKindName = "meshes";

    /// <summary>The asset kind of materials: files of <see cref="Material"/> members ("Color", "Unlit").</summary>
    public const string MaterialKind = "materials";

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly string _displayRoot;
    private readonly Dictionary<string, AssetKind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _loading = new();
    private readonly Dictionary<Type, MemberTable> _members = new();
    private readonly Dictionary<Type, Func<JsonElement, object?>> _valueTypes = new();

    /// <summary>
    /// A library over the folder <paramref name="contentDirectory"/>. Component types are looked up in this
    /// engine's assembly and in <paramref name="componentAssemblies"/> (the game's). Prefabs, materials and the
    /// built-in meshes are registered already; register any other asset kinds before loading.
    /// </summary>
    public ContentLibrary(string contentDirectory, params IEnumerable<Assembly> componentAssemblies)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory).TrimEnd(Path.DirectorySeparatorChar);
        if (ContentDirectory.Length == 0) ContentDirectory = Path.DirectorySeparatorChar.ToString();
        RealContentDirectory = ContentPaths.RealPath(ContentDirectory, 0);
        _displayRoot = Path.GetFileName(ContentDirectory) is { Length: > 0 } n ? n : "content";
        Types = new ComponentTypes();
        Readers = new ValueReaders(IsAssetType);
        Types.Register(typeof(Component).Assembly);
        foreach (var a in componentAssemblies) RegisterComponentAssembly(a);
        RegisterAssetType(PrefabKind, ObjectFileLoader.LoadPrefab);
        RegisterBuiltInAssets(MeshKindName, BuiltInMeshes.Find, BuiltInMeshes.Names);
        RegisterAssetType(MaterialKind, LoadMaterial);
    }

    /// <summary>The content folder (absolute).</summary>
    public string ContentDirectory { get; }

    /// <summary>The content folder with every link followed: files must lie inside it.</summary>
    internal string RealContentDirectory { get; }

    internal ComponentTypes Types { get; }

    internal ValueReaders Readers { get; }

    /// <summary>The registered asset kinds, e.g. "materials", "meshes", "prefabs".</summary>
    public IReadOnlyCollection<string> AssetKinds => _kinds.Keys;

    /// <summary>The assemblies whose component types files may name.</summary>
    public IReadOnlyCollection<Assembly> ComponentAssemblies => Types.Assemblies;

    /// <summary>
    /// Lets files name the component types of <paramref name="assembly"/>, and checks scenes against the
    /// requirements it names (<see cref="SceneRequirementAttribute"/>).
    /// </summary>
    public void RegisterComponentAssembly(Assembly assembly)
    {
        Types.Register(assembly);
        AddRequirementsOf(assembly);
    }

    /// <summary>
    /// Registers the asset kind <paramref name="kind"/>: "kind/name" means the file "kind/name.json" of the
    /// content folder, turned into a <typeparamref name="T"/> by <paramref name="load"/> the first time it is named.
    /// </summary>
    public void RegisterAssetType<T>(string kind, Func<AssetFile, T> load) where T : class =>
        AddKind(new AssetKind(CheckKind(kind), typeof(T), f => load(f), null, null));

    /// <summary>
    /// Registers the asset kind <paramref name="kind"/> whose assets are built in: "kind/name" is
    /// <paramref name="find"/>(name), which returns null for an unknown name. No file is read.
    /// </summary>
    public void RegisterBuiltInAssets<T>(string kind, Func<string, T?> find, Func<IEnumerable<string>>? names = null) where T : class =>
        AddKind(new AssetKind(CheckKind(kind), typeof(T), null, n => find(n), names));

    /// <summary>
    /// Registers a kind of plain data assets: each file is an object of <typeparamref name="T"/>'s public fields
    /// and settable properties by name (see <see cref="AssetFile.Populate"/>).
    /// </summary>
    public void RegisterDataAsset<T>(string kind) where T : class, new() =>
        RegisterAssetType(kind, file =>
        {
            var asset = new T();
            file.Populate(asset);
            return asset;
        });

    /// <summary>
    /// Lets members of type <typeparamref name="T"/> be read by <paramref name="parse"/>, replacing the built-in
    /// form if there is one. The parser throws <see cref="FormatException"/> for a bad value.
    /// </summary>
    public void RegisterValueType<T>(Func<JsonElement, T> parse)
    {
        _valueTypes[typeof(T)] = v => parse(v);
        Readers.RegisterCustom(typeof(T), v => parse(v));
        _members.Clear();
    }

    /// <summary>
    /// Reads content/build.json, <c>{"scenes": ["scenes/start.json", "scenes/level1.json", ...]}</c>, and returns
    /// its scenes in order (index 0 is the start-up scene). Each scene file is checked to exist here and is
    /// loaded when the engine loads the scene.
    /// </summary>
    public IReadOnlyList<FileScene> LoadBuild()
    {
        var display = DisplayPath(BuildFileName);
        using var doc = ReadJson(BuildFileName);
        var root = doc.Root;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(display, null, null, $"expected {{\"scenes\": [...]}}, got {ContentValues.Describe(root)}");
        JsonElement scenes = default;
        bool found = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.NameEquals("scenes"u8) && !found)
            {
                scenes = p.Value;
                found = true;
            }
            else throw new ContentException(display, null, p.Name, found && p.NameEquals("scenes"u8) ? "given twice" : "unknown key (the build file has only \"scenes\")");
        }
        if (!found) throw new ContentException(display, null, "scenes", "missing: list the scene files in build order");
        if (scenes.ValueKind != JsonValueKind.Array || scenes.GetArrayLength() == 0)
            throw new ContentException(display, null, "scenes", $"expected a non-empty array of scene files, got {ContentValues.Describe(scenes)}");
        var list = new List<FileScene>();
        int i = 0;
        foreach (var e in scenes.EnumerateArray())
        {
            var member = $"scenes[{i++}]";
            if (e.ValueKind != JsonValueKind.String) throw new ContentException(display, null, member, ContentValues.Expected("a scene file path", e).Message);
            var path = e.GetString()!;
            if (!path.EndsWith(".json", StringComparison.Ordinal)) throw new ContentException(display, null, member, $"\"{path}\" is not a .json file");
            string full;
            try
            {
                full = ResolveFile(path);
            }
            catch (ContentPathException ex)
            {
                throw new ContentException(display, null, member, ex.Message);
            }
            if (!File.Exists(full)) throw new ContentException(display, null, member, $"no scene file {DisplayPath(path)}");
            list.Add(new FileScene(this, path));
        }
        RememberBuild(list);
        return list;
    }

    /// <summary>
    /// Shorthand for the executable: a library over <paramref name="contentDirectory"/> with the component types of
    /// <paramref name="componentAssemblies"/>, and its build's scenes, ready for <see cref="SceneManager.SetBuild"/>.
    /// </summary>
    public static IReadOnlyList<ISceneSource> LoadBuild(string contentDirectory, params IEnumerable<Assembly> componentAssemblies) =>
        new ContentLibrary(contentDirectory, componentAssemblies).LoadBuild();

    /// <summary>
    /// Loads the scene file <paramref name="path"/> (relative to the content folder) as detached root objects,
    /// fully built and checked; nothing runs on them until they are placed in a live scene.
    /// </summary>
    public IReadOnlyList<SceneObject> LoadSceneObjects(string path) => ObjectFileLoader.LoadScene(this, path);

    /// <summary>
    /// The prefab <paramref name="name"/> ("prefabs/ball", or just "ball") as a detached template, shared by every
    /// user: copy it with <see cref="Engine.Instantiate(SceneObject, Transform?)"/>, do not change it.
    /// </summary>
    public SceneObject LoadPrefab(string name) =>
        LoadAsset<SceneObject>(name.StartsWith(PrefabKind + "/", StringComparison.Ordinal) ? name : PrefabKind + "/" + name);

    /// <summary>Forgets every loaded asset, so the next use reads its file again (for editing while the game runs).</summary>
    public void ClearCache() => _assets.Clear();

    /// <summary>The file as messages name it: the content folder's own name, then the path inside it.</summary>
    internal string DisplayPath(string relative) => _displayRoot + "/" + relative;

    /// <summary>The absolute path of a content-relative path; throws <see cref="ContentPathException"/> when refused.</summary>
    internal string ResolveFile(string relative) => ContentPaths.Resolve(ContentDirectory, RealContentDirectory, relative);

    /// <summary>
    /// Reads and parses <paramref name="relative"/>; any failure is a <see cref="ContentException"/> naming the file.
    /// The text is read into a pooled buffer, which goes back to the pool when the document is disposed.
    /// </summary>
    internal ContentDocument ReadJson(string relative)
    {
        var display = DisplayPath(relative);
        byte[] buffer;
        int length;
        try
        {
            (buffer, length) = ContentDocument.ReadFile(ResolveFile(relative), ContentLimits.MaxFileBytes);
        }
        catch (ContentTooLargeException ex)
        {
            throw new ContentException(display, null, null, $"the file has {ex.Size:N0} bytes; a content file may have at most {ContentLimits.MaxFileBytes:N0} (16 MiB): split the level, or place repeated parts as prefabs");
        }
        catch (ContentPathException ex)
        {
            throw new ContentException(display, null, null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, null, null, ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : $"cannot read the file: {ex.Message}", ex);
        }
        var text = buffer.AsMemory(0, length);
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (ContentLimits.FindInvalidUtf8(text.Span) is { } bad)
        {
            ContentDocument.Return(buffer);
            throw new ContentException(display, null, null, $"not UTF-8 text: the first invalid byte is at {bad}; save the file as UTF-8");
        }
        try
        {
            return new ContentDocument(JsonDocument.Parse(text, JsonOptions), buffer);
        }
        catch (JsonException ex)
        {
            ContentDocument.Return(buffer);
            var message = ex.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            var where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: " : "";
            throw new ContentException(display, null, null, $"invalid JSON: {where}{message}", ex);
        }
    }

    /// <summary>The members that files may set on <paramref name="type"/>, by name, with their readers.</summary>
    internal MemberTable DataMembersOf(Type type)
    {
        if (_members.TryGetValue(type, out var table)) return table;
        table = new MemberTable(DataMembers.Of(type).Select(m => new MemberSlot(m, Readers.For(m.Type))));
        _members[type] = table;
        return table;
    }

    /// <summary>A library with the same folder and registrations and nothing loaded yet.</summary>
    internal ContentLibrary CreateFresh()
    {
        var fresh = new ContentLibrary(ContentDirectory, Types.Assemblies);
        foreach (var kind in _kinds.Values) fresh.AddKind(kind);
        CopyRequirementsTo(fresh);
        foreach (var (type, parse) in _valueTypes)
        {
            fresh._valueTypes[type] = parse;
            fresh.Readers.RegisterCustom(type, parse);
        }
        return fresh;
    }

    /// <summary>A material file; the material is named after its file unless the file says otherwise.</summary>
    private static Material LoadMaterial(AssetFile file)
    {
        var material = new Material { Name = file.Name[(file.Name.IndexOf('/', StringComparison.Ordinal) + 1)..] };
        file.Populate(material);
        return material;
    }

    private static string CheckKind(string kind)
    {
        if (string.IsNullOrEmpty(kind) || kind.Contains('/', StringComparison.Ordinal) || ContentPaths.CheckSyntax(kind) != null)
            throw new ArgumentException($"\"{kind}\" cannot name an asset kind: use one plain folder name.", nameof(kind));
        return kind;
    }

    private void AddKind(AssetKind kind)
    {
        _kinds[kind.Name] = kind;
        Readers.Invalidate();
        _members.Clear();
    }

    private bool IsAssetType(Type type)
    {
        foreach (var k in _kinds.Values)
            if (type.IsAssignableFrom(k.Type)) return true;
        return false;
    }
}
