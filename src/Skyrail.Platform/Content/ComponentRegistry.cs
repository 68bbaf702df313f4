using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>
/// The component and data-asset classes that content may name, by class name. Types are registered one by one
/// (the engine's own, then the game's), never found by scanning assemblies, so content can only make what the
/// code offers. Register everything before loading; lookups are then safe from any thread.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> assets = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, ContentFieldSet> fields = new();

    /// <param name="includeEngineTypes">Registers the engine's renderers, cameras, lights, bodies, colliders and materials.</param>
    public ComponentRegistry(bool includeEngineTypes = true)
    {
        if (includeEngineTypes)
        {
            EngineTypes.Register(this);
        }
    }

    public IReadOnlyCollection<Type> ComponentTypes => components.Values;

    public IReadOnlyCollection<Type> AssetTypes => assets.Values;

    public void Register<T>() where T : EngineObject => Register(typeof(T));

    /// <summary>Registers a concrete <see cref="Component"/> or <see cref="DataAsset"/> class under its class name.</summary>
    public void Register(Type type)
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
        var existing = components.TryGetValue(name, out var c) ? c : assets.TryGetValue(name, out var a) ? a : null;
        if (existing is not null)
        {
            throw new ArgumentException(
                existing == type
                    ? $"{type.FullName} is registered twice"
                    : $"two types are named {name}: {existing.FullName} and {type.FullName}; content names types by class name",
                nameof(type));
        }

        (isComponent ? components : assets).Add(name, type);
    }

    public bool TryGetComponentType(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Type? type) =>
        components.TryGetValue(name, out type);

    public bool TryGetAssetType(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Type? type) =>
        assets.TryGetValue(name, out type);

    /// <summary>
    /// The fields content sets on <paramref name="type"/> (a component, data asset, value record or struct), the most
    /// derived class's first: exactly those an instantiated copy takes over, minus compiler-made property storage.
    /// </summary>
    public IReadOnlyList<ContentField> GetFields(Type type) => FieldsOf(type).List;

    internal ContentFieldSet FieldsOf(Type type) => fields.GetOrAdd(type, static t =>
    {
        var list = new List<ContentField>();
        var byName = new Dictionary<string, ContentField>(StringComparer.Ordinal);
        foreach (var field in TemplateCloner.PlanFor(t))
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
    });
}
