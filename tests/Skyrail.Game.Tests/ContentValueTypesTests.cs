/*
 * Walks the field types of the registered component and asset classes by reflection and collects
 * the value types that lack a registration. The test fills a registry, then hands each registered
 * class to VisitFields, which lists its fields and passes them to Visit. Visit decides whether a
 * type needs registering and goes back into VisitFields for the fields of a struct or record. One
 * missing set and one seen set are shared by the whole walk, so a single failure names all the
 * gaps found.
 */
using System.Collections;
using System.Reflection;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests;

/// <summary>
/// Every record, struct, list and array a registered component or data asset holds is registered as a content
/// value: the content reader and the cloner reach them through their registration, in the JIT build and the
/// trimmed native build alike, so a missing one would break only the player's build.
/// </summary>
public class ContentValueTypesTests
{
    [Fact]
    public void Every_value_type_a_registered_class_holds_is_registered()
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<Type>();
        foreach (var type in registry.ComponentTypes.Concat(registry.AssetTypes))
        {
            VisitFields(type, missing, seen);
        }

        Assert.True(missing.Count == 0, "not registered: " + string.Join("; ", missing));
    }

    private static void VisitFields(Type type, SortedSet<string> missing, HashSet<Type> seen)
    {
        // Stops the recursion when a type contains itself, directly or through a list, and spares
        // types already walked from another class.
        if (!seen.Add(type))
        {
            return;
        }

        // Climbs the base classes by hand because reflection does not return a base class's
        // private fields from the derived type; DeclaredOnly then keeps inherited fields from
        // being listed twice.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component)
             && t != typeof(Behaviour) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(NonSerializedAttribute), false) && !field.IsInitOnly)
                {
                    Visit(field.FieldType, $"{t.Name}.{field.Name}", missing, seen);
                }
            }
        }
    }

    private static void Visit(Type type, string where, SortedSet<string> missing, HashSet<Type> seen)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type.IsPointer
            || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type))
        {
            return;
        }

        // A list or array needs its own registration besides that of its element: List<int[]> asks
        // for List<int[]>, then int[], and stops at int.
        if (type.IsArray && type.GetArrayRank() == 1 || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Need(type, where, missing);
            Visit(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0], where, missing, seen);
            return;
        }

        var ours = type.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal) && !type.IsGenericType;
        // A class counts as a record only if it can be built without arguments, whatever that
        // constructor's visibility.
        var record = type.IsClass && !type.IsAbstract && !typeof(IEnumerable).IsAssignableFrom(type)
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        if (ours && (type.IsValueType || record))
        {
            Need(type, where, missing);
            VisitFields(type, missing, seen);
        }
    }

    private static void Need(Type type, string where, SortedSet<string> missing)
    {
        if (!ComponentRegistry.IsRegisteredValue(type))
        {
            missing.Add($"{type} (in {where})");
        }
    }
}
