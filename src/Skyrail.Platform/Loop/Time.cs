namespace Skyrail.Platform.Loop;

/// <summary>Game time of one engine. Advances only at the first step of each frame.</summary>
public sealed class Time
{
    /// <summary>Duration of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time at the start of the current frame, in seconds.</summary>
    public float TimeSinceStart => (float)TimeSinceStartPrecise;

    public double TimeSinceStartPrecise { get; private set; }

    /// <summary>
    /// The clock's duration of the current frame, in seconds: before the game speed and the cap on a slow frame, so
    /// 1 / it is the rate frames are shown at, whatever the game speed.
    /// </summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Clock time at the start of the current frame, in seconds, summed from <see cref="RealDeltaTime"/>.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the game asks for. The window paces itself by it; headless runs only record it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Game time per real time, 0.5 to 1 (the player's game speed): each frame lasts that part of the clock's duration
    /// in game time. The physics keeps its fixed step, so a slower game runs more frames per step.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    private float scale = 1f;

    internal void Advance(double duration, double real)
    {
        FrameCount++;
        DeltaTime = (float)duration;
        TimeSinceStartPrecise += duration;
        RealDeltaTime = (float)real;
        RealTimeSinceStart += real;
    }
}
