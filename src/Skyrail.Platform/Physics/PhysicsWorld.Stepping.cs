using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;

namespace Skyrail.Platform.Physics;

/// <summary>Stepping: the frame time cut into fixed steps, and what each step does before and after Jitter2's own.</summary>
public sealed partial class PhysicsWorld
{
    // A frame of 1/60 s read back as a float must still make one step.
    private const double StepTolerance = 1e-4;

    private static readonly object SharedWorkerPool = new();

    private readonly List<RigidBody> pending = new();
    private double accumulator;
    private int maxStepsPerFrame = 2;

    /// <summary>
    /// Most physics steps one frame may run (2 by default, so a display at 30 frames a second still plays at full speed).
    /// The engine never lets a frame last longer than these steps cover: when the machine falls behind, the time beyond
    /// them is dropped and game time runs slower than the wall clock, instead of the next frame owing more steps, each
    /// as costly as the last. Physics and game time never drift apart.
    /// </summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(MaxStepsPerFrame));
            maxStepsPerFrame = value;
        }
    }

    /// <summary>The longest frame the physics steps of one frame cover, in seconds.</summary>
    public double LongestFrame => maxStepsPerFrame * (double)FixedDeltaTime;

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    internal void Simulate(float deltaTime)
    {
        accumulator += deltaTime;
        var steps = (int)Math.Floor((accumulator + StepTolerance) / FixedDeltaTime);
        if (steps <= 0)
        {
            return;
        }

        if (steps > maxStepsPerFrame)
        {
            // The engine caps each frame to the bound, so only a bound lowered during the frame gets here: the rest is dropped.
            steps = maxStepsPerFrame;
            accumulator = 0;
        }
        else
        {
            accumulator = Math.Max(0, accumulator - steps * (double)FixedDeltaTime);
        }

        for (var i = 0; i < steps; i++)
        {
            StepOnce(steps - i);
        }

        StopDrives();
    }

    private void StepOnce(int stepsLeftInFrame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Sync();
        PushPoses(stepsLeftInFrame);
        ApplyPending();
        contacts.BeginStep(StepCount);
        sweeps.Before(FixedDeltaTime);
        HandOverAwake();
        var started = Stopwatch.GetTimestamp();
        var workers = ChooseWorkers();
        // Jitter2's worker pool is one per process, and every step touches it (one on the calling thread still parks
        // the workers at its end): two engines must not step at the same time.
        lock (SharedWorkerPool)
        {
            world.Step(FixedDeltaTime, multiThread: workers);
        }

        StepTicks += Stopwatch.GetTimestamp() - started;

        sweeps.After();
        HandOverAwake();
        PullPoses();
        contacts.EndStep();
        StepCount++;
        contacts.Deliver();
    }

    /// <summary>
    /// Tells the objects of every awake body that their motion-gated updates are due. Called going into a step (a body
    /// that falls asleep in it is told too) and coming out (so is one woken in it): the cost is what is awake.
    /// </summary>
    private void HandOverAwake()
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyRecord { Owner: { } owner })
            {
                owner.GameObject.MotionChanged();
            }
        }
    }

    internal void AddPending(RigidBody rb, Vector3 velocityChange)
    {
        if (!rb.HasPending)
        {
            rb.HasPending = true;
            pending.Add(rb);
        }

        rb.PendingVelocity += velocityChange;
    }

    private void ApplyPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            if (rb.Record is { InWorld: true } rec && rec.Body.MotionType == MotionType.Dynamic)
            {
                rec.Body.Velocity = (rec.Body.Velocity.ToNumerics() + rb.PendingVelocity).ToJitter();
            }

            rb.PendingVelocity = Vector3.Zero;
            rb.HasPending = false;
        }

        pending.Clear();
    }
}
