using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Storage;

namespace Skyrail.Bench.Budget;

/// <summary>
/// The shipped levels, read at run time: every layout under <c>levels/</c> and every layout the first scene's game
/// manager lists in <c>levels</c> and <c>randomLevels</c>, each once, in the order the game lists them (the rest after).
/// </summary>
internal static class ShippedLevels
{
    private const string Folder = "levels/";

    public static IReadOnlyList<string> Names(ContentLibrary library)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = new MemoryLog(),
            Settings = new MemorySettingsStore(),
            Analytics = new NullAnalytics(),
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        });
        try
        {
            var content = library.Attach(engine);
            var byLayout = new Dictionary<LevelSettings, string>(ReferenceEqualityComparer.Instance);
            var folder = new List<string>();
            foreach (var path in library.TemplatePaths.Where(p => p.StartsWith(Folder, StringComparison.Ordinal)))
            {
                if (content.GetTemplate(path).GetComponent<LevelSettings>() is { } layout)
                {
                    byLayout[layout] = path[Folder.Length..];
                    folder.Add(path[Folder.Length..]);
                }
            }

            engine.Scenes.LoadScene(library.Project.FirstScene);
            // One frame: the boot scene wakes its game manager, before it loads the game scene.
            engine.RunFrames(1);
            var names = new List<string>();
            if (GameManager.Instance is { } game)
            {
                foreach (var layout in game.levels.Concat(game.randomLevels))
                {
                    if (layout is not null && byLayout.TryGetValue(layout, out var name) && !names.Contains(name))
                    {
                        names.Add(name);
                    }
                }
            }

            names.AddRange(folder.Where(n => !names.Contains(n)));
            return names;
        }
        finally
        {
            GameSingletons.Release(engine);
            engine.Physics.Dispose();
        }
    }
}
