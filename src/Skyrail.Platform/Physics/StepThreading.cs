namespace Skyrail.Platform.Physics;

/// <summary>Where a physics step runs.</summary>
public enum StepThreading
{
    /// <summary>On Jitter2's worker threads when the step has enough work to gain from them, else on the calling thread.</summary>
    ByWork,

    /// <summary>Always on the calling thread.</summary>
    OneThread,

    /// <summary>Always on Jitter2's worker threads.</summary>
    WorkerThreads,
}
