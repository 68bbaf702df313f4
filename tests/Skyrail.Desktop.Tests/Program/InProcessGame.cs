using Skyrail.Game;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Tests.Program;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>
/// The shipped game in this process. The game's managers register themselves in static fields, so these tests
/// run one at a time, and each frees the managers of its engine when it is done.
/// </summary>
public sealed class InProcessGame : IDisposable
{
    public InProcessGame(ISettingsStore? settings = null, ScriptedInput? input = null, bool autoplay = false, int? levelLimit = null, int seed = 0, ILog? log = null)
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        var library = ContentLibrary.Load(ProgramProcess.ShippedContent, registry);
        Input = input ?? new ScriptedInput();
        Engine = LibraryEngine.Create(library, seed: seed, input: Input, settings: settings, log: log);
        library.Attach(Engine);
        Watcher = AutoPlayer.Create(Engine, autoplay, levelLimit);
        Engine.Scenes.LoadScene(library.Project.FirstScene);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public AutoPlayer Watcher { get; }

    public void Dispose() => GameSingletons.Release(Engine);
}
