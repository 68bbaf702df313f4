/*
 * Climbs from the benchmark's base directory towards the root and loads the nearest content folder
 * holding a project.json, or returns null.
 */
using Skyrail.Game;
using Skyrail.Platform.Content;

namespace Skyrail.Bench;

/// <summary>The shipped content, found above the benchmark's folder.</summary>
internal static class BenchContent
{
    public static ContentLibrary? Load()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.json")))
            {
                var registry = new ComponentRegistry();
                // The game's types must be in the registry before it is handed to Load.
                GameTypes.Register(registry);
                return ContentLibrary.Load(candidate, registry);
            }
        }

        return null;
    }
}
