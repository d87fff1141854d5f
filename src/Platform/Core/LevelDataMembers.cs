using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>
/// One level-data member: a field or a settable property that files set by name and template copies carry over.
/// Members of class types go through reflection for their first <see cref="CompileAfter"/> reads (or writes), then
/// through a delegate compiled for them: a start touches hundreds of members a few times each, where compiling
/// every one would cost more than it saves, and the pools' copies use a few members thousands of times. Members of
/// structs always go through reflection, which writes into the boxed struct the readers fill. Both ways answer alike.
/// </summary>
public sealed class LevelDataMember
{
    /// <summary>Reads (and, apart, writes) of a member that go through reflection before it gets a compiled delegate.</summary>
    public const int CompileAfter = 32;

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private Func<object, object?>? _get;
    private Action<object, object?>? _set;
    private int _reflectedGets;
    private int _reflectedSets;

    internal LevelDataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = MemberType(field.FieldType);
    }

    internal LevelDataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = MemberType(property.PropertyType);
    }

    /// <summary>The member's name as level files spell it.</summary>
    public string Name { get; }

    /// <summary>The member's declared type.</summary>
    [DynamicallyAccessedMembers(ComponentDescriptor.DataTypeMembers)]
    public Type Type { get; }

    /// <summary>Whether the member is a field (rather than a property).</summary>
    internal bool IsField => _field != null;

    /// <summary>Reads the member's value from <paramref name="target"/>.</summary>
    public object? GetValue(object target)
    {
        if (_get != null) return _get(target);
        if (++_reflectedGets > CompileAfter) return (_get = MakeGetter())(target);
        return _field != null ? _field.GetValue(target) : _property!.GetValue(target);
    }

    /// <summary>Writes <paramref name="value"/> into <paramref name="target"/>.</summary>
    public void SetValue(object target, object? value)
    {
        if (_set != null)
        {
            _set(target, value);
            return;
        }
        if (++_reflectedSets > CompileAfter)
        {
            (_set = MakeSetter())(target, value);
            return;
        }
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>Whether reads, and writes, have moved to compiled delegates (tests compare both ways).</summary>
    internal (bool Get, bool Set) IsCompiled => (_get != null, _set != null);

    private bool Compiles => (_field?.DeclaringType ?? _property!.DeclaringType) is { IsValueType: false };

    private Func<object, object?> MakeGetter()
    {
        if (!Compiles) return _field != null ? _field.GetValue : _property!.GetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var owner = Expression.Convert(target, (_field?.DeclaringType ?? _property!.DeclaringType)!);
        Expression read = _field != null ? Expression.Field(owner, _field) : Expression.Property(owner, _property!);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    private Action<object, object?> MakeSetter()
    {
        Action<object, object?> reflected = _field != null ? _field.SetValue : _property!.SetValue;
        if (!Compiles) return reflected;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var owner = Expression.Convert(target, (_field?.DeclaringType ?? _property!.DeclaringType)!);
        Expression member = _field != null ? Expression.Field(owner, _field) : Expression.Property(owner, _property!);
        var compiled = Expression.Lambda<Action<object, object?>>(Expression.Assign(member, Expression.Convert(value, Type)), target, value).Compile();
        // Values of exactly the member's type take the compiled path; anything else (null into a struct, a widening
        // conversion, a wrong type) goes through reflection, which answers as it always has.
        var type = Type;
        if (type.IsValueType) return (o, v) => { if (v != null && v.GetType() == type) compiled(o, v); else reflected(o, v); };
        return (o, v) => { if (v == null || type.IsInstanceOfType(v)) compiled(o, v); else reflected(o, v); };
    }

    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification =
        "Member types of level data are types of the component assemblies, which their embedded trimming descriptors keep whole, or engine and runtime value types whose readers are written out in code.")]
    [return: DynamicallyAccessedMembers(ComponentDescriptor.DataTypeMembers)]
    private static Type MemberType(Type type) => type;
}

/// <summary>
/// The one rule for which members of a type files may set and copies carry over: instance fields that are not
/// read-only and are public or marked [LevelData]; settable, non-indexed properties marked [LevelData] (on plain
/// data, public ones as well); never members marked [RuntimeState] or compiler-generated ones. Base types come
/// first, each in declaration order.
/// </summary>
internal static class MemberRule
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Whether <paramref name="field"/> is level data.</summary>
    public static bool Includes(FieldInfo field) =>
        !field.IsInitOnly && !field.IsDefined(typeof(RuntimeStateAttribute)) && !field.Name.Contains('<', StringComparison.Ordinal) &&
        (field.IsPublic || field.IsDefined(typeof(LevelDataAttribute)));

    /// <summary>Whether <paramref name="property"/> is level data; <paramref name="publicCounts"/> on plain data.</summary>
    public static bool Includes(PropertyInfo property, bool publicCounts) =>
        property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0 &&
        !property.IsDefined(typeof(RuntimeStateAttribute)) &&
        (property.IsDefined(typeof(LevelDataAttribute)) || (publicCounts && property.GetMethod!.IsPublic && property.SetMethod!.IsPublic));

    /// <summary>
    /// The level-data members of <paramref name="type"/>. Components stop below <see cref="Component"/> and take
    /// only marked properties; plain data (materials, nested structs) takes public settable properties too.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Base types of an annotated type: the annotation on Component covers every component base, and data types come from the component assemblies kept whole.")]
    public static List<LevelDataMember> Collect([DynamicallyAccessedMembers(ComponentDescriptor.DataTypeMembers)] Type type)
    {
        bool component = typeof(Component).IsAssignableFrom(type);
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<LevelDataMember>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
                if (Includes(f)) list.Add(new LevelDataMember(f));
            foreach (var p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
                if (Includes(p, publicCounts: !component)) list.Add(new LevelDataMember(p));
        }
        return list;
    }
}

/// <summary>
/// The level-data members of component types, in declaration order (base types first), as their
/// <see cref="ComponentDescriptor"/> lists them. Level files set these by name and template copies carry them over.
/// </summary>
public static class LevelDataMembers
{
    /// <summary>The level-data members of <paramref name="type"/>.</summary>
    public static IReadOnlyList<LevelDataMember> Of([DynamicallyAccessedMembers(ComponentDescriptor.ComponentMembers)] Type type) =>
        ComponentDescriptor.Of(type).Members;

    /// <summary>The member named <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static LevelDataMember? Find([DynamicallyAccessedMembers(ComponentDescriptor.ComponentMembers)] Type type, string name) =>
        ComponentDescriptor.Of(type).FindMember(name);
}
