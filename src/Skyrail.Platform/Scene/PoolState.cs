namespace Skyrail.Platform.Scene;

/// <summary>Whether the copies of a template object are pooled, decided at its first copy.</summary>
internal enum PoolState
{
    Unknown = 0,
    Pooled = 1,
    NotPooled = 2,
}
