using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Loop;

/// <summary>A call by name scheduled after a delay; cancel it through this handle.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Behaviour owner, string methodName, Action<Behaviour> call, double dueTime)
    {
        Owner = owner;
        MethodName = methodName;
        Call = call;
        DueTime = dueTime;
    }

    public Behaviour Owner { get; }

    public string MethodName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>Runs the call on its owner.</summary>
    internal Action<Behaviour> Call { get; }

    internal double DueTime { get; }

    public void Cancel() => IsDone = true;
}
