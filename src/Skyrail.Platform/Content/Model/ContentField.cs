using System.Reflection;

namespace Skyrail.Platform.Content;

/// <summary>
/// A field that content sets by name: the same fields an instantiated copy takes over. Tools read the
/// designer description and range from here.
/// </summary>
public sealed class ContentField
{
    internal ContentField(FieldInfo field, string? description, RangeAttribute? range)
    {
        Field = field;
        Description = description;
        Range = range;
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    /// <summary>From <see cref="System.ComponentModel.DescriptionAttribute"/> on the field.</summary>
    public string? Description { get; }

    public RangeAttribute? Range { get; }

    public override string ToString() => $"{Field.DeclaringType?.Name}.{Name}";
}
