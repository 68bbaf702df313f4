using Skyrail.Platform.Content;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// What a balance sweep plays: each of <see cref="Levels"/> (indexes into the game manager's list) by each of
/// <see cref="Players"/> with every seed from <see cref="First"/> to <see cref="Last"/>, a row per level and player.
/// </summary>
public sealed record BalanceSweep(IReadOnlyList<int> Levels, IReadOnlyList<string> Players, int First, int Last, string? Layout = null, int EnemyDamage = 100)
{
    /// <summary>
    /// The sweep of <paramref name="plays"/> plays a level (seeds 1 to <paramref name="plays"/>, of which the
    /// <paramref name="part"/>-th of <paramref name="parts"/> equal parts), by <paramref name="player"/> or every player
    /// the content knows, of <paramref name="level"/> or every level. No sweep when the list has no such level; the
    /// list's length either way, to say so.
    /// </summary>
    public static (BalanceSweep? Sweep, int LevelCount) Of(ContentLibrary library, int plays, string? player = null, int? level = null, int part = 1, int parts = 1, string? layout = null, int enemyDamage = 100)
    {
        ArgumentNullException.ThrowIfNull(library);
        var players = player is { } one ? new[] { one } : BalanceRunner.Players(library);
        if (layout is not null)
        {
            // One layout on its own (a designer's, as --level plays it): one row a player, at index 0.
            var (from, to) = BalanceRunner.Seeds(plays, part, parts);
            return (new BalanceSweep([0], players, from, to, layout, enemyDamage), 1);
        }

        var count = BalanceRunner.LevelCount(library);
        if (level is { } only && (only < 0 || only >= count))
        {
            return (null, count);
        }

        var levels = level is { } chosen ? new[] { chosen } : Enumerable.Range(0, count).ToArray();
        var (first, last) = BalanceRunner.Seeds(plays, part, parts);
        return (new BalanceSweep(levels, players, first, last, EnemyDamage: enemyDamage), count);
    }

    /// <summary>
    /// Plays the sweep in this process, a row at a time to <paramref name="onRow"/> as each is done, and the fault line
    /// of each play left unfinished to <paramref name="onFault"/>.
    /// </summary>
    public IReadOnlyList<BalanceRow> Run(ContentLibrary library, Action<BalanceRow>? onRow = null, Action<string>? onFault = null) =>
        BalanceRunner.Run(library, Players, First, Last, Levels, onRow, Layout, onFault, EnemyDamage);
}
