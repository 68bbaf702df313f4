using System.Globalization;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.EndToEnd;

/// <summary>
/// Template copies handed out again by their pools play exactly as copies made new: the shipped levels fought by the
/// automatic player with pools and without show the same craft, shots, effects, sounds and analytics frame by frame.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PooledCopiesTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    public void Levels_played_with_pooled_copies_go_exactly_as_with_new_ones(int level, int seed)
    {
        var (pooledTrace, pooledEvents, reused) = Play(level, seed, poolCopies: true);
        var (newTrace, newEvents, none) = Play(level, seed, poolCopies: false);

        Assert.True(reused > 100, $"only {reused} copies came from a pool");
        Assert.Equal(0, none);
        Assert.Equal(newTrace.Count, pooledTrace.Count);
        for (var i = 0; i < newTrace.Count; i++)
        {
            Assert.True(newTrace[i] == pooledTrace[i], $"sample {i}:\nnew:    {newTrace[i]}\npooled: {pooledTrace[i]}");
        }

        Assert.Equal(newEvents, pooledEvents);
    }

    // Two finishes (the second a replay of the same layout or the next level), sampled every 20 frames.
    private static (List<string> Trace, List<string> Events, long Reused) Play(int level, int seed, bool poolCopies)
    {
        using var game = ShippedGame.Start(seed, level, levels: 2, poolCopies);
        var trace = new List<string>();
        var engine = game.Engine;
        for (var frame = 0; frame < 600 * 60 && !game.Player.Done; frame++)
        {
            engine.Step();
            if (frame % 20 == 0)
            {
                trace.Add(Sample(game));
            }
        }

        Assert.True(game.Player.Done, "the automatic player did not finish twice");
        var events = game.Analytics.Events
            .Select(e => e.Name + " " + string.Join(",", e.Parameters.Where(p => p.Key != "level_time").Select(p => $"{p.Key}={p.Value}")))
            .ToList();
        return (trace, events, engine.ReusedCopies);
    }

    private static string Sample(ShippedGame game)
    {
        var engine = game.Engine;
        // The manager of this game only (the last game's is the one known until this one's wakes).
        var manager = LevelManager.Instance is { } m && m.IsPresent() && m.Engine == engine ? m : null;
        var craft = manager?.MyPlayer;
        var shots = engine.FindObjectsOfType<Projectile>();
        var effects = engine.FindObjectsOfType<ParticleEffect>();
        var shotSum = shots.Aggregate(0.0, (sum, s) => sum + s.Transform.Position.X + (2 * s.Transform.Position.Y) + (3 * s.Transform.Position.Z));
        var particles = effects.Sum(e => e.ParticleCount);
        var particleSum = effects.Aggregate(0.0, (sum, e) =>
        {
            foreach (var p in e.Particles)
            {
                sum += p.Position.X + p.Position.Y + p.Position.Z;
            }

            return sum;
        });
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {engine.Time.FrameCount} point {manager?.CurrentPoint} craft {(craft.IsPresent() ? $"{craft.Transform.Position:R} {craft.CurrentHP:R}" : "-")} " +
            $"shots {shots.Count} at {shotSum:R} effects {effects.Count} particles {particles} at {particleSum:R} sounds {engine.Audio.Played.Count}");
    }
}
