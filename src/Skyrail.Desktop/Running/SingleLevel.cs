using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop;

/// <summary>
/// <c>--level NAME</c>: the game manager gets the one layout as its whole level list, so every retry and every next
/// level plays it again. The four progress keys then live in memory only, neither read from nor written to the data
/// folder's settings; the player's settings there are read and saved as in any run.
/// </summary>
public static class SingleLevel
{
    private const string Folder = "levels/";

    /// <summary>The game manager's saved progress, which a single layout's play leaves as it was.</summary>
    public static readonly IReadOnlyList<string> ProgressKeys = GameManager.ProgressKeys;

    /// <summary>The data folder's settings with the progress keys held in memory.</summary>
    public static ISettingsStore Settings(ISettingsStore saved) => new SessionKeysStore(saved, ProgressKeys);

    /// <summary>Why <paramref name="name"/> names no layout, in one line; null when it names one.</summary>
    public static string? Problem(ContentLibrary library, string name)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (library.TemplatePaths.Contains(Folder + name, StringComparer.Ordinal))
        {
            return null;
        }

        var layouts = library.TemplatePaths.Where(p => p.StartsWith(Folder, StringComparison.Ordinal)).Select(p => p[Folder.Length..]);
        return $"--level: no layout {OptionText.Quote(name)} ({Folder}{OptionText.Escape(name)}.json); the layouts are {string.Join(", ", layouts)}";
    }

    /// <summary>
    /// Hands the layout to the game manager of the first scene, after it wakes and before it reads the progress.
    /// Throws an <see cref="ArgumentException"/> when the template is no layout.
    /// </summary>
    public static void Apply(EngineContent content, string name)
    {
        ArgumentNullException.ThrowIfNull(content);
        var layout = content.GetTemplate(Folder + name).GetComponent<LevelSettings>()
            ?? throw new ArgumentException($"--level: {Folder}{name}.json has no {nameof(LevelSettings)} on its root, so it is no layout");

        GameManager.PlayOnlyInNextScene(content.Engine, layout, name);
    }
}
