/*
 * Gives a test its own copy of the shipped content in a temporary folder, so that editors made by
 * Open can save without touching the shipped files. Read takes the text from disk, not from an
 * open editor, and so shows only what was saved.
 */
using Skyrail.Desktop.Editor;
using Skyrail.Game;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;

namespace Skyrail.Desktop.Tests.Editor;

/// <summary>A copy of the shipped content to edit in, and editors opened on its layouts.</summary>
internal sealed class EditorFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public EditorFixture()
    {
        ShippedContent.CopyTree(ShippedContent.Root, Content);
    }

    public string Content => Path.Combine(folder.Path, "content");

    /// <summary>
    /// Built anew for each call, so no two editors share a registry.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        return registry;
    }

    public static IReadOnlyList<IContentRule> Rules { get; } = [new GameContentRule()];

    public LevelEditor Open(string name) => new(Content, name, Registry(), Rules);

    public string Read(string name) => File.ReadAllText(LayoutFiles.PathOf(Content, name));

    public void Dispose() => folder.Dispose();
}
