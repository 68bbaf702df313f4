using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyrail.Platform.Physics;

/// <summary>Sweeps: a fast body reaching a solid within a step, a touch until a contact takes it over or it is no longer seen.</summary>
internal sealed partial class ContactTracker
{
    /// <summary>A sweep found a fast body reaching a solid during this step.</summary>
    public void TouchBySweep(Collider self, Collider other, Vector3 point, Vector3 normalTowardsOther)
    {
        if (self.Record is not { } ra || other.Record is not { } rb)
        {
            return;
        }

        var pk = PairKey(ra, rb);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, pk, out var existed);
        state.SweepStep = step;
        if (!sweepPairs.Contains(pk))
        {
            sweepPairs.Add(pk);
        }

        if (!existed)
        {
            var start = new SolidStart(self, other, pk) { Normal = normalTowardsOther };
            start.Add(point);
            solidStarts.Add(start);
        }
    }

    /// <summary>Ends the sweep touches of this step that no contact took over and that no sweep saw again.</summary>
    private void EndSweepTouches()
    {
        for (var i = sweepPairs.Count - 1; i >= 0; i--)
        {
            var pk = sweepPairs[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, pk);
            if (Unsafe.IsNullRef(ref state))
            {
                sweepPairs.RemoveAt(i);
            }
            else if (state.Arbiters > 0)
            {
                state.SweepStep = -1;
                sweepPairs.RemoveAt(i);
            }
            else if (state.SweepStep < step)
            {
                pairs.Remove(pk);
                sweepPairs.RemoveAt(i);
            }
        }
    }
}
