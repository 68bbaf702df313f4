using System.Collections;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Scene;

/// <summary>A component with an enable flag, routines and delayed calls.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsLive)
            {
                Engine.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    internal override bool EnabledSelf => enabled;

    // This behaviour's own routines and delayed calls (finished ones are dropped as new ones come), so that
    // stopping them all costs what this behaviour has, not what every behaviour has.
    internal List<Routine>? OwnRoutines;
    internal List<DelayedCall>? OwnCalls;

    /// <summary>Sets the flag without enable or disable calls, for objects that have not woken yet.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => IsRunning;

    /// <summary>
    /// Starts a routine; its first step runs inside this call. Yield <c>null</c> to wait one frame,
    /// a <see cref="WaitForSeconds"/> to wait game time, or another routine's enumerator to run it to its end.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsLive || !GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{this} cannot start a routine: its object is not active.");
        }

        return Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => GameObject.Engine.Routines.StopAll(this);

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/>
    /// seconds of game time. The name is resolved now: an unknown name throws here, not later.
    /// </summary>
    public DelayedCall Invoke(string methodName, float delay) => GameObject.Engine.Routines.Schedule(this, methodName, delay);

    /// <summary>
    /// A motion-gated behaviour (<see cref="Physics.IMotionUpdate"/>) gets its next per-frame update even if its body
    /// does not move, for a change of its own state that its update must see; other behaviours update every frame anyway.
    /// </summary>
    public void RequestUpdate() => Dormant = false;

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => GameObject.Engine.Routines.CancelCalls(this);
}
