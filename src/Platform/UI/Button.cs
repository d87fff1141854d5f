namespace CannonClash.Platform;

/// <summary>
/// A clickable UI element: a press that starts and ends over the button (or over a graphic inside it) clicks it,
/// and a click calls the parameterless method <see cref="Handler"/> of the component <see cref="Target"/> (both level
/// data), only while the button and every group above it are interactable. The area that catches the pointer is
/// that of the graphics on and below the button.
/// </summary>
public sealed class Button : Component
{
    private readonly HandlerMethod _handler = new();

    /// <summary>The component whose method the click calls.</summary>
    [LevelData] public Component? Target { get; set; }

    /// <summary>Name of the parameterless method called on <see cref="Target"/>.</summary>
    [LevelData] public string Handler { get; set; } = "";

    /// <summary>The button's own interactable flag.</summary>
    [LevelData] public bool Interactable { get; set; } = true;

    /// <summary>Colour factor of the button's image while it is held down.</summary>
    [LevelData] public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True when the button and all groups above it are interactable and the object is active.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is { Enabled: true, Interactable: false }) return false;
            }
            return true;
        }
    }

    /// <summary>Clicks the button: calls the handler if interactable. Returns whether it was called.</summary>
    public bool Click()
    {
        if (!IsInteractable || Target == null || string.IsNullOrEmpty(Handler)) return false;
        var method = _handler.Find(Target, Handler, nameof(Button), SceneObject);
        if (method == null) return false;
        SceneObject.Engine?.GetService<IButtonClickListener>()?.Clicked(this);
        HandlerMethod.Invoke(method, Target, nameof(Button), SceneObject);
        return true;
    }
}
