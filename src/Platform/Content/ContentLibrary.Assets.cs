using System.Text.Json;

namespace CannonClash.Platform;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// The asset <paramref name="name"/> ("kind/name") as <typeparamref name="T"/>, loaded on first use and shared
    /// afterwards. A prefab may also be asked for as its root's transform or one of its root's components. Throws
    /// <see cref="ContentException"/> for an unknown kind, a missing or broken file, or a type that does not fit.
    /// </summary>
    public T LoadAsset<T>(string name) where T : class
    {
        try
        {
            return (T)Convert(LoadAssetCore(name), name, typeof(T));
        }
        catch (ContentValueException ex)
        {
            throw new ContentException(AssetDisplayPath(name), null, null, ex.Message, ex.InnerException);
        }
    }

    /// <summary>
    /// The value of an {"asset": "kind/name"} node for a member of type <paramref name="target"/>. A fault in the
    /// asset's own file comes out as a value fault that quotes that file's message.
    /// </summary>
    internal object ResolveAssetValue(JsonElement node, Type target)
    {
        string? name = null;
        foreach (var p in node.EnumerateObject())
        {
            if (p.NameEquals("asset"u8) && name == null)
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentValueException($"expected an asset name such as \"materials/player\", got {ContentValues.Describe(p.Value)}");
                name = p.Value.GetString()!;
            }
            else throw new ContentValueException($"unexpected key \"{p.Name}\" in an asset reference (it has only \"asset\")");
        }
        object asset;
        try
        {
            asset = LoadAssetCore(name!);
        }
        catch (ContentException ex)
        {
            throw new ContentValueException($"asset \"{name}\" cannot be loaded: {ex.Message}", "", ex);
        }
        return Convert(asset, name!, target);
    }

    /// <summary>
    /// Loads (or finds loaded) the asset <paramref name="name"/>. Throws <see cref="ContentValueException"/> when the
    /// name itself is at fault (syntax, unknown kind, no such asset, a prefab that contains itself), and
    /// <see cref="ContentException"/> when the asset's file is.
    /// </summary>
    internal object LoadAssetCore(string name)
    {
        if (_assets.TryGetValue(name, out var cached)) return cached;
        var syntax = ContentPaths.CheckSyntax(name);
        if (syntax != null) throw new ContentValueException($"bad asset name: {syntax}");
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0 || slash == name.Length - 1) throw new ContentValueException($"\"{name}\" is not an asset name: write \"kind/name\", with kind one of {Names.List(_kinds.Keys.Order(StringComparer.Ordinal))}");
        var kindName = name[..slash];
        var rest = name[(slash + 1)..];
        if (!_kinds.TryGetValue(kindName, out var kind))
        {
            var close = Names.Closest(kindName, _kinds.Keys);
            throw new ContentValueException($"unknown kind of asset \"{kindName}\"{(close != null ? $" (did you mean \"{close}\"?)" : "")}; kinds: {Names.List(_kinds.Keys.Order(StringComparer.Ordinal))}");
        }
        if (!kind.FromFile)
        {
            var builtIn = kind.Find!(rest) ?? throw new ContentValueException($"no built-in asset \"{name}\" (there are {Names.List((kind.BuiltInNames?.Invoke() ?? []).Select(n => kindName + "/" + n))})");
            _assets[name] = builtIn;
            return builtIn;
        }
        var relative = name + ".json";
        string full;
        try
        {
            full = ResolveFile(relative);
        }
        catch (ContentPathException ex)
        {
            throw new ContentValueException($"bad asset name: {ex.Message}");
        }
        if (!File.Exists(full)) throw new ContentValueException($"missing asset \"{name}\" (no file {DisplayPath(relative)})");
        if (_loading.Contains(name))
            throw new ContentValueException($"\"{name}\" contains itself: {string.Join(" -> ", _loading.SkipWhile(n => n != name))} -> {name}");
        _loading.Add(name);
        try
        {
            using var doc = ReadJson(relative);
            var file = new AssetFile(this, name, DisplayPath(relative), doc.Root);
            object asset;
            try
            {
                asset = kind.Load!(file);
            }
            catch (Exception ex) when (ex is not ContentException)
            {
                throw new ContentException(file.DisplayPath, null, null, $"the {kindName} loader failed: {ex.Message}", ex);
            }
            if (asset == null || !kind.Type.IsInstanceOfType(asset))
                throw new ContentException(file.DisplayPath, null, null, $"the {kindName} loader gave no {kind.Type.Name}");
            _assets[name] = asset;
            return asset;
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    /// <summary>The file that holds the asset <paramref name="name"/>, for messages.</summary>
    private string AssetDisplayPath(string name)
    {
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        bool file = slash > 0 && _kinds.TryGetValue(name[..slash], out var k) && k.FromFile && ContentPaths.CheckSyntax(name) == null;
        return file ? DisplayPath(name + ".json") : _displayRoot;
    }

    private static object Convert(object asset, string name, Type target)
    {
        if (target.IsInstanceOfType(asset)) return asset;
        if (asset is SceneObject prefab)
        {
            if (target == typeof(Transform)) return prefab.Transform;
            if (typeof(Component).IsAssignableFrom(target) || target.IsInterface)
                return prefab.GetComponent(target) ?? throw new ContentValueException($"prefab \"{name}\" has no {target.Name} on its root object \"{prefab.Name}\"");
        }
        throw new ContentValueException($"expected {Article(target.Name)}, got asset \"{name}\", {Article(asset.GetType().Name)}");
    }

    internal static string Article(string noun) => ("aeiouAEIOU".Contains(noun[0], StringComparison.Ordinal) ? "an " : "a ") + noun;
}
