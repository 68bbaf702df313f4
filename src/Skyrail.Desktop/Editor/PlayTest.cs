using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// The layout being edited played with the game's own scenes and rules in an engine of its own, from a chosen path
/// point: the craft is put there before the level starts and the units there wake as if it had just arrived. It
/// records no analytics and keeps its progress in memory, so the player's saved progress is never touched. Call
/// <see cref="BetweenFrames"/> before each frame; <see cref="Dispose"/> frees the game's managers for the next one.
/// </summary>
public sealed class PlayTest : IDisposable
{
    private readonly int point;
    private PlayTestPhase phase = PlayTestPhase.WaitingForLevel;

    public PlayTest(ContentLibrary library, string layoutName, int point, IFrameClock clock, IInputSource input, ILog log, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(library);
        this.point = point;
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Clock = clock,
            Input = input,
            Log = log,
            Settings = new MemorySettingsStore(),
            Analytics = new NullAnalytics(),
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        });
        var content = library.Attach(Engine);
        var layout = content.GetTemplate(LayoutFiles.Folder + "/" + layoutName).GetComponent<LevelSettings>()
            ?? throw new ArgumentException($"{LayoutFiles.Folder}/{layoutName}.json has no {nameof(LevelSettings)} on its root, so it is no layout");
        GameManager.PlayOnlyInNextScene(Engine, layout, layoutName);
        Engine.Scenes.LoadScene(library.Project.FirstScene);
    }

    public Engine Engine { get; }

    /// <summary>Whether the level has been started at its point.</summary>
    public bool Started => phase == PlayTestPhase.Running;

    /// <summary>Puts the craft at the point once the level is there, and starts the level on the frame after.</summary>
    public void BetweenFrames()
    {
        var manager = LevelManager.Instance;
        if (phase == PlayTestPhase.WaitingForLevel && manager.IsPresent() && manager.Level.IsPresent() && manager.GamePause)
        {
            manager.SkipToPoint(point);
            phase = PlayTestPhase.Starting;
        }
        else if (phase == PlayTestPhase.Starting)
        {
            // The scene has run a frame with the craft there: its screens are subscribed and see the start as a tap.
            if (manager.IsPresent() && manager.GamePause)
            {
                manager.StartLevel();
            }

            phase = PlayTestPhase.Running;
        }
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        BetweenFrames();
        Engine.Step();
    }

    public void Dispose()
    {
        GameSingletons.Release(Engine);
        Engine.Physics.Dispose();
    }
}
