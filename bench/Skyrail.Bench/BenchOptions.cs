using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Skyrail.Bench;

/// <summary>Options shared by the physics benchmarks.</summary>
internal static class BenchOptions
{
    /// <summary>Reads <c>--threads N</c> (the only option) and sets Jitter2's thread count; otherwise its own suggestion.</summary>
    public static bool TryThreads(string[] args, string bench, out int threads)
    {
        threads = JitterPool.ThreadCountSuggestion;
        if (args.Length == 2 && args[0] == "--threads" && int.TryParse(args[1], out var n) && n >= 1)
        {
            threads = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine($"{bench}: unknown or bad options \"{string.Join(' ', args)}\" (use --threads N, N at least 1)");
            return false;
        }

        JitterPool.Instance.ChangeThreadCount(threads);
        return true;
    }
}
