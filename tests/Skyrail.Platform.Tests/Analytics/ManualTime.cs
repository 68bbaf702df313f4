namespace Skyrail.Platform.Tests.Analytics;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
