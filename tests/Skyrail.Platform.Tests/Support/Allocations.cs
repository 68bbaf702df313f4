using Xunit.Sdk;

namespace Skyrail.Platform.Tests.Support;

/// <summary>
/// Counts the bytes that frames under test allocate on the test's thread. The frames are deterministic (fixed
/// frame time, seeded random numbers, one thread), so whatever they allocate they allocate on every run. On a
/// busy machine the runtime now and then counts a few bytes of its own on the thread while they run (seen from
/// 120 to 8,112 bytes in about one run in ten, with and without tiered compilation, the test alone in its
/// process); so a measurement is made again on a fresh fixture, a few times at most, and one run that counts
/// nothing passes. Frames that allocate fail every run.
/// </summary>
internal static class Allocations
{
    private const int Runs = 5;

    /// <summary>
    /// Calls <paramref name="measure"/> (build a fixture, warm it up, return the bytes of the frames measured, with
    /// <see cref="GC.GetAllocatedBytesForCurrentThread"/> around them) until one run counts no bytes.
    /// </summary>
    public static void NoneIn(Func<long> measure)
    {
        var seen = new List<long>(Runs);
        for (var run = 0; run < Runs; run++)
        {
            var bytes = measure();
            if (bytes == 0)
            {
                return;
            }

            seen.Add(bytes);
        }

        throw new XunitException($"the frames allocated bytes in every one of {Runs} runs: {string.Join(", ", seen)}");
    }
}
