using System.Text.Json.Nodes;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// The shipped content played headless by the automatic player: a seeded engine with recording analytics and
/// progress in memory, started at the level a test names. <see cref="Weakened"/> plays a copy of the content
/// whose craft has almost no hit points.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    private readonly TempFolder? copy;

    private ShippedGame(string contentRoot, int seed, int currentLevel, TempFolder? copy, int levelLimit = 1, bool autoplay = true, bool poolCopies = true)
    {
        this.copy = copy;
        GameStatics.Release();
        var library = ContentLibrary.Load(contentRoot, ContentFolder.Registry());
        var settings = new MemorySettingsStore();
        settings.SetInt("currentLevel", currentLevel);
        Analytics = new RecordingAnalytics(Journal);
        Engine = LibraryEngine.Create(library, seed: seed, input: new ScriptedInput(), settings: settings, analytics: Analytics, poolCopies: poolCopies);
        library.Attach(Engine);
        Player = AutoPlayer.Create(Engine, autoplay: autoplay, levelLimit: levelLimit);
        Engine.Scenes.LoadScene(library.Project.FirstScene);
    }

    /// <summary>The content folder of the repository.</summary>
    public static string ContentRoot => ShippedContent.Root;

    public Engine Engine { get; }

    public AutoPlayer Player { get; }

    public RecordingAnalytics Analytics { get; }

    public List<string> Journal { get; } = new();

    /// <summary>The shipped game, starting at the level of index <paramref name="currentLevel"/> in the level list.</summary>
    public static ShippedGame Start(int seed, int currentLevel) => new(ContentRoot, seed, currentLevel, null);

    /// <summary>The shipped game from the level of index <paramref name="currentLevel"/>, played for <paramref name="levels"/> finishes.</summary>
    public static ShippedGame Start(int seed, int currentLevel, int levels) => new(ContentRoot, seed, currentLevel, null, levels);

    /// <summary>As <see cref="Start(int, int, int)"/>, with template copies pooled or, with <paramref name="poolCopies"/> off, all made new.</summary>
    public static ShippedGame Start(int seed, int currentLevel, int levels, bool poolCopies) =>
        new(ContentRoot, seed, currentLevel, null, levels, poolCopies: poolCopies);

    /// <summary>The shipped game at the level of index <paramref name="currentLevel"/>, with nobody at the controls: a test plays it.</summary>
    public static ShippedGame Unplayed(int seed, int currentLevel) => new(ContentRoot, seed, currentLevel, null, autoplay: false);

    /// <summary>The shipped game with the craft's hit points set to <paramref name="hp"/>.</summary>
    public static ShippedGame Weakened(int seed, int currentLevel, float hp)
    {
        var copy = new TempFolder();
        var root = copy.Path;
        ShippedContent.CopyTree(ContentRoot, root);
        var craftFile = Path.Combine(root, "prefabs", "Player.json");
        var craft = JsonNode.Parse(File.ReadAllText(craftFile))!;
        var player = craft["components"]!.AsArray().Single(c => (string?)c!["type"] == "Player")!;
        player["hp"] = hp;
        File.WriteAllText(craftFile, craft.ToJsonString());
        return new ShippedGame(root, seed, currentLevel, copy);
    }

    /// <summary>Steps until the automatic player has seen the level finish, or throws after <paramref name="maxSeconds"/> of game time.</summary>
    public void PlayToFinish(float maxSeconds = 600)
    {
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames && !Player.Done; i++)
        {
            Engine.Step();
        }

        if (!Player.Done)
        {
            throw new TimeoutException($"no finish after {maxSeconds} s of game time; at point {LevelManager.Instance?.CurrentPoint}");
        }
    }

    public void Dispose()
    {
        GameStatics.Release();
        Engine.Physics.Dispose();
        copy?.Dispose();
    }


}
