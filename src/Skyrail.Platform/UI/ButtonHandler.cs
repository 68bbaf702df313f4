using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>Finds what a button calls: a parameterless method of a behaviour, both by name, on the bound object.</summary>
internal static class ButtonHandler
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The call the binding names, or why there is none and which field of the button is wrong (no target means the button's own object).</summary>
    public static Action? Resolve(Button button, out string? problem) => Resolve(button, out problem, out _);

    public static Action? Resolve(Button button, out string? problem, out string field)
    {
        field = "behaviour";
        var target = button.Target.IsAbsent() ? button.GameObject : button.Target!;
        if (string.IsNullOrEmpty(button.BehaviourName) || string.IsNullOrEmpty(button.Handler))
        {
            field = string.IsNullOrEmpty(button.BehaviourName) ? "behaviour" : "handler";
            problem = "its Button names no behaviour and handler to call (both behaviour and handler are needed)";
            return null;
        }

        Behaviour? behaviour = null;
        MethodInfo? method = null;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && string.Equals(b.GetType().Name, button.BehaviourName, StringComparison.Ordinal))
            {
                behaviour = b;
                method = FindHandler(b.GetType(), button.Handler);
                break;
            }
        }

        if (behaviour is null)
        {
            problem = $"its Button calls {button.BehaviourName}.{button.Handler}, but \"{target.Name}\" has no {button.BehaviourName}";
            return null;
        }


        field = "handler";
        if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
        {
            problem = $"its Button calls {button.BehaviourName}.{button.Handler}, but {button.BehaviourName} has no parameterless method {button.Handler} returning nothing";
            return null;
        }

        problem = null;
        return (Action)Delegate.CreateDelegate(typeof(Action), behaviour, method);
    }

    /// <summary>The parameterless method of that name declared on the type or the nearest base declaring one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ValueShapes.BaseWalk)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ValueShapes.BaseWalk)]
    private static MethodInfo? FindHandler([DynamicallyAccessedMembers(ValueShapes.Kept)] Type? type, string name) =>
        type is null ? null : type.GetMethod(name, Methods | BindingFlags.DeclaredOnly, Type.EmptyTypes) ?? FindHandler(type.BaseType, name);
}
