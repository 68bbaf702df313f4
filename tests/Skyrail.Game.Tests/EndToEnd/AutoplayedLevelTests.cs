using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.EndToEnd;

/// <summary>The shipped levels, played headless from the first frame by the automatic player with a fixed seed.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoplayedLevelTests
{
    // A level of each kind of place, the one reached only by a random pick among them; each with a seed the
    // automatic player wins with (--balance plays every level over many seeds).
    [Theory]
    [InlineData(0, "SmelterYard", 1)]
    [InlineData(2, "OldTown", 1)]
    [InlineData(3, "RedGully", 1)]
    [InlineData(5, "MarketSquare", 1)]
    public void A_shipped_level_is_fought_through_and_won_and_the_finish_is_reported_as_a_win(int index, string name, int seed)
    {
        using var game = ShippedGame.Start(seed: seed, currentLevel: index);
        game.PlayToFinish();

        Assert.Equal((1, 0), (game.Player.Wins, game.Player.Losses));
        var manager = LevelManager.Instance!;
        Assert.Equal(name, manager.Level!.Name);
        Assert.Equal(manager.Level.Path.Count, manager.CurrentPoint);
        var finish = game.Analytics.Events.Single(e => e.Name == "level_finish");
        Assert.Equal("win", finish.Parameters.Single(p => p.Key == "result").Value);
        Assert.Equal(name, finish.Parameters.Single(p => p.Key == "level_name").Value);
    }

    [Fact]
    public void A_craft_with_almost_no_hit_points_loses_the_hardest_level_and_the_finish_is_reported_as_a_loss()
    {
        using var game = ShippedGame.Weakened(seed: 2, currentLevel: 11, hp: 0.5f);
        game.PlayToFinish();

        Assert.Equal((0, 1), (game.Player.Wins, game.Player.Losses));
        var manager = LevelManager.Instance!;
        Assert.Equal("DeepGorge", manager.Level!.Name);
        Assert.True(manager.MyPlayer!.CurrentHP <= 0, $"the craft ends with {manager.MyPlayer.CurrentHP} hit points");
        Assert.True(manager.CurrentPoint < manager.Level.Path.Count, "the level was not cleared");
        var finish = game.Analytics.Events.First(e => e.Name == "level_finish");
        Assert.Equal("lose", finish.Parameters.Single(p => p.Key == "result").Value);
        Assert.Equal("DeepGorge", finish.Parameters.Single(p => p.Key == "level_name").Value);
    }
}
