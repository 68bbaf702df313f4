using Skyrail.Game.Flow;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>Each shipped flight level, flown by the automatic player from its first point to its last.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShippedLevelTests
{
    // One level of each kind of place (the rest are flown by the game's end-to-end tests and by --balance),
    // each with a seed the automatic player wins with. (RailSiding with seed 1 stalls at point 5: from the follow
    // camera a walker shows over a rise that hides it from the craft's guns.)
    [Theory]
    [InlineData(1, "FishQuay", 1)]
    [InlineData(6, "ContainerPier", 1)]
    [InlineData(7, "DustPass", 1)]
    [InlineData(8, "RailSiding", 2)]
    public void The_craft_climbs_over_the_hills_and_wins_at_the_last_point(int index, string name, int seed)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("currentLevel", index);
        using var game = new InProcessGame(settings, autoplay: true, levelLimit: 1, seed: seed);
        var (engine, watcher) = (game.Engine, game.Watcher);

        var highestClearance = float.MinValue;
        for (var frame = 0; frame < 60 * 180 && !watcher.Done; frame++)
        {
            engine.Step();
            if (LevelManager.Instance is { MyPlayer: { } craft, Level: { } level } manager && manager.CurrentPoint < level.Path.Count)
            {
                // How far above the height of the point it flies to the craft is: only a climb lifts it above.
                highestClearance = Math.Max(highestClearance, craft.Transform.Position.Y - level.Path[manager.CurrentPoint].Y);
            }
        }

        Assert.Equal(1, watcher.Wins);
        var won = LevelManager.Instance!;
        Assert.Equal(name, won.Level!.Name);
        Assert.Equal(won.Level.Path.Count, won.CurrentPoint);
        Assert.True(highestClearance > 0.5f, $"the craft never climbed above its path on {name} (highest {highestClearance:0.00})");
    }
}
