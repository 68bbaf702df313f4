using System.Collections;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Loop;

/// <summary>A running routine: a handle to stop it, and whether it has ended.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    // When the routine may resume: not before this game time, and not before this frame.
    internal double ResumeTime;
    internal long ResumeFrame;
    internal Routine? WaitingFor;

    public void Stop() => IsDone = true;

    /// <summary>Runs the routine up to its next wait, or to its end.</summary>
    internal void Step(Time time)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            // Every wait lasts at least until the next frame.
            ResumeFrame = time.FrameCount + 1;
            ResumeTime = double.NegativeInfinity;
            WaitingFor = null;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    ResumeTime = time.TimeSinceStartPrecise + wait.Seconds;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    WaitingFor = other;
                    return;
                default:
                    return;
            }
        }

        IsDone = true;
    }
}
