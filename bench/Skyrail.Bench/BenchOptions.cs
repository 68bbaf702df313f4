/*
 * Parses the physics benchmarks' arguments as pairs of option and value, starting from defaults
 * that a later pair overrides. TryThreads goes through TryRead with threading switched off, so
 * both share one parser and one error message. Jitter2's shared pool is changed only once the
 * whole line has been accepted.
 */
using Skyrail.Platform.Physics;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Skyrail.Bench;

/// <summary>Options shared by the physics benchmarks.</summary>
internal static class BenchOptions
{
    /// <summary>Reads <c>--threads N</c> (sets Jitter2's thread count; else its own suggestion).</summary>
    public static bool TryThreads(string[] args, string bench, out int threads) =>
        TryRead(args, bench, out threads, out _, allowThreading: false);

    /// <summary>Reads <c>--threads N</c> and <c>--threading by-work|one|workers</c> (default by-work).</summary>
    public static bool TryRead(string[] args, string bench, out int threads, out StepThreading threading, bool allowThreading = true)
    {
        threads = JitterPool.ThreadCountSuggestion;
        threading = StepThreading.ByWork;
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, which fails both tests below, so an option without its
            // value ends in the error.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            if (args[i] == "--threads" && int.TryParse(value, out var n) && n >= 1)
            {
                threads = n;
            }
            else if (allowThreading && args[i] == "--threading" && value is "by-work" or "one" or "workers")
            {
                threading = value switch
                {
                    "one" => StepThreading.OneThread,
                    "workers" => StepThreading.WorkerThreads,
                    _ => StepThreading.ByWork,
                };
            }
            else
            {
                Console.Error.WriteLine($"{bench}: unknown or bad option \"{args[i]}\" (use --threads N, N at least 1" +
                                        (allowThreading ? ", --threading by-work|one|workers)" : ")"));
                return false;
            }

            // Steps over the value; with the loop's own step, each accepted pair moves i by two.
            i++;
        }

        JitterPool.Instance.ChangeThreadCount(threads);
        return true;
    }
}
