namespace Skyrail.Platform.Content;

/// <summary>The content fields of one type, in order and by name.</summary>
internal sealed record ContentFieldSet(IReadOnlyList<ContentField> List, IReadOnlyDictionary<string, ContentField> ByName);
