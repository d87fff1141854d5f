using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>How a template copy carries one level-data member over.</summary>
internal enum CopyMode
{
    /// <summary>The value as it is: numbers, strings, plain structs, shared assets.</summary>
    Copy,
    /// <summary>A reference to an object or component: its copy when it lies inside the copied tree.</summary>
    Reference,
    /// <summary>Lists, arrays, structs holding references, or a declared type that may hold any of these: walked.</summary>
    Deep,
}

/// <summary>One step of a component type's copy plan.</summary>
internal readonly record struct CopyStep(LevelDataMember Member, CopyMode Mode);

/// <summary>
/// Everything the engine works out about a component type by reflection, once per type: how to make one, the
/// level-data members files set and copies carry over, how a copy treats each of them, which per-frame hooks the
/// type overrides, and its parameterless methods that invokes and buttons call by name.
/// </summary>
/// <remarks>
/// <see cref="Of"/> is the one entry point. Its annotation (and the same one on <see cref="Component"/>) tells the
/// trimmer to keep the constructor, fields, properties and methods of every component type it keeps; the component
/// assemblies keep all their types through their embedded trimming descriptors, since files name types by string.
/// </remarks>
public sealed class ComponentDescriptor
{
    /// <summary>What a component type must keep for files, copies, hooks and invokes.</summary>
    public const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>What a plain data type (asset, nested struct) must keep for files and copies.</summary>
    public const DynamicallyAccessedMemberTypes DataTypeMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties;

    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, ComponentDescriptor> Cache = new();

    private readonly ConcurrentDictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);
    private IReadOnlyList<LevelDataMember>? _members;
    private CopyStep[]? _copyPlan;
    private HookMask _hooks;

    private ComponentDescriptor([DynamicallyAccessedMembers(ComponentMembers)] Type type) => Type = type;

    /// <summary>The descriptor of <paramref name="type"/>, made on first request and shared after.</summary>
    public static ComponentDescriptor Of([DynamicallyAccessedMembers(ComponentMembers)] Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return Cache.GetOrAdd(type, new ComponentDescriptor(type));
    }

    /// <summary>The component type.</summary>
    [DynamicallyAccessedMembers(ComponentMembers)]
    public Type Type { get; }

    /// <summary>Whether files may name the type: public, concrete, not generic, not the transform, with a public parameterless constructor.</summary>
    public bool IsNameable =>
        Type.IsVisible && Type.IsClass && !Type.IsAbstract && !Type.ContainsGenericParameters &&
        Type != typeof(Transform) && Type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>A new instance, made with the public parameterless constructor.</summary>
    public Component Create() => (Component)Activator.CreateInstance(Type)!;

    /// <summary>The level-data members, base types first, in declaration order.</summary>
    public IReadOnlyList<LevelDataMember> Members => _members ??= MemberRule.Collect(Type);

    /// <summary>The level-data member named <paramref name="name"/>, or null.</summary>
    public LevelDataMember? FindMember(string name)
    {
        foreach (var m in Members)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>How a copy carries each level-data member over, in member order.</summary>
    internal CopyStep[] CopyPlan => _copyPlan ??= Members.Select(m => new CopyStep(m, ModeFor(m.Type))).ToArray();

    /// <summary>The per-frame and physics-event hooks the type overrides.</summary>
    internal HookMask Hooks
    {
        get
        {
            if (_hooks != HookMask.None) return _hooks;
            var mask = HookMask.Known;
            if (Overrides(nameof(Component.Update))) mask |= HookMask.Update;
            if (Overrides(nameof(Component.LateUpdate))) mask |= HookMask.LateUpdate;
            if (Overrides(nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
            if (Overrides(nameof(Component.OnContactBegin), typeof(Contact))) mask |= HookMask.ContactBegin;
            if (Overrides(nameof(Component.OnTriggerEnter), typeof(Collider))) mask |= HookMask.TriggerEnter;
            if (Overrides(nameof(Component.OnTriggerExit), typeof(Collider))) mask |= HookMask.TriggerExit;
            return _hooks = mask;
        }
    }

    private bool Overrides(string hook, params Type[] parameters) => Type.GetMethod(hook, InstanceMethods, parameters)?.DeclaringType != typeof(Component);

    /// <summary>The instance method named <paramref name="name"/> that takes no arguments, or null.</summary>
    public MethodInfo? Method(string name) => _methods.GetOrAdd(name, FindMethod, Type);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification =
        "Only ever called with this descriptor's component type, whose methods the annotation on Component keeps.")]
    private static MethodInfo? FindMethod(string name, Type type) => type.GetMethod(name, InstanceMethods, Type.EmptyTypes);

    /// <summary>
    /// The copy mode a member's declared type allows. Only what cannot hold an object, a component, a list or an
    /// array, nor a struct with such inside, is copied as it is; anything open (object, interfaces, base classes) is walked.
    /// </summary>
    private static CopyMode ModeFor(Type declared)
    {
        if (declared.IsPrimitive || declared.IsEnum || declared == typeof(string)) return CopyMode.Copy;
        if (declared.IsValueType) return ObjectCopier.ReferenceFields(declared).Length == 0 ? CopyMode.Copy : CopyMode.Deep;
        if (declared == typeof(SceneObject) || typeof(Component).IsAssignableFrom(declared)) return CopyMode.Reference;
        if (declared.IsSealed && !declared.IsArray) return CopyMode.Copy;
        return CopyMode.Deep;
    }
}
