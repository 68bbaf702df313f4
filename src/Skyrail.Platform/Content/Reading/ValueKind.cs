namespace Skyrail.Platform.Content;

internal enum ValueKind
{
    /// <summary>An immutable value: a number, string, enum, vector, colour or null.</summary>
    Constant,

    /// <summary>"#id": an object of the same file.</summary>
    ObjectReference,

    /// <summary>"@path" to a template.</summary>
    TemplateReference,

    /// <summary>"@path" to a data asset.</summary>
    AssetReference,

    List,
    Array,

    /// <summary>A value record or struct, made afresh with its fields.</summary>
    Record,
}
