namespace Skyrail.Platform.Content;

/// <summary>The file a value is read in and the ids "#id" may name there (none in a data asset).</summary>
internal readonly record struct ReadScope(string File, IReadOnlyDictionary<string, ObjectNode>? Ids);
