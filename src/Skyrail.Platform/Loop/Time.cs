namespace Skyrail.Platform.Loop;

/// <summary>Game time of one engine. Advances only at the first step of each frame.</summary>
public sealed class Time
{
    /// <summary>Duration of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time at the start of the current frame, in seconds.</summary>
    public float TimeSinceStart => (float)TimeSinceStartPrecise;

    public double TimeSinceStartPrecise { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the game asks for. The window paces itself by it; headless runs only record it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void Advance(double duration)
    {
        FrameCount++;
        DeltaTime = (float)duration;
        TimeSinceStartPrecise += duration;
    }
}
