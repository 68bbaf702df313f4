namespace Skyrail.Platform.Content;

/// <summary>
/// A check of authored data beyond what the loader knows (the game's own invariants), run by
/// <see cref="ContentLibrary.Validate"/> once the content has been read and built. Each problem is one line,
/// best named with <see cref="EngineContent.Describe"/>: "levels/Level1.json: $: the path has one point".
/// </summary>
public interface IContentRule
{
    IEnumerable<string> Check(ContentCheck check);
}
