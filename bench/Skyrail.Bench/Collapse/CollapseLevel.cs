using System.Numerics;
using Skyrail.Bench.Physics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Bench.Collapse;

/// <summary>
/// The collapse level through the game's own behaviours: 20 buildings (<see cref="BuildBase"/>) of 150 box pieces
/// (<see cref="BuildPart"/>, 3,000 in all) laid out as the physics benchmark's city, with both death effects, and 20
/// units (<see cref="EnemyBase"/>, two main modules of 8 pieces each, every fourth one hovering) in the streets
/// between them, woken as the level would wake them. <see cref="BringDown"/> hits every piece for its whole share.
/// </summary>
internal sealed class CollapseLevel : IDisposable
{
    public const int Units = 20;
    public const int PiecesPerModule = 8;
    public const float PieceMass = 2f;

    private readonly List<BuildBase> buildings = new();
    private readonly List<EnemyBase> units = new();

    public CollapseLevel(int seed)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
        Engine.Build(() =>
        {
            var ground = Engine.CreateObject("Ground");
            ground.Tag = "Ground";
            ground.Transform.Position = new Vector3(20, -0.5f, 15);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

            var pieceDust = Effect("Piece dust");
            var buildingDust = Effect("Building dust");
            var positions = CityLayout.PiecePositions().ToArray();
            var perBuilding = CityLayout.Pieces / CityLayout.Towers;
            for (var b = 0; b < CityLayout.Towers; b++)
            {
                var root = Engine.CreateObject("Building " + b);
                var corner = positions[b * perBuilding] - new Vector3(0, 0.5f, 0);
                root.Transform.Position = corner;
                var building = root.AddComponent<BuildBase>()
                    .Set("hp", 10f * perBuilding)
                    .Set("deadPartParticlePrefab", pieceDust)
                    .Set("deadBuildParticlePrefab", buildingDust);
                for (var i = 0; i < perBuilding; i++)
                {
                    var piece = Engine.CreateObject("Piece", root.Transform);
                    piece.Transform.Position = positions[b * perBuilding + i];
                    piece.AddComponent<RigidBody>().Mass = PieceMass;
                    piece.AddComponent<BoxCollider>();
                    building.buildParts.Add(piece.AddComponent<BuildPart>());
                }

                buildings.Add(building);
            }

            for (var u = 0; u < Units; u++)
            {
                units.Add(Unit(u));
            }
        });
    }

    public Engine Engine { get; }

    public IReadOnlyList<BuildBase> Buildings => buildings;

    /// <summary>Every building piece, building by building.</summary>
    public IEnumerable<BuildPart> Pieces => buildings.SelectMany(b => b.buildParts);

    /// <summary>Where each unit piece stands: the bare city puts a still body there.</summary>
    public IEnumerable<Vector3> UnitPiecePositions => units.SelectMany(u => u.enemyMods).SelectMany(m => m.objectParts!).Select(p => p.Transform.Position);

    /// <summary>Wakes every unit, as the level does at the unit's point.</summary>
    public void WakeUnits()
    {
        foreach (var unit in units)
        {
            unit.Activate();
        }
    }

    /// <summary>Every piece of every building takes a hit for all its hit points, pushed by its seeded shove.</summary>
    public void BringDown(Vector3[] pushes)
    {
        var i = 0;
        foreach (var piece in Pieces)
        {
            var push = pushes[i++];
            var length = push.Length();
            piece.SetDamage(piece.Hp, push / length, length * PieceMass);
        }
    }

    public void Dispose() => Engine.Physics.Dispose();

    private ParticleEffect Effect(string name)
    {
        var effect = Engine.CreateTemplate(name).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.BurstCount = 4;
        return effect;
    }

    /// <summary>A unit in the street after building <paramref name="index"/>: two main modules of 2 × 2 × 2 half-unit boxes, one above the other.</summary>
    private EnemyBase Unit(int index)
    {
        var at = new Vector3((index % 5) * CityLayout.Spacing + CityLayout.Side + 1.5f, 0, (index / 5) * CityLayout.Spacing + CityLayout.Side + 1.5f);
        var root = Engine.CreateObject("Unit " + index);
        root.Layer = 9;
        var hovers = index % 4 == 3;
        root.Transform.Position = at + new Vector3(0, hovers ? 2f : 0, 0);
        var unit = root.AddComponent<EnemyBase>();
        if (hovers)
        {
            unit.Set("flyHeight", 2f).Set("flyHeightSpeed", 1f);
        }

        for (var m = 0; m < 2; m++)
        {
            var moduleObject = Engine.CreateObject("Module " + m, root.Transform);
            moduleObject.Transform.LocalPosition = new Vector3(0, 0.25f + m, 0);
            var module = moduleObject.AddComponent<EnemyMod>().Set("hp", 40f);
            module.currentModType = EnemyMod.ModTypes.Main;
            for (var p = 0; p < PiecesPerModule; p++)
            {
                var piece = Engine.CreateObject("Part", moduleObject.Transform);
                piece.Layer = 9;
                piece.Transform.LocalPosition = new Vector3((p & 1) * 0.5f - 0.25f, (p >> 1 & 1) * 0.5f, (p >> 2 & 1) * 0.5f - 0.25f);
                piece.Transform.LocalScale = new Vector3(0.5f);
                piece.AddComponent<RigidBody>().Mass = 1;
                piece.AddComponent<BoxCollider>();
                module.objectParts!.Add(piece.AddComponent<ObjectPart>());
            }

            unit.enemyMods.Add(module);
        }

        return unit;
    }
}
