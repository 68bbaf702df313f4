using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using static Skyrail.Game.Tests.Framing.ShippedFraming;

namespace Skyrail.Game.Tests.Framing;

/// <summary>
/// Regression: on FishQuay's first point, with the reticle held on the middle of the walker, the walker's torso broke
/// away at the first hit on it and stayed lying on the hips, wedged against the backpack and carried along as the
/// walker walked; a broken-away piece takes a shot and does nothing, so it soaked up nearly every shot that followed.
/// What the reticle shows on a unit must be what the craft's shots reach.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ReticleShotTests
{
    // The top of the walker's hips above its feet; its torso sits on them.
    private const float HipHeight = 1.5f;

    // The room a shot needs at its muzzle: the largest shot's sphere (a rocket's, 0.3 m) and a margin.
    private const float MuzzleClearance = 0.5f;


    /// <summary>
    /// Holds fire with the reticle kept on the screen point of the middle of the walker's body (the centre of its
    /// main module's first piece, the torso, where the torso sits on the walker) and notes, for every gun shot, the
    /// first collider on its way from the muzzle: whose it is, and whether it is a piece that has broken away.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Gun_shots_held_on_the_middle_of_the_first_walker_reach_it_and_kill_it_within_three_seconds(int seed)
    {
        using var game = ShippedGame.Unplayed(seed, currentLevel: 1);
        var engine = game.Engine;
        engine.RunFrames(3);
        var manager = LevelManager.Instance!;
        var craft = manager.MyPlayer!;
        manager.StartLevel();
        StepUntil(engine, () => manager.CurrentPoint == 1 && !craft.IsMove && craft.Target is not null, "FishQuay point 1");
        var walker = craft.Target!;
        var hull = walker.GameObject.GetComponentInChildren<EnemyMod>()!;
        var torso = hull.GameObject.GetComponentInChildren<BoxCollider>()!;
        var middle = hull.Transform.InverseTransformPoint(Centre(torso));
        var reticle = Reticle(engine);
        var camera = engine.Rendering.MainCamera!;
        var pointer = (ScriptedInput)engine.Input.Source;
        var colliders = new List<Collider>();
        walker.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        var walkerPieces = new HashSet<Collider>(colliders, ReferenceEqualityComparer.Instance);

        void Aim()
        {
            var at = camera.WorldToScreenPoint(hull.Transform.TransformPoint(middle), Width, Height);
            reticle.Position = new Vector3(at.X, at.Y, 0);
        }

        // A person settles the reticle on the walker before pressing.
        for (var i = 0; i < 30; i++)
        {
            Aim();
            engine.Step();
        }

        var shots = Armory.Copies(craft).Where(s => s.type == Projectile.WeaponTypes.Gun).ToList();
        var flying = new HashSet<Projectile>(ReferenceEqualityComparer.Instance);
        var flights = new List<Flight>();
        var bursts = new HashSet<ParticleEffect>(ReferenceEqualityComparer.Instance);
        var burstsAt = new List<Vector3>();
        Aim();
        pointer.Press(new Vector2(200, 500));
        var frames = 0;
        while (frames < 60 * 6 && !walker.IsDead)
        {
            engine.Step();
            frames++;
            Aim();
            foreach (var shot in shots)
            {
                if (!shot.GameObject.ActiveSelf)
                {
                    flying.Remove(shot);
                }
                else if (flying.Add(shot))
                {
                    flights.Add(Launched(engine, shot, walkerPieces, walker.Transform.Position));
                }
            }

            foreach (var effect in engine.FindObjectsOfType<ParticleEffect>())
            {
                if (effect.Name.StartsWith("GunHit", StringComparison.Ordinal) && bursts.Add(effect))
                {
                    burstsAt.Add(effect.Transform.Position);
                }
            }
        }

        pointer.Release();
        engine.Step();
        var longestLodgedRun = 0;
        var run = 0;
        foreach (var flight in flights)
        {
            run = flight.Taker == Taker.LodgedPiece ? run + 1 : 0;
            longestLodgedRun = Math.Max(longestLodgedRun, run);
        }

        var report = $"{flights.Count} shots, {manager.ShotsHit} hit a unit in {frames / 60f:0.00} s, walker {(walker.IsDead ? "dead" : "alive")}; "
            + $"{longestLodgedRun} shots in a row taken by broken-away pieces lodged on the walker; hit effects at {string.Join(" ", burstsAt.Take(8))}\n"
            + string.Join("\n", flights);
        Assert.NotEmpty(flights);
        Assert.All(flights, f => Assert.True(f.Taker != Taker.Other, report));
        Assert.True(walker.IsDead, report);
        Assert.True(frames <= 3 * 60, report);
        // A broken-away piece takes about half a second to fall off the hips.
        Assert.True(longestLodgedRun <= 8, report);
    }

    /// <summary>
    /// At every point of the shipped level of that index, once the craft has stood and turned to its target: for
    /// every piece of every unit there that the camera sees at its centre, the reticle is put on that point and the
    /// way from each muzzle (both guns, the rocket launcher, the freeze gun) to where the aim ray meets the piece is
    /// checked: no ground, hill (the one the craft stands over too), scenery or trigger may lie across it, though the
    /// camera stands far higher than the muzzles.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFraming.ListedLevels), MemberType = typeof(ShippedFraming))]
    public void Every_piece_the_camera_sees_at_every_point_lies_in_the_open_line_of_every_muzzle(int index)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: index);
        var engine = game.Engine;
        engine.RunFrames(3);
        var manager = LevelManager.Instance!;
        var craft = manager.MyPlayer!;
        var muzzles = Muzzles(craft);
        var aimMask = AimMask(engine);
        var reticle = Reticle(engine);
        manager.StartLevel();
        var problems = new List<string>();
        var near = new List<Collider>();
        var seen = 0;
        for (var point = 1; point < manager.Level!.Path.Count; point++)
        {
            StepUntil(engine, () => manager.CurrentPoint == point && !craft.IsMove && craft.Target is not null, $"{manager.Level.Name} point {point}");
            engine.RunFrames(60);
            var camera = engine.Rendering.MainCamera!;
            foreach (var unit in manager.CurrentEnemiesAtPoint!.ToList())
            {
                var parts = new List<ObjectPart>();
                unit.GameObject.GetComponentsInChildren(parts);
                foreach (var part in parts)
                {
                    var collider = part.GetComponent<Collider>();
                    if (collider is null || !collider.Enabled)
                    {
                        continue;
                    }

                    var screen = camera.WorldToScreenPoint(Centre(collider), Width, Height);
                    var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Width, Height);
                    if (screen.Z <= 0 || !engine.Physics.Raycast(ray.Origin, ray.Direction, out var aimed, float.PositiveInfinity, aimMask)
                        || !aimed.Transform.IsChildOf(unit.Transform))
                    {
                        continue;
                    }

                    // The gun mount follows the reticle in the craft's next frame.
                    reticle.Position = new Vector3(screen.X, screen.Y, 0);
                    engine.RunFrames(2);
                    seen++;
                    foreach (var muzzle in muzzles)
                    {
                        var from = muzzle.Position;

                        // A ray that starts inside a hill meets nothing of it: the shot's own sphere, and a little more,
                        // must be clear at the muzzle before its way is followed.
                        engine.Physics.OverlapSphere(from, MuzzleClearance, near, ShotPathMask);
                        if (near.FirstOrDefault(c => !c.IsTrigger && c.GameObject.GetComponentInParent<EnemyBase>() is null) is { } inside)
                        {
                            problems.Add($"point {point}: {muzzle.GameObject.Name} at {from} lies within {MuzzleClearance} m of {inside.GameObject.Name} at {PathOf(inside.GameObject)} ({inside.GameObject.Tag})");
                        }

                        var way = aimed.Point - from;
                        // A unit standing partly in front of another may take a shot meant for the one behind it.
                        if (BlockedOnTheWay(engine, from, way, out var first))
                        {
                            problems.Add($"point {point}: {part.Name} of {unit.Name} from {muzzle.GameObject.Name}: {first.Collider.GameObject.Name} at {PathOf(first.Collider.GameObject)} ({first.Collider.GameObject.Tag}) at {first.Point}, {first.Distance:0.0} of {way.Length():0.0} m");
                        }
                    }
                }
            }

            ClearPoint(engine, manager);
        }

        Assert.True(seen > 0, $"{manager.Level!.Name}: the camera saw no piece");
        Assert.True(problems.Count == 0, $"{manager.Level!.Name}: {problems.Count} of {seen * muzzles.Length} lines blocked\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// While the craft flies in to each point of the shipped level of that index (every sixth of a second of the way):
    /// for each unit waiting at that point whose look point the camera sees, the way from each muzzle to where the aim
    /// ray through that point meets the unit is open. The camera sees the units over the crest of the hill between
    /// the points long before the low muzzles would; a hill that stood across those lines took the shots, rockets
    /// bursting on it right in front of the craft.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFraming.ListedLevels), MemberType = typeof(ShippedFraming))]
    public void On_the_way_in_to_every_point_the_units_the_camera_sees_lie_in_the_open_line_of_every_muzzle(int index)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: index);
        var engine = game.Engine;
        engine.RunFrames(3);
        var manager = LevelManager.Instance!;
        var craft = manager.MyPlayer!;
        var muzzles = Muzzles(craft);
        var aimMask = AimMask(engine);
        var waiting = manager.Level!.GetComponent<LevelSettings>()!.enemiesAtPoints;
        manager.StartLevel();
        var problems = new List<string>();
        var lines = 0;
        for (var point = 1; point < manager.Level.Path.Count; point++)
        {
            var frames = 0;
            while (!(manager.CurrentPoint == point && !craft.IsMove && craft.Target is not null))
            {
                Assert.True(frames++ < 60 * 60, $"{manager.Level.Name} point {point}: not reached after 60 s");
                engine.Step();
                if (frames % 10 != 0 || !craft.IsMove || manager.CurrentPoint != point)
                {
                    continue;
                }

                var camera = engine.Rendering.MainCamera!;
                foreach (var unit in waiting[point].enemies)
                {
                    var screen = camera.WorldToScreenPoint(unit.playerLookPoint!.Position, Width, Height);
                    var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Width, Height);
                    if (screen.Z <= 0 || !engine.Physics.Raycast(ray.Origin, ray.Direction, out var aimed, float.PositiveInfinity, aimMask)
                        || aimed.Collider.GameObject.GetComponentInParent<EnemyBase>() is null)
                    {
                        continue;
                    }

                    foreach (var muzzle in muzzles)
                    {
                        lines++;
                        var from = muzzle.Position;
                        var way = aimed.Point - from;
                        if (BlockedOnTheWay(engine, from, way, out var first))
                        {
                            problems.Add($"to point {point}, craft at {craft.Transform.Position}: {unit.Name} from {muzzle.GameObject.Name}: {PathOf(first.Collider.GameObject)} ({first.Collider.GameObject.Tag}), {first.Distance:0.0} of {way.Length():0.0} m");
                        }
                    }
                }
            }

            ClearPoint(engine, manager);
        }

        Assert.True(lines > 0, $"{manager.Level.Name}: the camera saw no unit on the way in");
        Assert.True(problems.Count == 0, $"{manager.Level.Name}: {problems.Count} of {lines} lines blocked\n" + string.Join("\n", problems.Take(30)));
    }

    // The craft's four muzzles: both guns, the rocket and the freeze shot.
    private static Transform[] Muzzles(Player craft) =>
        new[] { "gunLeftCreatePoint", "gunRightCreatePoint", "rocketCreatePoint", "freezeCreatePoint" }
            .Select(field => Authored.Get<Transform>(craft, field)).ToArray();

    // Every layer above the craft's own, as the aim ray casts.
    private static int AimMask(Engine engine) => -2 << (engine.Physics.NameToLayer("Player") & 31);

    // Whether something other than a unit lies on the way from a muzzle, up to just short of its end.
    private static bool BlockedOnTheWay(Engine engine, Vector3 from, Vector3 way, out RaycastHit first) =>
        engine.Physics.Raycast(from, way, out first, way.Length() - 0.05f, ShotPathMask)
        && first.Collider.GameObject.GetComponentInParent<EnemyBase>() is null;

    // Kills and removes the units still waiting at the current point so the craft flies on to the next.
    private static void ClearPoint(Engine engine, LevelManager manager)
    {
        foreach (var unit in manager.CurrentEnemiesAtPoint?.ToList() ?? [])
        {
            manager.DeadEnemy(unit);
            engine.Destroy(unit.GameObject);
        }
    }

    private static Flight Launched(Engine engine, Projectile shot, HashSet<Collider> walkerPieces, Vector3 walkerAt)
    {
        var from = shot.Transform.Position;
        var velocity = shot.GetComponent<RigidBody>()!.Velocity;
        var direction = velocity.LengthSquared() > 0 ? Vector3.Normalize(velocity) : shot.Transform.Forward;
        if (!engine.Physics.Raycast(from, direction, out var hit, 500, ShotPathMask))
        {
            return new Flight(from, direction, Taker.Nothing, "nothing");
        }

        var c = hit.Collider;
        var o = c.GameObject;
        var part = o.GetComponentInParent<ObjectPart>();
        var taker = !walkerPieces.Contains(c) ? Taker.Other
            : part is not { IsDead: true } ? Taker.LivePiece
            : Lodged(Centre(c) - walkerAt) ? Taker.LodgedPiece
            : Taker.FallenPiece;
        var what = $"{taker}: {c.GetType().Name} \"{o.Name}\" at {PathOf(o)}, tag {o.Tag}, layer {o.Layer}, trigger {c.IsTrigger}, hit at {hit.Point}";
        return new Flight(from, direction, taker, what);
    }

    // A broken-away piece still lying on the walker's hips, in front of the pieces it still has.
    private static bool Lodged(Vector3 fromWalker) =>
        fromWalker.Y > HipHeight && new Vector2(fromWalker.X, fromWalker.Z).Length() < 1.2f;

    private static Vector3 Centre(Collider collider) => collider.Transform.TransformPoint(collider.Center);

    private enum Taker
    {
        Nothing,
        LivePiece,
        LodgedPiece,
        FallenPiece,
        Other,
    }

    private sealed record Flight(Vector3 From, Vector3 Direction, Taker Taker, string What)
    {
        public override string ToString() => $"from {From} along {Direction}: first on its way {What}";
    }
}
