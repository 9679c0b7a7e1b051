using System.Reflection;

namespace Skyhop.Engine;

/// <summary>
/// Calls one named operation (no arguments, no result) of a component when clicked: the component of
/// type <see cref="component"/> on <see cref="target"/> (this object when unset).
/// </summary>
public sealed class Button : Component
{
    public GameObject? target;
    public string component = "";
    public string operation = "";
    public bool interactable = true;

    private Action? _call;

    /// <summary>Raised on every click that reaches a button.</summary>
    public static event Action<Button>? AnyClicked;

    /// <summary>Finds the operation; null and a reason when it cannot be called.</summary>
    public static string? Validate(GameObject self, GameObject? target, string component, string operation, out Action? call)
    {
        call = null;
        var on = target ?? self;
        Component? found = null;
        var components = on.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].GetType().Name == component)
            {
                found = components[i];
                break;
            }
        }
        if (found is null)
            return $"'{on.Name}' has no component {component}";
        var method = found.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void))
            return $"{component} has no public operation {operation}() without arguments and result";
        call = (Action)Delegate.CreateDelegate(typeof(Action), found, method);
        return null;
    }

    /// <summary>Does what a click does: for a menu driven by keys or a gamepad.</summary>
    public void Click() => OnClick();

    // Found when the scene loads, so that the first click of a level costs the frame no lookup; a
    // target that is not there yet is looked for again at the click, which then reports it.
    protected override void OnLoad() => Validate(GameObject, target, component, operation, out _call);

    protected override void OnClick()
    {
        if (!interactable)
            return;
        AnyClicked?.Invoke(this);
        if (_call is null)
        {
            string? problem = Validate(GameObject, target, component, operation, out _call);
            if (problem is not null)
            {
                Log.Error($"Button '{GameObject.Name}': {problem}");
                return;
            }
        }
        _call!();
    }
}
