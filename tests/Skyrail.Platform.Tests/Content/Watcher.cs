using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

/// <summary>Notes at wake-up what its references held, to show they are set before anything wakes.</summary>
public sealed class Watcher : Behaviour, IAwake
{
    public Unit? target;

    public bool failOnAwake;

    public float SpeedSeenAtAwake { get; private set; } = -1;

    public Tuning? TuningSeenAtAwake { get; private set; }

    public void Awake()
    {
        if (failOnAwake)
        {
            throw new InvalidOperationException("the watcher was told to fail");
        }

        SpeedSeenAtAwake = target?.Speed ?? -1;
        TuningSeenAtAwake = target?.tuning;
    }
}
