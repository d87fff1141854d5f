using System.Reflection;

namespace CannonClash.Platform;

/// <summary>
/// A clickable UI element: a click calls the parameterless method <see cref="Handler"/> of the component
/// <see cref="Target"/> (both level data), only while the button and every group above it are interactable.
/// </summary>
public sealed class Button : Component
{
    /// <summary>The component whose method the click calls.</summary>
    [LevelData]
    public Component? Target { get; set; }

    /// <summary>Name of the parameterless method called on <see cref="Target"/>.</summary>
    [LevelData]
    public string Handler { get; set; } = "";

    /// <summary>The button's own interactable flag.</summary>
    [LevelData]
    public bool Interactable { get; set; } = true;

    /// <summary>True when the button and all groups above it are interactable and the object is active.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Clicks the button: calls the handler if interactable. Returns whether it was called.</summary>
    public bool Click()
    {
        if (!IsInteractable || Target == null || string.IsNullOrEmpty(Handler)) return false;
        var m = Target.GetType().GetMethod(Handler, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null)
        {
            Log.Error($"Button '{SceneObject.Name}': {Target.GetType().Name} has no method '{Handler}'.");
            return false;
        }
        m.Invoke(Target, null);
        return true;
    }
}
