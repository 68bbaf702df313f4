namespace Skyrail.Platform.Tests.Support;

/// <summary>
/// Tests that count the bytes a frame allocates on the test's thread. They run alone, after the tests that run in
/// parallel: other engines stepping at the same time share the physics worker pool with the frames under
/// test, and what the shared pieces then do on this thread would be counted as the frame's own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocations per frame";
}
