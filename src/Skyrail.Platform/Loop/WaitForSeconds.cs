namespace Skyrail.Platform.Loop;

/// <summary>
/// Yielded by a routine to wait game time. The routine resumes on the first frame whose game time is at or
/// after the start of the wait plus <see cref="Seconds"/>. Immutable, so one instance can be cached and reused.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
