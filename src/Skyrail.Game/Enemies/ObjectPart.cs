using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// One physical piece of an enemy module. It rides kinematic on its module until it breaks away, and takes its
/// child pieces with it when it does.
/// </summary>
public sealed class ObjectPart : Behaviour, IStart
{
#pragma warning disable CS0649 // authored: set by the content loader
    private List<ObjectPart>? childPart;
#pragma warning restore CS0649

    /// <summary>The pieces that break away with this one, as authored; for the content check.</summary>
    internal IReadOnlyList<ObjectPart>? AuthoredChildParts => childPart;

    /// <summary>The piece has broken away.</summary>
    public bool IsDead { get; private set; }

    /// <summary>The piece's rigid body; kinematic until the piece breaks away or its module dies.</summary>
    public RigidBody? Rb { get; private set; }

    /// <summary>The module the piece belongs to.</summary>
    public EnemyMod? Mod { get; private set; }

    public void Start()
    {
        IsDead = false;
        Rb = GetComponent<RigidBody>();
        if (Rb.IsPresent())
        {
            Rb.IsKinematic = true;
        }
    }

    /// <summary>
    /// The piece counts: a live piece of a live module of a live unit that takes damage, so a shot on it brings the
    /// unit nearer its death. The reticle turns red over exactly these.
    /// </summary>
    public bool Counts =>
        !IsDead && Mod.IsPresent() && Mod.TakesDamage && !Mod.HasDied
        && (Mod.ParentEnemyBase.IsAbsent() || !Mod.ParentEnemyBase.IsDead);

    public void SetMod(EnemyMod mod) => Mod = mod;

    /// <summary>Each child costs the module one piece's worth of hit points, and normally breaks away with it.</summary>
    public void DamageChildPart(float onePartHp, Vector3 direction, float force)
    {
        if (childPart is null)
        {
            return;
        }

        foreach (var child in childPart)
        {
            if (Mod.IsPresent())
            {
                Mod.SetDamage(onePartHp, child, direction, force);
            }
        }
    }

    /// <summary>The piece is wreckage from now on: it counts as dead and draws scorched.</summary>
    public void Dead()
    {
        IsDead = true;
        if (GameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Scorched = true;
        }
    }
}
