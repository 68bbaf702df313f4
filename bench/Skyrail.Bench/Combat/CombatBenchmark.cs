/*
 * Steps a simulated fight one 1/60 s frame at a time and reports its frame times, allocated bytes
 * and shot rates. Run parses the options and calls Fight four times: a short throwaway run, then
 * one with effects, one without, and one without effects where the units hold fire. Fight warms up
 * its own arena, then brackets each step with clock, heap and SpawnProbe readings and sorts the
 * frame by what it made or removed. The probe counters are static and keep growing, so every count
 * is a difference between two readings, and fights must run one after another.
 */
using System.Diagnostics;
using Skyrail.Bench.Physics;

namespace Skyrail.Bench.Combat;

/// <summary>
/// (a) Holding fire with the guns for 60 s of game time against 20 units that fire back: bytes allocated per frame,
/// frame times and shots per second, once with the shots' hit effects and trails and once without them, so that
/// what the effect copies cost is told apart from the rest. Options: <c>--seconds N</c> (game time measured, default 60).
/// </summary>
internal static class CombatBenchmark
{
    /// <summary>
    /// Turns game seconds into steps: the default 60 s becomes 3600 measured frames, and the
    /// warm-up is 360 more that are not measured.
    /// </summary>
    private const int FramesPerSecond = 60;
    // Long enough for every copy of the gun pool to have flown once: a copy's first flight sets up what it reuses.
    private const int WarmupFrames = 6 * FramesPerSecond;

    public static int Run(string[] args)
    {
        var seconds = 60;
        // Only exactly two arguments with a positive whole number pass. No arguments keeps 60, and
        // anything else, such as "--seconds 0", ends with exit code 2 before any fight starts.
        if (args.Length == 2 && args[0] == "--seconds" && int.TryParse(args[1], out var n) && n > 0)
        {
            seconds = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine($"combat: unknown or bad options \"{string.Join(' ', args)}\" (use --seconds N, N at least 1)");
            return 2;
        }

        Console.WriteLine($"combat benchmark: the craft holds fire with its guns for {seconds} s of game time (1/60 s frames) " +
                          $"at {CombatArena.Units} units that fire back once a second, {Environment.ProcessorCount} processors");

        // JIT warm-up on a short fight.
        Fight(effects: true, frames: 300);

        Console.WriteLine();
        Console.WriteLine("(a) guns held, 20 units firing back          median ms   p99 ms   B/frame   craft shots/s   enemy shots/s   effect copies/s");
        // The measured runs differ by one switch at a time, so subtracting neighbours isolates a
        // cost: this run minus the next is the effects, and the next minus the last is the units'
        // fire.
        var withEffects = Fight(effects: true, frames: seconds * FramesPerSecond);
        Print("with hit effects and trails", withEffects, seconds);
        var without = Fight(effects: false, frames: seconds * FramesPerSecond);
        Print("without effects (no effect copies)", without, seconds);
        var quiet = Fight(effects: false, frames: seconds * FramesPerSecond, unitsFire: false);
        Print("without effects, units holding fire", quiet, seconds);

        // Keys without a prefix belong to the run with effects; the other two runs carry their own
        // prefix.
        BenchReport.Set("bytes_per_frame", withEffects.BytesPerFrame);
        BenchReport.Set("without_effects.bytes_per_frame", without.BytesPerFrame);
        BenchReport.Set("holding_fire.bytes_per_frame", quiet.BytesPerFrame);
        BenchReport.Set("median_ms", withEffects.Times.Median);
        BenchReport.Set("p99_ms", withEffects.Times.P99);
        Console.WriteLine();
        Console.WriteLine("    bytes per frame outside effect copies (the run without effects), by what the frame made:");
        Console.WriteLine($"      frames that made and removed no copy:  {without.QuietFrames,6} frames, {without.QuietBytes,8:0.0} B/frame (goal 0)");
        Console.WriteLine($"      frames that removed enemy shots only:  {without.RemoveFrames,6} frames, {without.BytesPerRemoval,8:0} B per shot removed");
        Console.WriteLine($"      frames that spawned enemy shots:       {without.SpawnFrames,6} frames, {without.BytesPerEnemyShot,8:0} B per enemy shot");
        Console.WriteLine($"      largest frames: {without.Times.AllocationSpread()}");
        Console.WriteLine($"    the craft's side alone (units holding fire, no effects): {quiet.BytesPerFrame:0.0} B/frame; {quiet.Times.AllocationSpread()}");
        Console.WriteLine($"    with effects, frames that made and removed no copy: {withEffects.QuietBytes:0.0} B/frame; {withEffects.BytesPerCopy:0} B per copy made (shots and effects)");
        return 0;
    }

    /// <summary>
    /// The casts to double keep the fraction: 90 shots over 60 s print as 1.5, where whole-number
    /// division would give 1.
    /// </summary>
    private static void Print(string label, Result r, int seconds) =>
        Console.WriteLine($"    {label,-40} {r.Times.Median,9:0.000} {r.Times.P99,8:0.000} {r.BytesPerFrame,9:0}" +
                          $" {r.CraftShots / (double)seconds,15:0.0} {r.EnemyShots / (double)seconds,15:0.0} {r.Effects / (double)seconds,17:0.0}");

    private static Result Fight(bool effects, int frames, bool unitsFire = true)
    {
        using var arena = new CombatArena(seed: 1, effects, unitsFire);
        for (var i = 0; i < WarmupFrames; i++)
        {
            arena.Step();
        }

        var times = new FrameTimes(frames);
        var result = new Result(times);
        // Baselines are read after the warm-up so its shots stay out of the rates. Craft shots are
        // pooled and wake only once, so they are counted by Taken; enemy shots and effects wake
        // once per copy, so Woken counts them.
        var craftStart = SpawnProbe.Taken[(int)SpawnProbe.Kinds.CraftShot];
        var enemyStart = SpawnProbe.Woken[(int)SpawnProbe.Kinds.EnemyShot];
        var effectStart = SpawnProbe.Woken[(int)SpawnProbe.Kinds.Effect];
        long allBytes = 0, quietBytes = 0, spawnBytes = 0, copyBytes = 0, copies = 0, spawnedShots = 0, removeBytes = 0, removed = 0;
        for (var f = 0; f < frames; f++)
        {
            var enemyBefore = SpawnProbe.Woken[(int)SpawnProbe.Kinds.EnemyShot];
            var effectBefore = SpawnProbe.Woken[(int)SpawnProbe.Kinds.Effect];
            var goneBefore = SpawnProbe.Gone[(int)SpawnProbe.Kinds.EnemyShot] + SpawnProbe.Gone[(int)SpawnProbe.Kinds.Effect];

            // Precise counts, read outside the timed span, so that a single frame's bytes are exact.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            arena.Step();

            // The elapsed time is read before the second heap reading, which keeps that slow
            // precise count out of the frame time. Anything Add itself allocated would be charged
            // to the frame.
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            times.AddBytes(bytes);
            allBytes += bytes;

            var enemyShots = SpawnProbe.Woken[(int)SpawnProbe.Kinds.EnemyShot] - enemyBefore;
            var effectCopies = SpawnProbe.Woken[(int)SpawnProbe.Kinds.Effect] - effectBefore;
            var gone = SpawnProbe.Gone[(int)SpawnProbe.Kinds.EnemyShot] + SpawnProbe.Gone[(int)SpawnProbe.Kinds.Effect] - goneBefore;
            // Craft shots are not part of this test, so a frame that only takes one from the pool
            // still counts as quiet.
            if (enemyShots == 0 && effectCopies == 0 && gone == 0)
            {
                result.QuietFrames++;
                quietBytes += bytes;
            }
            else if (enemyShots == 0 && effectCopies == 0)
            {
                result.RemoveFrames++;
                removeBytes += bytes;
                // Counts copies, not frames: 600 B in a frame that removed 3 copies gives 200 B
                // per removal.
                removed += gone;
            }
            else
            {
                // The whole frame's bytes are charged to the copies it made, including whatever
                // removals in the same frame cost.
                copies += enemyShots + effectCopies;
                copyBytes += bytes;
                // Only frames without effect copies can be charged to enemy shots alone. They
                // count here as well as in the per-copy totals above.
                if (effectCopies == 0)
                {
                    result.SpawnFrames++;
                    spawnBytes += bytes;
                    spawnedShots += enemyShots;
                }
            }
        }

        result.BytesPerFrame = allBytes / (double)frames;
        // Without the zero checks, a kind of frame that never came up would give 0/0 and print
        // NaN; it reports 0 instead.
        result.QuietBytes = result.QuietFrames == 0 ? 0 : quietBytes / (double)result.QuietFrames;
        result.BytesPerEnemyShot = spawnedShots == 0 ? 0 : spawnBytes / (double)spawnedShots;
        result.BytesPerRemoval = removed == 0 ? 0 : removeBytes / (double)removed;
        result.BytesPerCopy = copies == 0 ? 0 : copyBytes / (double)copies;
        result.CraftShots = SpawnProbe.Taken[(int)SpawnProbe.Kinds.CraftShot] - craftStart;
        result.EnemyShots = SpawnProbe.Woken[(int)SpawnProbe.Kinds.EnemyShot] - enemyStart;
        result.Effects = SpawnProbe.Woken[(int)SpawnProbe.Kinds.Effect] - effectStart;
        // A run without shots would give low but meaningless figures, so it throws instead of
        // reporting them. Enemy shots are required only when the units may fire.
        if (result.CraftShots == 0 || (unitsFire && result.EnemyShots == 0))
        {
            throw new InvalidOperationException($"the fight did not happen: {result.CraftShots} craft shots, {result.EnemyShots} enemy shots");
        }

        return result;
    }

    /// <summary>
    /// Filled by Fight once its loop ends, apart from the frame counts, which grow during it. The
    /// doubles are averages and the long values are totals over the measured frames.
    /// </summary>
    private sealed class Result(FrameTimes times)
    {
        public FrameTimes Times { get; } = times;

        public double BytesPerFrame { get; set; }

        public int QuietFrames { get; set; }

        /// <summary>
        /// An average per quiet frame, not a sum.
        /// </summary>
        public double QuietBytes { get; set; }

        /// <summary>
        /// Frames that made enemy shots and no effect copies; frames with both are left out.
        /// </summary>
        public int SpawnFrames { get; set; }

        public double BytesPerEnemyShot { get; set; }

        public int RemoveFrames { get; set; }

        public double BytesPerRemoval { get; set; }

        public double BytesPerCopy { get; set; }

        public long CraftShots { get; set; }

        public long EnemyShots { get; set; }

        public long Effects { get; set; }
    }
}
