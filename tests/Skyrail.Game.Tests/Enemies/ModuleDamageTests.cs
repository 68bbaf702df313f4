/*
 * Pins down how a module answers SetDamage: what a hit costs, which pieces break away, when the
 * module dies and what its death does to its unit and to bodies nearby. Units are put together in
 * code by the kit, stepped once so they start, then activated, because damage is refused before
 * that. Most tests then hit the module directly and read the result at once; those concerned with
 * forces, sounds or the firing routine step the engine again first. Piece counts follow from the
 * hit points, with a piece worth the full hit points divided by the starting number of pieces.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

public class ModuleDamageTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so no engine or
    /// unit is shared between cases.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { Seed = 3 });
    private readonly UnitKit kit;

    public ModuleDamageTests() => kit = new UnitKit(engine);

    public void Dispose() => engine.Physics.Dispose();

    // A unit of one module, started and woken.
    private (EnemyBase Unit, EnemyMod Mod, ObjectPart[] Pieces) Awake(float hp, int pieces, float deadPercent = 20, bool activate = true)
    {
        var unit = kit.Unit(position: new Vector3(0, 5, 0));
        var mod = kit.Module(unit, hp, pieces, deadPercent: deadPercent);
        // Copied before any hit, because objectParts shrinks as pieces break away; the array keeps
        // the starting indices and still reaches the lost pieces.
        var all = mod.objectParts!.ToArray();
        engine.Step();
        if (activate)
        {
            unit.Activate();
        }

        return (unit, mod, all);
    }

    /// <summary>
    /// The rows fit hit points left divided by 10, rounded up, as the number that should remain.
    /// After 25 damage 75 asks for 8 but only the hit piece goes, leaving 9; the next hit at 74
    /// pays the second, and at 73 the count of 8 is already right. With 9.99 damage 90.01 still
    /// asks for 10, and the last 0.01 tips it to 9.
    /// </summary>
    public static TheoryData<float[], float, int> BreakAwayCases => new()
    {
        // hp 100 over 10 pieces: each piece is worth 10; the hit piece goes when fewer should be left than are.
        { new[] { 5f }, 95f, 10 },
        { new[] { 10f }, 90f, 9 },
        { new[] { 25f }, 75f, 9 },
        { new[] { 25f, 1f }, 74f, 8 },
        { new[] { 25f, 1f, 1f }, 73f, 8 },
        { new[] { 9.99f, 0.01f }, 90f, 9 },
        { new[] { 60f }, 40f, 9 },
        { new[] { 60f, 1f, 1f, 1f, 1f, 1f }, 35f, 4 },
    };

    [Theory]
    [MemberData(nameof(BreakAwayCases))]
    public void Each_hit_takes_at_most_the_hit_piece_and_pieces_owed_go_one_a_later_hit(float[] hits, float hpLeft, int piecesLeft)
    {
        var (_, mod, pieces) = Awake(100, 10);

        for (var i = 0; i < hits.Length; i++)
        {
            // Hit i lands on piece i, so no hit is aimed at a piece that an earlier one already
            // broke off.
            mod.SetDamage(hits[i], pieces[i], Vector3.UnitX, 2);
        }

        Assert.Equal(hpLeft, mod.HpCurrent, 3);
        Assert.Equal(piecesLeft, mod.objectParts!.Count);
        foreach (var piece in pieces)
        {
            // Leaving the list, being dead, losing the parent and becoming a free body must go
            // together; a piece with only some of these would be left half attached.
            var gone = !mod.objectParts.Contains(piece);
            Assert.Equal(gone, piece.IsDead);
            Assert.Equal(gone, piece.Transform.Parent is null);
            Assert.Equal(gone, !piece.Rb!.IsKinematic);
        }
    }

    [Fact]
    public void A_broken_piece_is_thrown_by_an_impulse_along_the_hit_and_keeps_its_world_pose()
    {
        var (_, mod, pieces) = Awake(100, 10);
        var before = pieces[3].Transform.Position;

        mod.SetDamage(10, pieces[3], new Vector3(0, 0, 1), 4);

        // No step runs between the hit and these reads, so the pose must be unmoved, while the
        // impulse already shows as velocity: 4 divided by the mass, along the hit.
        Assert.Equal(before, pieces[3].Transform.Position);
        var velocity = pieces[3].Rb!.Velocity;
        Assert.Equal(4 / pieces[3].Rb!.Mass, velocity.Z, 3);
        Assert.Equal(0, velocity.X, 3);
    }

    [Fact]
    public void A_hit_without_a_piece_costs_hit_points_and_breaks_nothing()
    {
        var (_, mod, _) = Awake(100, 10);

        mod.SetDamage(35, null, Vector3.UnitX, 1);

        Assert.Equal(65, mod.HpCurrent);
        Assert.Equal(10, mod.objectParts!.Count);
    }

    [Fact]
    public void A_broken_piece_takes_its_child_chain_each_child_a_piece_worth()
    {
        // The hit costs 10 and the three pieces chained below p[0] cost 10 each, p[3] being
        // reached through p[1], so 100 falls to 60 and four pieces are gone.
        var (_, mod, p) = Awake(100, 10, deadPercent: 0);
        UnitKit.Chain(p[0], p[1], p[2]);
        UnitKit.Chain(p[1], p[3]);

        mod.SetDamage(10, p[0], Vector3.UnitX, 1);

        Assert.Equal(60, mod.HpCurrent, 3);
        Assert.Equal(new[] { p[4], p[5], p[6], p[7], p[8], p[9] }, mod.objectParts);
        Assert.All(p.Take(4), piece => Assert.True(piece.IsDead && piece.Transform.Parent is null));
    }

    [Fact]
    public void A_chain_longer_than_the_hit_points_ends_once_they_are_below_0()
    {
        // Two pieces that name each other: the chain only ends because every nested call costs a piece first.
        var (_, mod, p) = Awake(100, 4, deadPercent: 0);
        UnitKit.Chain(p[0], p[1]);
        UnitKit.Chain(p[1], p[0]);
        var deaths = 0;
        mod.DeathEvent += _ => deaths++;

        // Each call costs 25: 75, 50, 25, 0, -25. The call at 0 is still taken and the one after
        // -25 is refused, which ends the loop. Only two pieces go, as the later calls name pieces
        // that have already left.
        mod.SetDamage(25, p[0], Vector3.UnitX, 1);

        Assert.Equal(-25, mod.HpCurrent, 3);
        Assert.Equal(new[] { p[2], p[3] }, mod.objectParts);

        // Every call of the chain checks the threshold after its children, but the module dies once.
        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// The states in which SetDamage must do nothing; each selects a different setup in the test
    /// below.
    /// </summary>
    public enum Refusal
    {
        Skeleton,
        NotActivated,
        BelowZero,
    }

    [Theory]
    [InlineData(Refusal.Skeleton)]
    [InlineData(Refusal.NotActivated)]
    [InlineData(Refusal.BelowZero)]
    public void Refused_damage_changes_nothing(Refusal refusal)
    {
        var unit = kit.Unit();
        var mod = kit.Module(unit, 100, 5, deadPercent: 0, skeleton: refusal == Refusal.Skeleton);
        var pieces = mod.objectParts!.ToArray();
        engine.Step();
        if (refusal != Refusal.NotActivated)
        {
            unit.Activate();
        }

        if (refusal == Refusal.BelowZero)
        {
            // Takes 100 hit points to -1. No piece is named, so all five are still there for the
            // later count.
            mod.SetDamage(101, null, Vector3.UnitX, 1);
        }

        var hp = mod.HpCurrent;
        // Counting starts after the setup hit, whose own death must not be mistaken for one caused
        // by the refused hit.
        var deaths = 0;
        mod.DeathEvent += _ => deaths++;

        mod.SetDamage(50, pieces[0], Vector3.UnitX, 1);

        Assert.Equal(hp, mod.HpCurrent);
        Assert.Equal(5, mod.objectParts!.Count);
        Assert.False(pieces[0].IsDead);
        Assert.Equal(0, deaths);
    }

    [Fact]
    public void Hit_points_of_exactly_0_still_take_a_hit_but_the_module_does_not_die_again()
    {
        var (_, mod, pieces) = Awake(100, 4, deadPercent: 0);
        var deaths = 0;
        mod.DeathEvent += _ => deaths++;

        mod.SetDamage(100, null, Vector3.UnitX, 1);
        // With a dead percent of 0 the module dies on reaching 0, so the death is already counted
        // while hits are still accepted.
        Assert.Equal((0f, 1), (mod.HpCurrent, deaths));

        // At 0 the hit is taken, and the hit piece breaks away with it, but the dead module does not die again.
        mod.SetDamage(10, pieces[0], Vector3.UnitX, 1);
        Assert.Equal((-10f, 1), (mod.HpCurrent, deaths));
        Assert.True(pieces[0].IsDead);

        // Below 0 the hit is ignored: no hit points, no death, no piece.
        mod.SetDamage(10, pieces[1], Vector3.UnitX, 1);
        Assert.Equal((-10f, 1), (mod.HpCurrent, deaths));
        Assert.False(pieces[1].IsDead);
        Assert.Equal(pieces[1..], mod.objectParts!);
    }

    /// <summary>
    /// The threshold is inclusive: 20 percent of 100 is 20, so 79 damage leaves 21 and the module
    /// lives, while 80 leaves exactly 20 and it dies.
    /// </summary>
    [Theory]
    [InlineData(20f, 79f, false)]
    [InlineData(20f, 80f, true)]
    [InlineData(20f, 95f, true)]
    [InlineData(0f, 99.5f, false)]
    [InlineData(0f, 100f, true)]
    public void The_module_dies_at_its_dead_percent_of_hp_or_below(float deadPercent, float damage, bool dies)
    {
        var (_, mod, _) = Awake(100, 10, deadPercent);
        var deaths = new List<EnemyMod>();
        mod.DeathEvent += deaths.Add;

        mod.SetDamage(damage, null, Vector3.UnitX, 1);

        Assert.Equal(dies ? new[] { mod } : Array.Empty<EnemyMod>(), deaths);
        Assert.Equal(dies, mod.Transform.Parent is null);
    }

    // The firing routine ends on a weapon module's damage death; a module that is not a weapon dies by damage all the
    // same (its event, its fall) but stays undead for the routine, until its unit's death marks it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damage_death_marks_only_a_weapon_module_dead_for_its_routine(bool weapon)
    {
        var (unit, mod, _) = Awake(100, 4);
        // Set after the module has started, so this holds only while the flag is read at the time
        // of death.
        mod.Set("isWeapon", weapon);
        var deaths = new List<EnemyMod>();
        mod.DeathEvent += deaths.Add;

        // Leaves 10 hit points, under the default threshold of 20.
        mod.SetDamage(90, null, Vector3.UnitX, 1);
        engine.Step();

        Assert.Equal(new[] { mod }, deaths);
        Assert.True(mod.HasDied);
        Assert.Null(mod.Transform.Parent);
        Assert.Equal(weapon, Authored.Get<bool>(mod, "isDead"));

        // Its unit's end marks it dead whatever it is, with no second death event.
        mod.Death();
        Assert.True(Authored.Get<bool>(mod, "isDead"));
        Assert.Single(deaths);
        Assert.True(unit.IsDead);
    }

    [Fact]
    public void A_module_whose_last_piece_a_shot_can_meet_breaks_away_dies_whatever_hit_points_it_has_left()
    {
        // Two pieces of 100 hp, dying at 0: the second is switched off, so once the first is gone nothing is left a
        // shot could meet, and the module dies with 40 hp to spare instead of holding its unit alive for good.
        var (unit, mod, pieces) = Awake(100, 2, deadPercent: 0);
        // Only the collider is switched off; the piece stays in the list, so counting listed
        // pieces would not be enough to find that nothing can be hit.
        pieces[1].GetComponent<BoxCollider>()!.Enabled = false;

        mod.SetDamage(60, pieces[0], Vector3.UnitX, 1);

        Assert.Equal(40, mod.HpCurrent);
        Assert.True(mod.HasDied);
        Assert.True(unit.IsDead);
    }

    [Fact]
    public void A_damage_death_detaches_the_module_and_the_hit_piece_and_drops_every_piece_left()
    {
        var (unit, mod, pieces) = Awake(100, 10);
        var held = pieces[5].Transform.Position;

        // Leaves 15, below the threshold of 20. The named piece breaks off by itself; the other
        // nine go loose as bodies but stay children of the module, so they are no longer held in
        // place yet still belong to it.
        mod.SetDamage(85, pieces[5], Vector3.UnitX, 1);

        Assert.Null(mod.Transform.Parent);
        Assert.Null(pieces[5].Transform.Parent);
        Assert.Equal(held, pieces[5].Transform.Position);
        Assert.All(mod.objectParts!, piece => Assert.False(piece.Rb!.IsKinematic));
        Assert.All(mod.objectParts!, piece => Assert.Same(mod.Transform, piece.Transform.Parent));
        Assert.True(unit.IsDead);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_module_leaves_its_unit_at_death_where_it_stood_and_turned_as_it_was(bool byDamage)
    {
        // Unit and module are both offset and turned, so a detachment that kept the local pose
        // instead of the world pose would show in the comparison.
        var unit = kit.Unit(position: new Vector3(4, 5, -3));
        unit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var mod = kit.Module(unit, 100, 3, offset: new Vector3(1, 2, 0));
        mod.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        engine.Step();
        unit.Activate();
        var (position, rotation) = (mod.Transform.Position, mod.Transform.Rotation);

        // The two ways to die are covered separately: by a hit that uses up the hit points, and by
        // the call that marks a module dead with its unit.
        if (byDamage)
        {
            mod.SetDamage(100, mod.objectParts![0], Vector3.UnitX, 1);
        }
        else
        {
            mod.Death();
        }

        Assert.Null(mod.Transform.Parent);
        Assert.True(Vector3.Distance(position, mod.Transform.Position) < 1e-4f, $"stood at {position}, now at {mod.Transform.Position}");
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped before comparing.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, mod.Transform.Rotation)) > 0.99999f, $"turned {rotation}, now {mod.Transform.Rotation}");
    }

    [Fact]
    public void Skeleton_pieces_have_no_colliders_until_the_module_dies_with_its_unit()
    {
        var unit = kit.Unit();
        var main = kit.Module(unit, 50, 3);
        // The skeleton is Additional, so the unit's life hangs on the other module alone.
        var frame = kit.Module(unit, 10, 4, EnemyMod.ModTypes.Additional, skeleton: true);
        var framePieces = frame.objectParts!.ToArray();
        engine.Step();
        unit.Activate();
        Assert.All(framePieces, p => Assert.False(p.GetComponent<Collider>()!.Enabled));
        Assert.True(frame.IsSkeleton);

        main.SetDamage(50, main.objectParts![0], Vector3.UnitX, 1);

        Assert.True(unit.IsDead);
        Assert.All(framePieces, p => Assert.True(p.GetComponent<Collider>()!.Enabled));
        Assert.All(framePieces, p => Assert.False(p.Rb!.IsKinematic));
        Assert.Null(frame.Transform.Parent);
        // The skeleton falls with its unit without having been damaged, so its hit points stay
        // whole.
        Assert.Equal(10, frame.HpCurrent);
    }

    [Fact]
    public void The_death_explosion_pushes_each_body_in_range_once_per_collider_out_and_up()
    {
        // Away from the origin, so that the pushes show the explosion centred on where the module stood.
        var center = new Vector3(10, 2, -4);
        var unit = kit.Unit(position: center);
        // Has no pieces, so there is no debris to knock the test bodies about.
        var mod = kit.Module(unit, 10, 0).Set("deathExplosionForce", 60f).Set("deathExplosionDistance", 5f);
        RigidBody Body(string name, Vector3 at, int colliders)
        {
            var obj = engine.CreateObject(name);
            obj.Transform.Position = center + at;
            for (var i = 0; i < colliders; i++)
            {
                obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            }

            var body = obj.AddComponent<RigidBody>();
            // Without gravity the velocity read later comes from the explosion alone.
            body.UseGravity = false;
            return body;
        }

        var single = Body("single", new Vector3(3, 0, 0), 1);
        var twice = Body("twice", new Vector3(0, 0, -2), 2);
        // Lies 8 away, outside the range of 5.
        var far = Body("far", new Vector3(8, 0, 0), 1);

        // Half a unit straight below the centre the lift cancels the offset: no direction, so no push.
        var under = Body("under", new Vector3(0, -0.5f, 0), 1);
        engine.Step();
        unit.Activate();

        mod.SetDamage(10, null, Vector3.UnitX, 1);
        engine.Step();

        // A plain force acts over one step: velocity = force / mass × step.
        var step = PhysicsWorld.FixedDeltaTime * 60f;
        // The push is aimed half a unit above the body's offset from the centre and does not
        // weaken with distance: the bodies at 3 and at 2 get the same force per collider, and the
        // one with two colliders gets it twice.
        AssertClose(Vector3.Normalize(new Vector3(3, 0.5f, 0)) * step / single.Mass, single.Velocity);
        AssertClose(Vector3.Normalize(new Vector3(0, 0.5f, -2)) * 2 * step / twice.Mass, twice.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(Vector3.Zero, under.Velocity);
        Assert.Equal(center, mod.Transform.Position);
    }

    [Fact]
    public void A_dead_module_hit_again_still_sheds_pieces_but_raises_no_second_death_blast_sound_or_push()
    {
        // A threshold of 50 lets the module die with 40 of 100 hit points left, so the second hit
        // is accepted rather than refused for being below 0.
        var (_, mod, pieces) = Awake(100, 10, deadPercent: 50);
        mod.Set("deathExplosionForce", 60f).Set("deathExplosionDistance", 20f);
        var near = engine.CreateObject("near");
        // Twelve units away and so within the blast range of 20.
        near.Transform.Position = new Vector3(0, 5, 12);
        near.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var body = near.AddComponent<RigidBody>();
        body.UseGravity = false;
        var deaths = 0;
        mod.DeathEvent += _ => deaths++;
        int Blasts() => engine.Audio.Played.Count(p => p.Name == Skyrail.Platform.Audio.SoundNames.ModuleExplosion);

        mod.SetDamage(60, pieces[0], Vector3.UnitX, 1);
        engine.Step();
        Assert.Equal((1, 1, true), (deaths, Blasts(), mod.HasDied));
        Assert.NotEqual(Vector3.Zero, body.Velocity);
        // Taken after the fatal hit has already cost a piece, so the check below measures the
        // second hit only.
        var left = mod.objectParts!.Count;

        // Cleared so that a second push, if there were one, would show up as a velocity other than
        // zero.
        body.Velocity = Vector3.Zero;
        mod.SetDamage(30, pieces[5], Vector3.UnitX, 1);
        engine.Step();

        // The wreck still comes apart where it is hit.
        Assert.True(pieces[5].IsDead);
        Assert.Equal(left - 1, mod.objectParts.Count);
        Assert.Equal((1, 1), (deaths, Blasts()));
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
