using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skyrail.Testing;

/// <summary>Reads a content file's JSON as the game's reader does: comments (the generated files open with one) skipped.</summary>
public static class ContentJson
{
    public static JsonDocumentOptions Options { get; } = new() { CommentHandling = JsonCommentHandling.Skip };

    public static JsonNode Parse(string text) => JsonNode.Parse(text, documentOptions: Options)!;

    public static JsonNode Read(string path) => Parse(File.ReadAllText(path));
}
