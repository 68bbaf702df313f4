using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Buildings;

/// <summary>
/// One physical piece of a building. It holds its share of the building's hit points and stands still until it
/// dies or the building is released; once moving, it settles as rubble or drops away through the ground.
/// </summary>
/// <remarks>
/// Its rest and fall check reads its body's velocity and its own flags, and does nothing when neither changed since
/// the last one: it runs in the frames the physics layer hands over its body as awake or moved, or after its own
/// delayed flag is set, so standing pieces and settled rubble cost nothing a frame.
/// </remarks>
public sealed class BuildPart : Behaviour, IStart, IMotionUpdate
{
    // Slower than this a piece counts as at rest; faster than FallSpeed a standing piece counts as falling.
    private const float RestSpeed = 0.1f;
    private const float FallSpeed = 1f;

    // The small push that sends a piece that fell down through the ground once its collider is off.
    private const float FallDeathForce = 0.1f;

    private const float DeadFlagDelay = 0.5f;

    /// <summary>The piece's own rigid body.</summary>
    public RigidBody? Rb { get; private set; }

    /// <summary>Hit points left; the building sets the share, and it never goes below 0.</summary>
    public float Hp { get; private set; }

    [NonSerialized]
    internal BuildBase? parent;
    [NonSerialized]
    private bool isDead;
    [NonSerialized]
    private Collider? collider;
    [NonSerialized]
    private bool fallDead;

    // The buildings listing this piece, with its place in each list: told when the rule makes the piece kinematic.
    [NonSerialized]
    private List<(BuildBase Building, int Index)>? holders;

    public void Start()
    {
        Rb = GetComponent<RigidBody>();
        if (Rb.IsPresent())
        {
            Hold(Rb);
        }

        collider = GetComponent<Collider>();
    }

    public void Update()
    {
        var rb = Rb;
        if (rb.IsAbsent())
        {
            return;
        }

        if (isDead)
        {
            if (rb.Velocity.Length() < RestSpeed)
            {
                Freeze(rb);
            }
        }
        else if (rb.Velocity.Length() > FallSpeed)
        {
            fallDead = true;
        }

        if (fallDead && !isDead && rb.Velocity.Length() < RestSpeed)
        {
            // A fall costs the building no hit points: the piece dies without a report.
            Freeze(rb);
            isDead = true;
            Dead(-Vector3.UnitY, FallDeathForce);
        }
    }

    /// <summary>A hit of <paramref name="damage"/> pushing along <paramref name="direction"/> with <paramref name="force"/>.</summary>
    public void SetDamage(float damage, Vector3 direction, float force)
    {
        if (!(Hp > 0))
        {
            return;
        }

        // The building hears of the loss first, so a level lost by this hit is lost before the piece dies.
        if (damage < Hp)
        {
            Hp -= damage;
            if (parent.IsPresent())
            {
                parent.SetDamage(damage);
            }

            if (Hp <= 0)
            {
                Dead(direction, force);
            }
        }
        else
        {
            if (parent.IsPresent())
            {
                parent.SetDamage(Hp);
            }

            Hp = 0;
            Dead(direction, force);
        }
    }

    public void SetHP(float hp) => Hp = hp;

    private void Dead(Vector3 direction, float force)
    {
        Invoke(nameof(DeadInvoke), DeadFlagDelay);
        var rb = Rb;
        if (rb.IsPresent())
        {
            rb.IsKinematic = false;
            rb.AddForce(direction * force, ForceMode.Impulse);
        }

        if (parent.IsPresent())
        {
            parent.PartDead(Transform);
        }
    }

    private void DeadInvoke()
    {
        isDead = true;
        // The next check must see the flag even if the body is still.
        RequestUpdate();
    }

    /// <summary>Listed as a piece of <paramref name="building"/> at <paramref name="index"/> of its pieces.</summary>
    internal void ListedBy(BuildBase building, int index) => (holders ??= new(1)).Add((building, index));

    internal void Unlisted(BuildBase building) => holders?.RemoveAll(h => ReferenceEquals(h.Building, building));

    // Made kinematic by the rule: the buildings listing the piece know to release it at their next piece death.
    private void Hold(RigidBody rb)
    {
        rb.IsKinematic = true;
        if (holders is null)
        {
            return;
        }

        for (var i = 0; i < holders.Count; i++)
        {
            holders[i].Building.Held(holders[i].Index);
        }
    }

    // Rubble: held where it stopped, with nothing left to touch.
    private void Freeze(RigidBody rb)
    {
        Hold(rb);
        if (collider.IsPresent())
        {
            collider.Enabled = false;
        }
    }
}
