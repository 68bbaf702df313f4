using Jitter2;

namespace Skyrail.Platform.Physics;

/// <summary>Whether a step runs on Jitter2's worker threads or on the calling thread, chosen by the step's work.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Work of a step, in awake bodies plus contacts going into it, from which Jitter2's worker threads are faster than
    /// one thread. Measured by the bench project's <c>threads</c> case on 15 and on 4 threads (see docs/performance.md).
    /// </summary>
    public const int WorkerThreadsFrom = 800;

    /// <summary>Where steps run: chosen by their work (the default), always on one thread, or always on the workers.</summary>
    public StepThreading Threading { get; set; } = StepThreading.ByWork;

    /// <summary>Stopwatch ticks spent in Jitter2's steps so far (with the contact handlers it calls on this thread).</summary>
    internal long StepTicks { get; private set; }

    /// <summary>
    /// The layer's own contact bookkeeping, which Jitter2 calls on this thread inside its step: its time is added up
    /// in <see cref="ContactHandlerTicks"/> while this is set (benchmarks only; off by default).
    /// </summary>
    internal bool TimeContactHandlers
    {
        get => contacts.TimeHandlers;
        set => contacts.TimeHandlers = value;
    }

    internal long ContactHandlerTicks => contacts.HandlerTicks;

    /// <summary>Steps run on Jitter2's worker threads so far.</summary>
    public long WorkerSteps { get; private set; }

    /// <summary>
    /// The work of the next step: bodies awake and contacts between them, as Jitter2 holds them now. The deterministic
    /// solver gives the same result on one thread as on the workers, so this choice never changes what happens.
    /// </summary>
    public int StepWork => world.RigidBodies.ActiveCount + world.RawData.ActiveContacts.Length;

    private bool ChooseWorkers()
    {
        var workers = Threading switch
        {
            StepThreading.OneThread => false,
            StepThreading.WorkerThreads => true,
            _ => StepWork >= WorkerThreadsFrom,
        };
        if (workers)
        {
            WorkerSteps++;
        }

        return workers;
    }
}
