namespace Skyrail.Platform.Content;

/// <summary>What of a referenced object a field holds, picked by the field's type.</summary>
internal enum ReferenceTarget
{
    Object,
    Transform,
    Component,
}
