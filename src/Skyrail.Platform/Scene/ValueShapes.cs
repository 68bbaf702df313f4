using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Skyrail.Platform.Scene;

/// <summary>
/// The value types fields may hold, each with its shape, for the content reader and the template cloner. A record
/// or struct is added with its list and array types; engine objects add only their list and array types (their own
/// members are kept by the annotation on <see cref="Component"/> and <see cref="DataAsset"/>). Adding is
/// idempotent and the table only grows, so engines on several threads share it safely.
/// </summary>
internal static class ValueShapes
{
    /// <summary>
    /// The members kept for every type content builds, a copy takes over or a call by name finds: constructors,
    /// fields and methods, public or not. On <see cref="Component"/> and <see cref="DataAsset"/> the annotation holds
    /// for each class below them, so a walk up their base classes finds these members on every level.
    /// </summary>
    public const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>Why a walk up the base classes of a kept type may read their non-public members.</summary>
    public const string BaseWalk =
        "Kept is on Component and DataAsset, so it holds for every base class of a component or data asset; value records derive from object only (checked when registered)";

    private static readonly ConcurrentDictionary<Type, ValueShape> Shapes = new();

    static ValueShapes()
    {
        AddCollections<string>();
        AddCollections<bool>();
        AddCollections<int>();
        AddCollections<long>();
        AddCollections<float>();
        AddCollections<double>();
        AddCollections<Vector2>();
        AddCollections<Vector3>();
        AddCollections<Vector4>();
        AddCollections<Quaternion>();
        AddCollections<GameObject>();
        AddCollections<Transform>();
        AddCollections<Component>();

        // The engine's own records and structs that fields hold.
        Add<Rendering.Color>();
        Add<Animation.AnimatorParameter>();
        Add<Animation.AnimatorState>();
        Add<Animation.AnimatorTransition>();
        Add<Animation.AnimatorCondition>();
        Add<Animation.PoseTrack>();
        Add<Animation.PoseKey>();
    }

    /// <summary>A record or struct of ours, with its list and array types.</summary>
    public static void Add<[DynamicallyAccessedMembers(Kept)] T>()
    {
        var type = typeof(T);
        Func<object>? create = type.IsAbstract ? null : static () => Activator.CreateInstance(typeof(T), nonPublic: true)!;
        Shapes.TryAdd(type, new ValueShape(type, type, create, null, null));
        AddCollections<T>();
    }

    /// <summary>The list and array types of <typeparamref name="T"/>; its own members are not read.</summary>
    public static void AddCollections<T>()
    {
        Shapes.TryAdd(typeof(List<T>), new ValueShape(typeof(List<T>), null, null, static n => new List<T>(n), null));
        Shapes.TryAdd(typeof(T[]), new ValueShape(typeof(T[]), null, null, null, static n => new T[n]));
    }

    public static bool TryGet(Type type, [NotNullWhen(true)] out ValueShape? shape) => Shapes.TryGetValue(type, out shape);

    /// <summary>The shape of a type a field holds; a type nobody added is a fault of the code, named here.</summary>
    public static ValueShape Of(Type type) => Shapes.TryGetValue(type, out var shape)
        ? shape
        : throw new InvalidOperationException(
            $"{Describe(type)} is not registered as a content value: add it with ComponentRegistry.RegisterValue");

    /// <summary>A type's name as code writes it: List&lt;Wave&gt;, Wave[].</summary>
    public static string Describe(Type type) =>
        type.IsArray ? Describe(type.GetElementType()!) + "[]"
        : type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>"
        : type.Name;
}
