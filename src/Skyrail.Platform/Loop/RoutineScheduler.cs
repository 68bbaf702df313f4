using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Loop;

/// <summary>Resumes routines, runs delayed calls by name and delayed destroys, all in game time.</summary>
internal sealed class RoutineScheduler
{
    // Waits compare with this tolerance so that six 1/60 s frames make a 0.1 s wait despite float rounding.
    internal const double TimeTolerance = 1e-6;

    private readonly Engine engine;
    private List<Routine> routines = new();
    private List<Routine> spareRoutines = new();
    private readonly List<DelayedCall> calls = new();
    // Each with the life of its target it was asked in: a pooled copy handed out again is not destroyed by its last life's timer.
    private readonly List<(EngineObject Target, int Generation, double Due)> destroys = new();

    public RoutineScheduler(Engine engine)
    {
        this.engine = engine;
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        var own = owner.OwnRoutines ??= new List<Routine>();
        own.RemoveAll(static r => r.IsDone);
        own.Add(routine);
        routine.Step(engine.Time);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.OwnRoutines is not { } own)
        {
            return;
        }

        for (var i = 0; i < own.Count; i++)
        {
            own[i].Stop();
        }

        own.Clear();
    }

    public DelayedCall Schedule(Behaviour owner, string methodName, float delay)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var type = owner.GetType();
        if (!Invokers.TryGetValue((type, methodName), out var invoker))
        {
            invoker = Invokers.GetOrAdd((type, methodName), MakeInvoker(type, methodName));
        }

        _ = invoker
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method \"{methodName}\" to call after a delay", nameof(methodName));
        var call = new DelayedCall(owner, methodName, invoker, engine.Time.TimeSinceStartPrecise + delay);
        calls.Add(call);
        var own = owner.OwnCalls ??= new List<DelayedCall>();
        own.RemoveAll(static c => c.IsDone);
        own.Add(call);
        return call;
    }

    // A call by name is looked up once per behaviour type and name (engines on several threads share the table);
    // none where the type has no such method.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>?> Invokers = new();

    private static Action<Behaviour>? MakeInvoker([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }

        // One invoker per method, made once: calls without arguments, with no per-call allocation for a method
        // returning nothing, and no generic instantiation made at run time.
        var invoker = MethodInvoker.Create(method);
        return owner => invoker.Invoke(owner);
    }

    public void CancelCalls(Behaviour owner)
    {
        if (owner.OwnCalls is not { } own)
        {
            return;
        }

        for (var i = 0; i < own.Count; i++)
        {
            own[i].IsDone = true;
        }

        own.Clear();
    }

    public void ScheduleDestroy(EngineObject target, float delay) =>
        destroys.Add((target, target.Generation, engine.Time.TimeSinceStartPrecise + delay));

    /// <summary>The routines step of the frame: due routines resume, then due calls and destroys run.</summary>
    public void Resume(Time time)
    {
        var now = time.TimeSinceStartPrecise + TimeTolerance;

        // Routines started during this pass are appended and have already run their first step.
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (routine.IsDone)
            {
                continue;
            }

            if (routine.Owner.IsDestroyed)
            {
                routine.Stop();
                continue;
            }

            if (time.FrameCount < routine.ResumeFrame || now < routine.ResumeTime)
            {
                continue;
            }

            if (routine.WaitingFor is { IsDone: false })
            {
                continue;
            }

            routine.Step(time);
        }

        spareRoutines.Clear();
        foreach (var routine in routines)
        {
            if (!routine.IsDone)
            {
                spareRoutines.Add(routine);
            }
        }

        (routines, spareRoutines) = (spareRoutines, routines);

        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.IsDone || call.Owner.IsDestroyed)
            {
                call.IsDone = true;
                continue;
            }

            if (now >= call.DueTime)
            {
                call.IsDone = true;
                call.Call(call.Owner);
            }
        }

        calls.RemoveAll(static c => c.IsDone);

        // One pass: due destroys run in the order they were asked for, the rest close up behind them.
        var kept = 0;
        for (var i = 0; i < destroys.Count; i++)
        {
            var entry = destroys[i];
            if (now >= entry.Due)
            {
                if (entry.Target.Generation == entry.Generation)
                {
                    engine.Destroy(entry.Target);
                }
            }
            else
            {
                destroys[kept++] = entry;
            }
        }

        destroys.RemoveRange(kept, destroys.Count - kept);
    }
}
