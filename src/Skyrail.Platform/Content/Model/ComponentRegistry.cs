using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>
/// The component and data-asset classes that content may name, by class name. Types are registered one by one
/// (the engine's own, then the game's), never found by scanning assemblies, so content can only make what the
/// code offers. Register everything before loading; lookups are then safe from any thread. The value records and
/// structs content writes inside fields are registered once per process with <see cref="RegisterValue{T}"/>, so
/// reading and copying them needs no reflection the trimmer cannot see.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, KeptType> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KeptType> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, KeptType> registered = new();
    private readonly ConcurrentDictionary<Type, ContentFieldSet> fields = new();

    /// <param name="includeEngineTypes">Registers the engine's renderers, cameras, lights, bodies, colliders and materials.</param>
    public ComponentRegistry(bool includeEngineTypes = true)
    {
        if (includeEngineTypes)
        {
            EngineTypes.Register(this);
        }
    }

    public IReadOnlyCollection<Type> ComponentTypes => components.Values.Select(static k => k.Type).ToArray();

    public IReadOnlyCollection<Type> AssetTypes => assets.Values.Select(static k => k.Type).ToArray();

    public void Register<[DynamicallyAccessedMembers(ValueShapes.Kept)] T>() where T : EngineObject
    {
        Register(typeof(T));
        ValueShapes.AddCollections<T>();
    }

    /// <summary>
    /// Registers a value record (a plain class of ours with a parameterless constructor) or a struct of ours that
    /// fields hold, with its list and array types, for every registry in the process. Registering again does nothing.
    /// </summary>
    public static void RegisterValue<[DynamicallyAccessedMembers(ValueShapes.Kept)] T>()
    {
        var type = typeof(T);
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericType || type.IsPrimitive || type.IsEnum)
        {
            throw new ArgumentException($"{type.FullName} is not a value record or struct", nameof(T));
        }

        if (!type.IsValueType && type.BaseType != typeof(object))
        {
            throw new ArgumentException($"{type.FullName} derives from {type.BaseType?.FullName}: a value record derives from object only", nameof(T));
        }

        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} has no parameterless constructor", nameof(T));
        }

        ValueShapes.Add<T>();
    }

    /// <summary>
    /// Registers <typeparamref name="T"/>'s typed copy of the plain values it declares itself (numbers, flags, enums,
    /// vectors, colours), for every copy of a template in the process: they are then assigned, not copied by
    /// reflection. It must copy each such field <typeparamref name="T"/> declares that a copy takes over, and nothing
    /// else; register it before the first copy of the class is made.
    /// </summary>
    public static void RegisterValueCopy<T>(Action<T, T> copy) where T : Component => ValueCopies.Add(copy);

    /// <summary>Whether fields may hold <paramref name="type"/> (a record, struct, list or array) for content and copies.</summary>
    public static bool IsRegisteredValue(Type type) => ValueShapes.TryGet(type, out _);

    /// <summary>Registers a concrete <see cref="Component"/> or <see cref="DataAsset"/> class under its class name.</summary>
    public void Register([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var isComponent = typeof(Component).IsAssignableFrom(type);
        var isAsset = typeof(DataAsset).IsAssignableFrom(type);
        if (!isComponent && !isAsset)
        {
            throw new ArgumentException($"{type.FullName} is neither a component nor a data asset", nameof(type));
        }

        if (type.IsAbstract || type.IsGenericTypeDefinition || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type.FullName} cannot be created: it is abstract or generic", nameof(type));
        }

        if (type == typeof(Transform))
        {
            throw new ArgumentException("Transform is part of every object; content sets it with position, rotation and scale", nameof(type));
        }

        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} has no parameterless constructor", nameof(type));
        }

        var name = type.Name;
        var existing = components.TryGetValue(name, out var c) ? c.Type : assets.TryGetValue(name, out var a) ? a.Type : null;
        if (existing is not null)
        {
            throw new ArgumentException(
                existing == type
                    ? $"{type.FullName} is registered twice"
                    : $"two types are named {name}: {existing.FullName} and {type.FullName}; content names types by class name",
                nameof(type));
        }

        var kept = new KeptType(type);
        (isComponent ? components : assets).Add(name, kept);
        registered.Add(type, kept);
    }

    public bool TryGetComponentType(string name, [NotNullWhen(true)] out Type? type) => (type = FindComponentType(name)) is not null;

    public bool TryGetAssetType(string name, [NotNullWhen(true)] out Type? type) => (type = FindAssetType(name)) is not null;

    /// <summary>The component class content names <paramref name="name"/>, with the members content needs kept; null if none.</summary>
    [return: DynamicallyAccessedMembers(ValueShapes.Kept)]
    public Type? FindComponentType(string name) => components.TryGetValue(name, out var kept) ? kept.Type : null;

    /// <summary>The data-asset class content names <paramref name="name"/>, with the members content needs kept; null if none.</summary>
    [return: DynamicallyAccessedMembers(ValueShapes.Kept)]
    public Type? FindAssetType(string name) => assets.TryGetValue(name, out var kept) ? kept.Type : null;

    /// <summary>The registered class <paramref name="type"/>, with the members content needs of it kept.</summary>
    [return: DynamicallyAccessedMembers(ValueShapes.Kept)]
    internal Type Registered(Type type) =>
        registered.TryGetValue(type, out var kept) ? kept.Type
        : ValueShapes.TryGet(type, out var shape) && shape.Record is not null ? shape.Record
        : throw new InvalidOperationException($"{ValueShapes.Describe(type)} is neither a registered component, data asset nor content value");

    /// <summary>
    /// The fields content sets on <paramref name="type"/> (a component, data asset, value record or struct), the most
    /// derived class's first: exactly those an instantiated copy takes over, minus compiler-made property storage.
    /// </summary>
    public IReadOnlyList<ContentField> GetFields(Type type) => FieldsOf(type).List;

    internal ContentFieldSet FieldsOf(Type type) =>
        fields.TryGetValue(type, out var set) ? set : fields.GetOrAdd(type, MakeFields(Registered(type)));

    private static ContentFieldSet MakeFields([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type)
    {
        var list = new List<ContentField>();
        var byName = new Dictionary<string, ContentField>(StringComparer.Ordinal);
        foreach (var field in TemplateCloner.PlanFor(type))
        {
            if (field.IsDefined(typeof(CompilerGeneratedAttribute), false) || byName.ContainsKey(field.Name))
            {
                continue;
            }

            var made = new ContentField(
                field,
                field.GetCustomAttribute<System.ComponentModel.DescriptionAttribute>()?.Description,
                field.GetCustomAttribute<RangeAttribute>());
            list.Add(made);
            byName.Add(field.Name, made);
        }

        return new ContentFieldSet(list, byName);
    }
}
