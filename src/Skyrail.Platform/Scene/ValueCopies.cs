using System.Collections.Concurrent;
using System.Reflection;

namespace Skyrail.Platform.Scene;

/// <summary>
/// Typed copies of the plain value fields (numbers, flags, enums, vectors, colours: values holding no reference) that
/// one class declares, registered by that class for the template cloner: it copies them by assignment, where copying
/// through reflection would box each value. A class without one has those fields copied through reflection, which
/// gives the same copy. A test holds each typed copy to exactly the fields the cloner would copy.
/// </summary>
internal static class ValueCopies
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> Copies = new();

    static ValueCopies()
    {
        // The engine's components that every shot and effect copy holds.
        Add<Physics.RigidBody>(Physics.RigidBody.CopyValues);
        Add<Physics.Collider>(Physics.Collider.CopyValues);
        Add<Physics.SphereCollider>(Physics.SphereCollider.CopyValues);
        Add<Physics.BoxCollider>(Physics.BoxCollider.CopyValues);
        Add<Physics.CapsuleCollider>(Physics.CapsuleCollider.CopyValues);
        Add<Rendering.MeshRenderer>(Rendering.MeshRenderer.CopyValues);
        Add<Effects.ParticleEffect>(Effects.ParticleEffect.CopyValues);
    }

    public static void Add<T>(Action<T, T> copy) where T : Component
    {
        ArgumentNullException.ThrowIfNull(copy);
        Copies.TryAdd(typeof(T), (from, to) => copy((T)from, (T)to));
    }

    public static bool TryGet(Type declaring, out Action<object, object>? copy) => Copies.TryGetValue(declaring, out copy);

    /// <summary>The classes that registered a typed copy.</summary>
    public static IReadOnlyCollection<Type> Types => Copies.Keys.ToArray();

    /// <summary>
    /// Whether a field of <paramref name="type"/> is copied as its value is, with nothing inside it copied apart: what the
    /// cloner does for primitives, enums, the runtime's structs and structs of ours whose copied fields are all such.
    /// </summary>
    public static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }

        if (!type.IsValueType)
        {
            return false;
        }

        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || !ValueShapes.TryGet(type, out var shape))
        {
            return true;
        }

        return TemplateCloner.PlanFor(shape.Record!).All(static f => IsPlain(f.FieldType));
    }

    /// <summary>Of <paramref name="field"/>s a copy takes over, whether a typed copy of its class copies it.</summary>
    public static bool Covers(FieldInfo field) =>
        field.DeclaringType is { } declaring && Copies.ContainsKey(declaring) && IsPlain(field.FieldType);
}
