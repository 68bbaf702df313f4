/*
 * Checks which unit the craft picks as its target, how it turns to it, how the selected weapon's
 * mount follows the reticle and which weapon animators show as activated. The nested Field builds
 * the craft's mounts and animators, places the units at the first point, launches and starts the
 * level, so a test begins with the level running and no frame stepped. Choosing a target, turning
 * to it and dropping it happen in separate frames, and the Step counts in the tests depend on
 * that.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Players;

[Collection(GameStatics.Name)]
public class PlayerTargetingTests
{
    private static readonly AnimatorController Weapon = UnitKit.Controller("Weapon", new[] { "activated" }, Array.Empty<string>(), "Idle");

    /// <summary>
    /// The craft at the origin, facing +z, with its three mounts and four weapon animators; the first point holds
    /// one unit per position given (each with a main module that one hit of 100 kills), woken by the started level.
    /// </summary>
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// Everything is attached to the craft template and the layout before Launch, which builds
        /// the level from them. The order of the units array is kept in the point's list and
        /// decides ties between equally near units.
        /// </summary>
        public Field(float rotationSpeed, Vector3[] units, Vector3?[]? lookPoints = null)
        {
            Rig = new GameRig();
            var craft = Rig.Craft;
            var template = craft.GameObject;
            craft.Set("rotationSpeed", rotationSpeed)
                .Set("gunsContainer", Mount(template, "Guns", new Vector3(0, 0.5f, 1)))
                .Set("RocketContainer", Mount(template, "Rocket", new Vector3(0, -0.5f, 1)))
                .Set("FreezeContainer", Mount(template, "Freeze", new Vector3(0, 1, 0)))
                .Set("gunLeftAnimator", Animated(template, "GunLeft"))
                .Set("gunRightAnimator", Animated(template, "GunRight"))
                .Set("rocketAnimator", Animated(template, "RocketArm"))
                .Set("freezeAnimator", Animated(template, "FreezeArm"));

            var layout = Rig.Layout("Field", new[] { Vector3.Zero, new Vector3(0, 0, 50) });
            var kit = new UnitKit(Rig.Engine, templates: true);
            for (var i = 0; i < units.Length; i++)
            {
                var unit = kit.Unit($"Unit{i}", layout.Transform, units[i]);
                kit.Module(unit, 100, 0);
                // No array, or a null entry, leaves the unit without a look point of its own. An
                // array that is given needs an entry for every unit, or the index runs past its
                // end.
                if (lookPoints?[i] is { } look)
                {
                    var point = kit.Make($"Look{i}", unit.Transform);
                    // Sets the world position after parenting, so look points are given in world
                    // coordinates and not as offsets from the unit.
                    point.Transform.Position = look;
                    unit.playerLookPoint = point.Transform;
                }

                layout.enemiesAtPoints[0].enemies.Add(unit);
            }

            Rig.Launch(new[] { layout });
            Rig.Manager.StartLevel();
        }

        public GameRig Rig { get; }

        public Skyrail.Game.Players.Player Craft => Rig.MyPlayer;

        /// <summary>
        /// A snapshot: taken before a kill, it keeps each unit at its index even if the point's
        /// list changes later. It needs a started level, as there is no list to copy otherwise.
        /// </summary>
        public EnemyBase[] Units => Rig.Manager.CurrentEnemiesAtPoint!.ToArray();

        public Transform MountOf(string name) => Find(name).Transform;

        public Animator AnimatorOf(string name) => Find(name).GetComponent<Animator>()!;

        /// <summary>
        /// The hit of 100 equals the health given to the unit's first module, so one call kills the
        /// unit.
        /// </summary>
        public void Kill(EnemyBase unit) => unit.enemyMods[0].SetDamage(100, null, Vector3.UnitZ, 1);

        public void Dispose() => Rig.Dispose();

        /// <summary>
        /// Searches the direct children of the craft in the level, not those of the template the
        /// constructor filled.
        /// </summary>
        private GameObject Find(string name)
        {
            var craft = Craft.Transform;
            for (var i = 0; i < craft.ChildCount; i++)
            {
                if (craft.GetChild(i).GameObject.Name == name)
                {
                    return craft.GetChild(i).GameObject;
                }
            }

            throw new InvalidOperationException($"the craft has no child {name}");
        }

        private static Transform Mount(GameObject craft, string name, Vector3 at)
        {
            var mount = craft.Engine.CreateTemplate(name, craft.Transform);
            mount.Transform.LocalPosition = at;
            return mount.Transform;
        }

        private static Animator Animated(GameObject craft, string name)
        {
            var animator = craft.Engine.CreateTemplate(name, craft.Transform).AddComponent<Animator>();
            animator.Controller = Weapon;
            return animator;
        }
    }

    /// <summary>
    /// Angle in degrees. Rounding can push the dot product of two unit vectors just past 1, where
    /// Acos would return NaN, so it is clamped first. Neither vector may be zero.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// In the third row the distances are 30, 12 and 12, so the earlier of the two at 12 wins. In
    /// the last row the raised unit is about 22.4 away against 15; measured horizontally it would
    /// be 10 and would win.
    /// </summary>
    public static TheoryData<Vector3[], int> Choices => new()
    {
        // Equal distances: the first in the list wins, whichever side it stands on.
        { new[] { new Vector3(5, 0, 10), new Vector3(-5, 0, 10) }, 0 },
        { new[] { new Vector3(-5, 0, 10), new Vector3(5, 0, 10) }, 0 },
        { new[] { new Vector3(0, 0, 30), new Vector3(0, 0, 12), new Vector3(12, 0, 0) }, 1 },
        // Straight-line distance in three dimensions: height counts.
        { new[] { new Vector3(0, 20, 10), new Vector3(0, 0, 15) }, 1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_nearest_unit_of_the_point_becomes_the_target_and_the_first_listed_wins_a_tie(Vector3[] units, int expected)
    {
        using var field = new Field(5, units);
        var listed = field.Units;
        // One frame is enough to choose a target.
        field.Rig.Step();

        Assert.Same(listed[expected], field.Craft.Target);
    }

    [Fact]
    public void The_choice_goes_by_the_units_own_positions_and_the_turn_aims_at_the_look_point()
    {
        // The second unit's look point is right by the craft, but the unit itself stands further away.
        using var field = new Field(60, new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 12) }, new Vector3?[] { new Vector3(10, 5, 10), new Vector3(0, 0, 1) });
        var listed = field.Units;
        // The first frame chooses and the second turns. At a rotation speed of 60 that single
        // frame makes the whole turn, so the craft already faces the look point.
        field.Rig.Step(2);

        Assert.Same(listed[0], field.Craft.Target);
        var position = field.Craft.Transform.Position;
        Assert.True(AngleBetween(new Vector3(10, 5, 10) - position, field.Craft.Transform.Forward) < 0.01f);
    }

    [Fact]
    public void The_frames_that_choose_and_drop_a_target_do_not_turn_the_craft_and_a_live_target_is_kept()
    {
        // The units are about 14.1 and 31.6 away, so the first is chosen. A rotation speed of 5
        // turns the craft only a twelfth of the way per frame, which keeps it turning and makes a
        // frame without a turn easy to tell.
        using var field = new Field(5, new[] { new Vector3(10, 0, 10), new Vector3(-10, 0, 30) });
        var craft = field.Craft;
        var listed = field.Units;
        var start = craft.Transform.Rotation;

        field.Rig.Step();
        Assert.Same(listed[0], craft.Target);
        Assert.Equal(start, craft.Transform.Rotation);

        field.Rig.Step();
        var turned = craft.Transform.Rotation;
        Assert.NotEqual(start, turned);

        // The other unit comes nearer than the target: the target stays.
        listed[1].Transform.Position = new Vector3(-1, 0, 2);
        field.Rig.Step();
        // The other unit is now only about 2.2 away, so a choice made afresh each frame would have
        // switched.
        Assert.Same(listed[0], craft.Target);

        field.Kill(listed[0]);
        // Read after the kill but before the next frame, so that the frame that drops the target
        // and the one that picks the next can both be compared with it.
        var beforeDrop = craft.Transform.Rotation;
        field.Rig.Step();
        Assert.Null(craft.Target);
        Assert.Equal(beforeDrop, craft.Transform.Rotation);

        // The replacement is chosen one frame after the drop, and this frame does not turn the
        // craft either.
        field.Rig.Step();
        Assert.Same(listed[1], craft.Target);
        Assert.Equal(beforeDrop, craft.Transform.Rotation);
    }

    /// <summary>
    /// Speed times 1/60 s is the share of the turn made in a frame: 60 gives 1, a full turn, 600
    /// gives 10 and must not swing past the target, and 30 gives 0.5, half way.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(600f, true)]
    [InlineData(30f, false)]
    public void With_rotation_speed_times_frame_time_of_one_or_more_the_craft_faces_its_target_at_once(float rotationSpeed, bool atOnce)
    {
        var at = new Vector3(8, 6, 10);
        using var field = new Field(rotationSpeed, new[] { at });
        field.Rig.Step(2);

        var angle = AngleBetween(at - field.Craft.Transform.Position, field.Craft.Transform.Forward);
        Assert.Equal(atOnce, angle < 0.01f);
        Assert.True(atOnce || angle > 1f, $"half a turn should leave the craft off its target; off by {angle}°");
        // The craft must stay upright. Facing this target takes a pitch of about 25 degrees, which
        // leaves the dot product near 0.9, while a craft rolled onto its back would make it
        // negative.
        Assert.True(Vector3.Dot(field.Craft.Transform.Up, Vector3.UnitY) > 0.5f);
    }

    /// <summary>
    /// Rebuilds the direction a mount should take: the point 1000 along the ray's direction,
    /// counted from the world origin and not from the camera, minus the mount's position. For
    /// direction (0, 0, 1) and a mount at (0, 0.5, 1) that is (0, -0.5, 999) before normalising.
    /// </summary>
    private static Vector3 ExpectedAim(Field field, Vector2 aim, Transform mount)
    {
        var ray = field.Rig.Engine.Rendering.MainCamera!.ScreenPointToRay(aim);
        return Vector3.Normalize((ray.Direction * 1000f) - mount.Position);
    }

    [Fact]
    public void Only_the_selected_mount_follows_the_reticle_and_a_newly_selected_one_snaps_to_it_in_the_same_frame()
    {
        // The only unit stands straight ahead, so facing it does not turn the craft. The mounts
        // are its children, and a turn would change the stored world rotations compared below.
        using var field = new Field(5, new[] { new Vector3(0, 0, 20) });
        var manager = field.Rig.Manager;
        var guns = field.MountOf("Guns");
        var rocket = field.MountOf("Rocket");
        var freeze = field.MountOf("Freeze");

        manager.AimPosition = new Vector3(900, 500, 0);
        field.Rig.Step();
        Assert.True(AngleBetween(ExpectedAim(field, new Vector2(900, 500), guns), guns.Forward) < 0.01f);
        Assert.Equal(Quaternion.Identity, rocket.LocalRotation);
        Assert.Equal(Quaternion.Identity, freeze.LocalRotation);
        var gunsAim = guns.Rotation;

        manager.SelectWeapon(WeaponTypes.Rocket);
        manager.AimPosition = new Vector3(200, 100, 0);
        field.Rig.Step();
        Assert.True(AngleBetween(ExpectedAim(field, new Vector2(200, 100), rocket), rocket.Forward) < 0.01f);
        // A mount that is no longer selected keeps the rotation it last had and does not swing
        // back.
        Assert.Equal(gunsAim, guns.Rotation);
        Assert.Equal(Quaternion.Identity, freeze.LocalRotation);
        var rocketAim = rocket.Rotation;

        manager.SelectWeapon(WeaponTypes.Freeze);
        manager.AimPosition = new Vector3(1100, 650, 0);
        field.Rig.Step();
        Assert.True(AngleBetween(ExpectedAim(field, new Vector2(1100, 650), freeze), freeze.Forward) < 0.01f);
        Assert.Equal(gunsAim, guns.Rotation);
        Assert.Equal(rocketAim, rocket.Rotation);

        // Frozen, the craft turns no mount at all.
        manager.SelectWeapon(WeaponTypes.Rocket);
        // A freeze of 1 s outlasts the ten frames stepped, so the rocket mount stays put although
        // it is selected again and the reticle has moved.
        field.Craft.Freeze(1);
        manager.AimPosition = new Vector3(1000, 600, 0);
        field.Rig.Step(10);
        Assert.Equal(rocketAim, rocket.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 40f, 0f, false)]
    [InlineData(60f, 0f, 20f, false)]
    public void A_mount_aims_at_a_point_measured_from_the_world_origin_so_only_one_at_the_origin_points_along_the_ray(float x, float y, float z, bool alongRay)
    {
        using var field = new Field(5, new[] { new Vector3(0, 0, 20) });
        var guns = field.MountOf("Guns");
        field.Rig.Manager.AimPosition = new Vector3(1000, 200, 0);
        // Moves the mount in world space. At the origin nothing is subtracted and the aim is
        // parallel to the ray; 40 units away it can differ by up to about 2.3 degrees, far above
        // the 0.01 tolerance.
        guns.Position = new Vector3(x, y, z);
        field.Rig.Step();

        var ray = field.Rig.Engine.Rendering.MainCamera!.ScreenPointToRay(new Vector2(1000, 200));
        Assert.True(AngleBetween(ExpectedAim(field, new Vector2(1000, 200), guns), guns.Forward) < 0.01f);
        Assert.Equal(alongRay, AngleBetween(ray.Direction, guns.Forward) < 0.01f);
    }

    /// <summary>
    /// The gun lights both of its arms, while the rocket and the freeze gun have one each.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypes.Gun, true, true, false, false)]
    [InlineData(WeaponTypes.Rocket, false, false, true, false)]
    [InlineData(WeaponTypes.Freeze, false, false, false, true)]
    public void Activated_shows_the_selected_weapon_and_an_unknown_weapon_changes_nothing(WeaponTypes weapon, bool left, bool right, bool rocket, bool freeze)
    {
        using var field = new Field(5, new[] { new Vector3(0, 0, 20) });
        (bool, bool, bool, bool) Shown() => (
            field.AnimatorOf("GunLeft").GetBool("activated"), field.AnimatorOf("GunRight").GetBool("activated"),
            field.AnimatorOf("RocketArm").GetBool("activated"), field.AnimatorOf("FreezeArm").GetBool("activated"));

        field.Rig.Manager.SelectWeapon(weapon);
        field.Rig.Step();
        Assert.Equal((left, right, rocket, freeze), Shown());

        // The cast value 7 belongs to no weapon, so the animators must go on showing the weapon
        // selected before it.
        field.Rig.Manager.SelectWeapon((WeaponTypes)7);
        field.Rig.Step();
        Assert.Equal((left, right, rocket, freeze), Shown());
    }
}
