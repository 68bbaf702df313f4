namespace Skyrail.Platform.Replay;

/// <summary>
/// What a run starts from besides its input: the content it was played with, the seed of its random numbers, the
/// single layout it played (if any) and the integer settings as they stood before its first frame.
/// </summary>
public sealed record ReplayHeader(
    string ContentDigest,
    int Seed,
    string? Level,
    IReadOnlyList<KeyValuePair<string, int>> Settings);
