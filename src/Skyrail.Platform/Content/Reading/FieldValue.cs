using System.Reflection;

namespace Skyrail.Platform.Content;

/// <summary>A field and the value content gives it.</summary>
internal readonly record struct FieldValue(FieldInfo Field, ValuePlan Value);
