using Skyrail.Game.Flow;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>Each shipped flight level, flown by the automatic player from its first point to its last.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShippedLevelTests
{
    [Theory]
    [InlineData(0, "Ridge")]
    [InlineData(1, "Meadow")]
    [InlineData(2, "Outskirts")]
    public void The_craft_climbs_over_the_hill_and_wins_at_the_last_point(int index, string name)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("currentLevel", index);
        using var game = new InProcessGame(settings, autoplay: true, levelLimit: 1);
        var (engine, watcher) = (game.Engine, game.Watcher);

        var highestClearance = float.MinValue;
        for (var frame = 0; frame < 60 * 90 && !watcher.Done; frame++)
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
