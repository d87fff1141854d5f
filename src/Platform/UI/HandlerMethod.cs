using System.Reflection;

namespace CannonClash.Platform;

/// <summary>
/// A parameterless method named in level data ("Target" + "Handler"), found once per target type and name and
/// called with its failures logged against the calling object instead of thrown into the frame.
/// </summary>
internal sealed class HandlerMethod
{
    private MethodInfo? _method;
    private Type? _type;
    private string? _name;

    /// <summary>The method <paramref name="name"/> of <paramref name="target"/>'s type, or null (logged) when it has none.</summary>
    public MethodInfo? Find(Component target, string name, string role, SceneObject caller)
    {
        var type = target.GetType();
        if (_method == null || _type != type || _name != name)
        {
            _method = ComponentDescriptor.Of(type).Method(name);
            _type = type;
            _name = name;
        }
        if (_method == null) caller.Engine?.Log.Error($"{role} '{caller.Path}': {type.Name} has no parameterless method '{name}'.");
        return _method;
    }

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/>; an exception it throws is logged.</summary>
    public static void Invoke(MethodInfo method, Component target, string role, SceneObject caller)
    {
        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            caller.Engine?.Log.Error($"{role} '{caller.Path}': {target.GetType().Name}.{method.Name} failed: {ex.InnerException}");
        }
    }
}
