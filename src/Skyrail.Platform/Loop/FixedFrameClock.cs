namespace Skyrail.Platform.Loop;

/// <summary>Every frame lasts the same time; headless runs and tests use 1/60 s.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public const double DefaultFrameDuration = 1.0 / 60.0;

    public FixedFrameClock(double frameDuration = DefaultFrameDuration)
    {
        if (!(frameDuration > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(frameDuration), frameDuration, "a frame must last more than 0 s");
        }

        FrameDuration = frameDuration;
    }

    public double FrameDuration { get; }

    public double NextFrameDuration() => FrameDuration;
}
