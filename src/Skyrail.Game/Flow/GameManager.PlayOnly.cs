using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>The saved progress, which the play of a single layout leaves as it was (see <see cref="PlayOnly"/>).</summary>
    public static readonly IReadOnlyList<string> ProgressKeys = [CurrentLevelKey, VisibleLevelKey, LastLevelKey, LevelCountKey];

    [NonSerialized]
    private bool singleLayoutIsFirst;

    /// <summary>The name of the one layout played (see <see cref="PlayOnly"/>); none in the game's own order.</summary>
    public string? SingleLayoutName { get; private set; }

    /// <summary>
    /// The level played is the player's first: level 1 of their progress, or under <see cref="PlayOnly"/> the layout a
    /// fresh game begins with (the progress is not read there, so it cannot say).
    /// </summary>
    public bool IsFirstLevel => SingleLayoutName is null ? VisibleLevel == 1 : singleLayoutIsFirst;

    /// <summary>
    /// Makes <paramref name="layout"/> this manager's whole level list, so every retry and every next level plays it
    /// again (a designer's single layout, a test's or a benchmark's level). Call before the manager starts.
    /// </summary>
    public void PlayOnly(LevelSettings layout, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(layout);

        // What the start screen says of it: its name, and whether it is the level a fresh game begins with (index 1).
        SingleLayoutName = name ?? layout.Name;
        singleLayoutIsFirst = levels.Count > 1 && ReferenceEquals(levels[1], layout);

        // A fresh game starts at index 1; with the layout at both places every pick lands on it.
        levels = new List<LevelSettings> { layout, layout };
        randomLevels = new List<LevelSettings> { layout };
    }

    /// <summary>
    /// Hands <paramref name="layout"/> to the game manager of the next scene <paramref name="engine"/> loads (see
    /// <see cref="PlayOnly"/>), after it wakes and before it reads the progress. That scene having no game manager
    /// is a fault, thrown from the load.
    /// </summary>
    public static void PlayOnlyInNextScene(Engine engine, LevelSettings layout, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(layout);
        void Hand(GameScene scene, LoadSceneMode mode)
        {
            engine.Scenes.SceneLoaded -= Hand;
            var game = Instance;
            if (game.IsAbsent())
            {
                throw new InvalidOperationException($"scene \"{scene.Name}\" has no {nameof(GameManager)} to hand {name ?? layout.Name} to");
            }

            game.PlayOnly(layout, name);
        }

        engine.Scenes.SceneLoaded += Hand;
    }
}
