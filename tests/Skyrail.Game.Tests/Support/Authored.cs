/*
 * Reaches instance fields through reflection, with one lookup that starts at the object's runtime
 * type and throws when no field matches.
 */
using System.Reflection;

namespace Skyrail.Game.Tests.Support;

/// <summary>Sets and reads fields by name, public or not, the way content authoring does.</summary>
public static class Authored
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        Field(target.GetType(), field).SetValue(target, value);
        return target;
    }

    public static TValue Get<TValue>(object target, string field) => (TValue)Field(target.GetType(), field).GetValue(target)!;

    private static FieldInfo Field(Type type, string name)
    {
        // Reflection on a derived type omits its bases' private fields, so each level is searched
        // in turn; the most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                return field;
            }
        }

        throw new ArgumentException($"{type.Name} has no field \"{name}\"");
    }
}
