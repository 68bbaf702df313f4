using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>
/// Every shipped unit template, woken on open ground and shot at as a person shoots: a piece still on the unit
/// picked at random, seen from a random spot on the side the craft faces it from, and the gun's hit landing on
/// whatever that line of sight meets first, through the hit rule a gun shot uses. Each unit must die, and while it
/// counts, each of its main modules must still have its body: once a main module's body has gone, the module is
/// dead, so no unit lingers as rotors, shells or boxes that a person does not read as the enemy.
/// </summary>
public sealed class ShootAwayTests : IDisposable
{
    // A gun shot's damage and push, as the shipped shot carries them.
    private const float GunDamage = 10f;
    private const float GunPush = 3f;

    // A person shoots from the front half the craft sees a unit from: off the unit's facing by this much either way,
    // from a little above the unit up to this much above it, from this far.
    private const float MaxAzimuth = 70f;
    private const float MinElevation = 3f;
    private const float MaxElevation = 40f;
    private const float ViewDistance = 30f;

    // More than any shipped unit needs; a unit still counted after so many hits is one a person could not finish.
    private const int MaxShots = 500;

    private readonly Engine engine;
    private readonly EngineContent content;

    public ShootAwayTests()
    {
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        engine = LibraryEngine.Create(library, seed: 5);
        content = library.Attach(engine);
        new UnitKit(engine).Ground(0);
    }

    public void Dispose() => engine.Physics.Dispose();

    /// <summary>Every unit template shipped under prefabs/enemies, each with several seeded orders.</summary>
    public static TheoryData<string, int> TemplatesAndSeeds()
    {
        var data = new TheoryData<string, int>();
        var folder = Path.Combine(ShippedGame.ContentRoot, "prefabs", "enemies");
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            for (var seed = 1; seed <= 6; seed++)
            {
                data.Add(Path.GetFileNameWithoutExtension(file), seed);
            }
        }

        return data;
    }

    /// <summary>
    /// Regression: at DeepGorge's second point a drone's body was shot off and fell while its rotor discs hovered on,
    /// still counted alive; the point never cleared. Shot on its body until the body breaks, the drone dies, and its
    /// arms and rotors fall with it.
    /// </summary>
    [Fact]
    public void A_drone_shot_on_its_body_dies_when_the_body_breaks_and_its_rotors_fall_with_it()
    {
        var unit = engine.Instantiate(content.GetTemplate("prefabs/enemies/Drone"), new Vector3(0, 4, 0), Quaternion.Identity).GetComponent<EnemyBase>()!;
        engine.RunFrames(2);
        unit.Activate();
        engine.RunFrames(60);
        var core = unit.enemyMods.Single(m => m.currentModType == EnemyMod.ModTypes.Main);
        var body = core.objectParts![0];
        var rotors = core.objectParts.Where(p => p.Name.StartsWith("Rotor", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, rotors.Count);
        var heights = rotors.Select(r => r.Transform.Position.Y).ToList();

        for (var hits = 0; !body.IsDead && hits < 20; hits++)
        {
            Assert.False(unit.IsDead, "dead before its body broke");
            core.SetDamage(GunDamage, body, -Vector3.UnitZ, GunPush);
            engine.Step();
        }

        Assert.True(body.IsDead);
        Assert.True(unit.IsDead);
        engine.RunFrames(90);
        Assert.All(rotors.Zip(heights), r => Assert.True(r.First.Transform.Position.Y < r.Second - 1, $"{r.First.Name} hovers at {r.First.Transform.Position.Y:0.00}"));
    }

    [Theory]
    [MemberData(nameof(TemplatesAndSeeds))]
    public void Shot_away_in_any_order_from_the_craft_side_every_unit_dies_and_never_outlives_a_main_body(string name, int seed)
    {
        var template = content.GetTemplate($"prefabs/enemies/{name}");
        var hover = Math.Max(0, Authored.Get<float>(template.GetComponent<EnemyBase>()!, "flyHeight"));
        var unit = engine.Instantiate(template, new Vector3(0, hover, 0), Quaternion.Identity).GetComponent<EnemyBase>();
        Assert.NotNull(unit);
        engine.RunFrames(2);
        var mods = unit.enemyMods.ToList();
        var mains = mods.Where(m => m.currentModType == EnemyMod.ModTypes.Main).ToList();
        Assert.NotEmpty(mains);
        var bodies = mains.Select(m => (Mod: m, Body: m.objectParts![0])).ToList();
        var own = new List<Collider>();
        unit.GameObject.GetComponentsInChildren(own, includeInactive: true);
        unit.Activate();
        engine.RunFrames(60);

        // Shields face the craft: the craft's side is the side of the unit's wall.
        var wall = Authored.Get<ShieldController>(unit, "shieldObject").Transform.Position - unit.Transform.Position;
        var facing = Vector3.Normalize(new Vector3(wall.X, 0, wall.Z));
        var random = new Random(seed);
        var log = new List<string>();
        var shots = 0;
        while (!unit.IsDead && shots < MaxShots)
        {
            var live = mods.Where(m => !m.HasDied).SelectMany(m => m.objectParts!)
                .Where(p => p.IsPresent() && !p.IsDead && p.GetComponent<Collider>() is { Enabled: true }).ToList();
            Assert.True(live.Count > 0, $"{name} seed {seed}: still counted with no piece a shot can meet after {shots} shots\n" + string.Join("\n", log));
            var aimed = live[random.Next(live.Count)];
            var azimuth = (float)((random.NextDouble() * 2 - 1) * MaxAzimuth * Math.PI / 180);
            var elevation = (float)((MinElevation + random.NextDouble() * (MaxElevation - MinElevation)) * Math.PI / 180);
            var side = Vector3.Transform(facing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, azimuth));
            var target = aimed.Transform.Position;
            var eye = target + (side * MathF.Cos(elevation) + Vector3.UnitY * MathF.Sin(elevation)) * ViewDistance;
            var direction = Vector3.Normalize(target - eye);
            shots++;
            if (!engine.Physics.Raycast(eye, direction, out var hit, ViewDistance * 2, Layers.AllLayers & ~Layers.Mask(2)))
            {
                log.Add($"{shots}: aimed at {aimed.Name}, met nothing");
                continue;
            }

            var part = hit.Collider.GameObject.GetComponentInParent<ObjectPart>();
            if (part is null || part.IsDead || part.Mod is null)
            {
                log.Add($"{shots}: aimed at {aimed.Name}, met {hit.Collider.GameObject.Name}");
            }
            else
            {
                part.Mod.SetDamage(GunDamage, part, direction, GunPush);
                log.Add($"{shots}: aimed at {aimed.Name}, hit {part.Mod.GameObject.Name}'s {part.Name}: {part.Mod.HpCurrent:0} hp, {part.Mod.objectParts!.Count} pieces{(part.Mod.HasDied ? ", dead" : "")}");
            }

            foreach (var (mod, body) in bodies)
            {
                Assert.True(!body.IsDead || mod.HasDied, $"{name} seed {seed}: {mod.GameObject.Name} lives on without its body {body.Name}\n" + string.Join("\n", log));
            }

            engine.RunFrames(3);
        }

        Assert.True(unit.IsDead, $"{name} seed {seed}: alive after {MaxShots} shots\n" + string.Join("\n", log.TakeLast(40)));
    }
}
