using System.Reflection;

namespace Skyrail.Bench.Collapse;

/// <summary>Sets authored fields by name, public or not, the way the content loader does.</summary>
internal static class Authoring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var info = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is not null)
            {
                info.SetValue(target, value);
                return target;
            }
        }

        throw new ArgumentException($"{target.GetType().Name} has no field \"{field}\"");
    }
}
