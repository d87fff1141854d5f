using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// The parsed file of one asset, handed to the loader that <see cref="ContentLibrary.RegisterAssetType{T}"/>
/// registered. Valid only during that call: the JSON goes away when the loader returns.
/// </summary>
public sealed class AssetFile : IContentScope
{
    internal AssetFile(ContentLibrary library, string name, string displayPath, JsonElement root)
    {
        Library = library;
        Name = name;
        DisplayPath = displayPath;
        Root = root;
    }

    /// <summary>The library loading the asset (for assets that name other assets).</summary>
    public ContentLibrary Library { get; }

    /// <summary>The asset's name, e.g. "materials/player".</summary>
    public string Name { get; }

    /// <summary>The file as messages name it, e.g. "content/materials/player.json".</summary>
    public string DisplayPath { get; }

    /// <summary>The file's top-level JSON value.</summary>
    public JsonElement Root { get; }

    /// <summary>
    /// Sets the members of <paramref name="target"/> from the file's top-level object, by member name: public
    /// fields and settable properties, and those marked [LevelData]. Values take every form a component member
    /// takes except references to scene objects. Throws <see cref="ContentException"/> naming the file and member.
    /// </summary>
    public void Populate(object target)
    {
        var typeName = target.GetType().Name;
        if (Root.ValueKind != JsonValueKind.Object) throw Error(null, $"expected an object of {typeName} members, got {ContentValues.Describe(Root)}");
        var members = Library.DataMembersOf(target.GetType());
        var seen = new bool[members.Count];
        foreach (var p in Root.EnumerateObject())
        {
            var label = typeName + "." + p.Name;
            var slot = members.Find(p, out int index);
            if (slot == null)
            {
                var close = Names.Closest(p.Name, members.Names);
                throw Error(label, $"unknown member{(close != null ? $" (did you mean \"{close}\"?)" : "")}; {typeName} has {Names.List(members.Names)}");
            }
            if (seen[index]) throw Error(label, "given twice");
            seen[index] = true;
            object? value;
            try
            {
                value = slot.Reader(p.Value, this);
            }
            catch (ContentValueException ex)
            {
                throw Error(label + ex.Where, ex.Message, ex.InnerException);
            }
            catch (FormatException ex)
            {
                throw Error(label, ex.Message);
            }
            try
            {
                slot.Member.SetValue(target, value);
            }
            catch (Exception ex) when (ex is ArgumentException or System.Reflection.TargetInvocationException or InvalidOperationException)
            {
                throw Error(label, $"the value was refused: {(ex.InnerException ?? ex).Message}");
            }
        }
    }

    /// <summary>Reads one value of this file as <typeparamref name="T"/>; <paramref name="member"/> names it in messages.</summary>
    public T? Read<T>(JsonElement value, string member)
    {
        try
        {
            return (T?)Library.Readers.For(typeof(T))(value, this);
        }
        catch (ContentValueException ex)
        {
            throw Error(member + ex.Where, ex.Message, ex.InnerException);
        }
        catch (FormatException ex)
        {
            throw Error(member, ex.Message);
        }
    }

    /// <summary>An exception naming this file and <paramref name="member"/>, for the loader to throw.</summary>
    public ContentException Error(string? member, string detail, Exception? innerException = null) =>
        new(DisplayPath, null, member, detail, innerException);

    object IContentScope.ResolveReference(JsonElement node, Type target) =>
        throw new ContentValueException("an asset file cannot refer to scene objects; only scene and prefab files can");
}
