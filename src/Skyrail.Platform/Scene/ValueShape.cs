using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Skyrail.Platform.Scene;

/// <summary>
/// What the content reader and the template cloner need of a value type that is not an engine object: a value
/// record (a plain class of ours), a struct, a list or an array. Made by generic registration, so the members
/// reflection reads are kept in a trimmed build and every factory is ordinary compiled code.
/// </summary>
internal sealed class ValueShape
{
    public ValueShape(
        Type type,
        [DynamicallyAccessedMembers(ValueShapes.Kept)] Type? record,
        Func<object>? create,
        Func<int, IList>? createList,
        Func<int, Array>? createArray)
    {
        Type = type;
        Record = record;
        Create = create;
        CreateList = createList;
        CreateArray = createArray;
    }

    public Type Type { get; }

    /// <summary>The record or struct type with its members kept; null for lists and arrays.</summary>
    [DynamicallyAccessedMembers(ValueShapes.Kept)]
    public Type? Record { get; }

    /// <summary>A fresh record or struct with the constructor's values; null for lists and arrays.</summary>
    public Func<object>? Create { get; }

    /// <summary>An empty list of this type with room for the count; only on list shapes.</summary>
    public Func<int, IList>? CreateList { get; }

    /// <summary>An array of this type of the given length; only on array shapes.</summary>
    public Func<int, Array>? CreateArray { get; }
}
