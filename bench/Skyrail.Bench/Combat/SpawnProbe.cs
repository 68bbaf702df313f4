using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Bench.Combat;

/// <summary>
/// Counts copies as they appear: a template's copy wakes once; a pooled craft shot is enabled again each time it is
/// taken; a copy that is destroyed is counted as gone. Lets the benchmark tell frames that made or removed copies
/// from frames that did neither.
/// </summary>
internal sealed class SpawnProbe : Behaviour, IAwake, IOnEnable, IOnDestroy, IReusable
{
    public enum Kinds
    {
        CraftShot,
        EnemyShot,
        Effect,
    }

    // One process, one arena at a time: plain counters are enough.
    public static readonly long[] Woken = new long[3];
    public static readonly long[] Taken = new long[3];
    public static readonly long[] Gone = new long[3];

    public Kinds kind;

    // Its kind copied by assignment: through reflection the cloner would box the enum for every copy, which the
    // benchmark would count as the fight's bytes.
    static SpawnProbe() => ComponentRegistry.RegisterValueCopy<SpawnProbe>(static (from, to) => to.kind = from.kind);

    public void Awake() => Woken[(int)kind]++;

    public void OnEnable() => Taken[(int)kind]++;

    public void OnDestroy() => Gone[(int)kind]++;

    // No run-time state: a pooled copy's probe counts its next life as a new copy's would.
    public void ResetForReuse()
    {
    }
}
