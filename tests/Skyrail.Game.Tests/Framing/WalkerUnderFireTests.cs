using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using static Skyrail.Game.Tests.Framing.ShippedFraming;

namespace Skyrail.Game.Tests.Framing;

/// <summary>
/// Regression: at FishQuay's second point a walker held under the reticle for over twenty seconds, on its middle,
/// its legs and its top in turn, never died. Every walker at every point of the first three levels must die within
/// a few seconds of gun fire aimed, as a person aims, at where its parts are drawn, fire held from the start of the
/// level; each shot's first contact and what the camera sees under the reticle are recorded, so a failure names
/// what took the shots (there: the torso shot off and lying behind the walker, seen through the gap between its
/// hips, while the hips, legs and feet that still held the walker up lay beside the line).
/// </summary>
[Collection(GameStatics.Name)]
public sealed class WalkerUnderFireTests
{
    // Seconds the reticle rests on one spot of the walker before a person moves it on: long enough that a walker
    // killable only at its legs outlasts the allowed time while the reticle is held on its middle.
    private const float Dwell = 4f;

    // Seconds of fire within which the walker must be dead.
    private const float Allowed = 3f;

    // Where a person puts the reticle, in the walker's own frame: its middle, its legs, its top.
    private static readonly (string Name, Vector3 At)[] Spots =
    [
        ("middle", new Vector3(0, 2.2f, 0)),
        ("left leg", new Vector3(-0.55f, 1.1f, 0)),
        ("right leg", new Vector3(0.55f, 1.1f, 0)),
        ("top", new Vector3(0, 2.7f, -0.3f)),
        ("hips", new Vector3(0, 1.75f, 0)),
    ];

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= 3; level++)
        {
            for (var seed = 1; seed <= 4; seed++)
            {
                data.Add(level, seed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Every_walker_held_under_the_reticle_dies_within_a_few_seconds_of_gun_fire(int level, int seed)
    {
        using var game = ShippedGame.Unplayed(seed, currentLevel: level);
        var engine = game.Engine;
        engine.RunFrames(3);
        var manager = LevelManager.Instance!;
        var craft = manager.MyPlayer!;
        var reticle = Reticle(engine);
        var pointer = (ScriptedInput)engine.Input.Source;
        var aimMask = -2 << (engine.Physics.NameToLayer("Player") & 31);
        var shots = Armory.Copies(craft).Where(s => s.type == Projectile.WeaponTypes.Gun).ToList();
        manager.StartLevel();
        pointer.Press(new Vector2(200, 500));
        var failures = new List<string>();
        var walkers = 0;
        var points = manager.Level!.Path.Count;
        for (var point = 1; point < points; point++)
        {
            StepUntil(engine, () => manager.CurrentPoint == point && !craft.IsMove && craft.Target is not null, $"{manager.Level.Name} point {point}", seconds: 90);
            foreach (var other in manager.CurrentEnemiesAtPoint!.Where(u => !IsWalker(u)).ToList())
            {
                manager.DeadEnemy(other);
                engine.Destroy(other.GameObject);
            }

            var camera = engine.Rendering.MainCamera!;
            while (manager.CurrentPoint == point && manager.CurrentEnemiesAtPoint!.FirstOrDefault(u => !u.IsDead) is { } walker)
            {
                walkers++;
                var pieces = new List<Collider>();
                walker.GameObject.GetComponentsInChildren(pieces, includeInactive: true);
                var own = new HashSet<Collider>(pieces, ReferenceEqualityComparer.Instance);
                var mods = new List<EnemyMod>();
                walker.GameObject.GetComponentsInChildren(mods);
                var spot = 0;
                var log = new List<string>();
                var flying = new HashSet<Projectile>(ReferenceEqualityComparer.Instance);

                void Aim()
                {
                    var at = camera.WorldToScreenPoint(walker.Transform.TransformPoint(Spots[spot].At), Width, Height);
                    reticle.Position = new Vector3(at.X, at.Y, 0);
                }

                Aim();
                engine.RunFrames(20);
                Aim();
                var frames = 0;
                while (frames < 60 * Allowed && !walker.IsDead)
                {
                    spot = (int)(frames / (Dwell * 60)) % Spots.Length;
                    Aim();
                    engine.Step();
                    frames++;
                    foreach (var shot in shots)
                    {
                        if (!shot.GameObject.ActiveSelf)
                        {
                            flying.Remove(shot);
                        }
                        else if (flying.Add(shot))
                        {
                            var ray = camera.ScreenPointToRay(new Vector2(reticle.Position.X, reticle.Position.Y), Width, Height);
                            var seen = engine.Physics.Raycast(ray.Origin, ray.Direction, out var view, float.PositiveInfinity, aimMask)
                                ? Describe(view.Collider, own, walker) : "nothing";
                            log.Add($"{frames / 60f:0.00} s on the {Spots[spot].Name}: shot first meets {FirstContact(engine, shot, own, walker)}; camera sees {seen}");
                        }
                    }
                }

                if (!walker.IsDead)
                {
                    var state = string.Join(", ", mods.Select(m => $"{m.GameObject.Name} {m.HpCurrent:0} hp, {m.objectParts?.Count ?? 0} pieces{(m.HasDied ? ", dead" : "")}"));
                    failures.Add($"{manager.Level.Name} point {point} {walker.Name}: alive after {Allowed} s ({state})\n  " + string.Join("\n  ", log));
                    manager.DeadEnemy(walker);
                    engine.Destroy(walker.GameObject);
                }
            }
        }

        Assert.True(walkers > 0, $"{manager.Level.Name}: no walker");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool IsWalker(EnemyBase unit)
    {
        var parts = new List<ObjectPart>();
        unit.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        return parts.Any(p => p.GameObject.Name == "ShinL");
    }

    private static string FirstContact(Engine engine, Projectile shot, HashSet<Collider> own, EnemyBase walker)
    {
        var from = shot.Transform.Position;
        var velocity = shot.GetComponent<RigidBody>()!.Velocity;
        var direction = velocity.LengthSquared() > 0 ? Vector3.Normalize(velocity) : shot.Transform.Forward;
        return engine.Physics.Raycast(from, direction, out var hit, 500, ShotPathMask) ? Describe(hit.Collider, own, walker) : "nothing";
    }

    private static string Describe(Collider c, HashSet<Collider> own, EnemyBase walker)
    {
        var o = c.GameObject;
        if (o.Tag == "Shield")
        {
            return $"the shield {o.Name}";
        }

        if (!own.Contains(c))
        {
            return o.GetComponentInParent<EnemyBase>() is { } other ? $"another unit's {o.Name}" : $"scenery {o.Name} ({o.Tag})";
        }

        var part = o.GetComponentInParent<ObjectPart>();
        var mod = part?.Mod;
        var where = (c.Transform.Position - walker.Transform.Position).ToString("0.0", null);
        return part is { IsDead: true } ? $"broken-off {o.Name} at {where}"
            : mod is { HasDied: true } ? $"dead {mod.GameObject.Name}'s {o.Name} at {where}"
            : $"live {mod?.GameObject.Name}'s {o.Name} at {where}";
    }
}
