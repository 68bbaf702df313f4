using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Replay;

/// <summary>
/// A recording played back as the engine's clock and input device: build the engine with this as both, and step it
/// until <see cref="Finished"/>. The samples come back in the order they were taken; an engine that asks in another
/// order is not the one that recorded them, and stops with an <see cref="InvalidOperationException"/>.
/// </summary>
public sealed class ReplayPlayback : IFrameClock, IInputSource
{
    private readonly IReadOnlyList<ReplayRecord> records;
    private readonly int screenWidth;
    private readonly int screenHeight;
    private int next;
    private ReplayRecord? pending;

    public ReplayPlayback(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        records = file.Records;
        FrameCount = file.Frames;
        var first = records.Count > 0 ? records[0].Input : default;
        (screenWidth, screenHeight) = (first.ScreenWidth, first.ScreenHeight);
    }

    public int FrameCount { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Every recorded frame has been handed out.</summary>
    public bool Finished => FramesPlayed >= FrameCount;

    public double NextFrameDuration()
    {
        if (next >= records.Count)
        {
            // Past the end (a window that steps once more before it stops): plain frames with nothing pressed.
            FramesPlayed = FrameCount;
            return ReplayFormat.FirstDuration;
        }

        var record = records[next++];
        if (!record.IsFrame)
        {
            throw new InvalidOperationException($"the replay is out of step at frame {FramesPlayed + 1}: the engine asked for a frame where input was recorded");
        }

        pending = record;
        FramesPlayed++;
        return record.Duration;
    }

    public InputState Sample()
    {
        if (pending is { } frame)
        {
            pending = null;
            return frame.Input;
        }

        if (next < records.Count && !records[next].IsFrame)
        {
            return records[next++].Input;
        }

        if (next >= records.Count)
        {
            // Past the end: the screen stays, nothing is pressed.
            return new InputState(false, false, false, default, screenWidth, screenHeight, InputKeys.None);
        }

        throw new InvalidOperationException($"the replay is out of step at frame {FramesPlayed + 1}: the engine sampled input twice in one frame");
    }
}
