using System.Numerics;
using Skyrail.Game;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Bench.Collapse;

/// <summary>
/// The collapse level, from the shipped templates: 93 buildings (29 towers, 34 blocks and 30 halls: 3,000 pieces in
/// all) on a grid, and 20 units (five each of the walker, the drone, the turret and the heavy unit) in the streets
/// between them, woken as the level wakes a point's units. <see cref="BringDown"/> hits every piece of every building
/// for all its hit points through <c>BuildPart.SetDamage</c>.
/// </summary>
internal sealed class CollapseLevel : IDisposable
{
    public const int PieceCount = 3000;
    public const int UnitsPerKind = 5;
    public const float Spacing = 18f;
    public const int Columns = 10;

    private static readonly (string Path, int Count)[] BuildingKinds =
        [("prefabs/buildings/Tower", 29), ("prefabs/buildings/Block", 34), ("prefabs/buildings/Hall", 30)];

    private static readonly string[] UnitKinds =
        ["prefabs/enemies/Walker", "prefabs/enemies/Drone", "prefabs/enemies/Turret", "prefabs/enemies/Heavy"];

    private readonly List<BuildBase> buildings = new();
    private readonly List<EnemyBase> units = new();

    /// <param name="scale">How many times the shipped level's buildings and units: 1 for the level itself; more
    /// add rows of the same grid, each building and unit of the first block repeated in order.</param>
    public CollapseLevel(ContentLibrary library, int seed, int scale = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        Scale = scale;
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = new MemoryLog(),
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        });
        var content = library.Attach(Engine);
        Engine.Build(() =>
        {
            var ground = Engine.CreateObject("Ground");
            ground.Tag = "Ground";
            ground.Layer = Engine.Physics.NameToLayer("Ground");
            // The grid grows in rows: 10 columns, ten rows for each 93 buildings and 20 units.
            var rows = Columns * scale;
            var middle = new Vector3((Columns - 1) * Spacing / 2, 0, (rows - 1) * Spacing / 2);
            ground.Transform.Position = middle - new Vector3(0, 0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(Columns * Spacing + 40, 1, rows * Spacing + 40);

            // Kinds interleaved, so that each part of the grid has some of each.
            var order = BuildingKinds.SelectMany(k => Enumerable.Range(0, k.Count).Select(i => (k.Path, Rank: (i + 0.5) / k.Count)))
                .OrderBy(k => k.Rank).Select(k => k.Path).ToArray();
            for (var i = 0; i < order.Length * scale; i++)
            {
                var at = new Vector3(i % Columns * Spacing, 0, i / Columns * Spacing);
                buildings.Add(Engine.Instantiate(content.GetTemplate<BuildBase>(order[i % order.Length]), at, Quaternion.Identity));
            }

            for (var u = 0; u < UnitKinds.Length * UnitsPerKind * scale; u++)
            {
                // In the middle of a street crossing, clear of the buildings around it; each block of 20 a block of
                // ten rows further on.
                var block = u / (UnitKinds.Length * UnitsPerKind);
                var v = u % (UnitKinds.Length * UnitsPerKind);
                var at = new Vector3((v % 5 * 2 + 0.5f) * Spacing, 0, (v / 5 * 2 + 0.5f + block * Columns) * Spacing);
                units.Add(Engine.Instantiate(content.GetTemplate<EnemyBase>(UnitKinds[u % UnitKinds.Length]), at, Quaternion.Identity));
            }
        });

        var pieces = buildings.Sum(b => b.buildParts.Count);
        if (pieces != PieceCount * scale)
        {
            throw new InvalidOperationException($"the collapse level should have {PieceCount * scale} building pieces, the shipped buildings give {pieces}");
        }
    }

    public int Scale { get; }

    public Engine Engine { get; }

    public int BuildingCount => buildings.Count;

    public int UnitCount => units.Count;

    /// <summary>Every building piece, building by building.</summary>
    public IEnumerable<BuildPart> Pieces => buildings.SelectMany(b => b.buildParts);

    /// <summary>The units' solid colliders: the bare city puts a still body in each one's place.</summary>
    public IEnumerable<BoxCollider> UnitColliders => units.SelectMany(u => u.GameObject.GetComponentsInChildrenList<BoxCollider>()).Where(c => !c.IsTrigger);

    /// <summary>Wakes every unit, as the level does when the craft reaches their point.</summary>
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
            // The shoves repeat for each block of the grid.
            var push = pushes[i++ % pushes.Length];
            var length = push.Length();
            piece.SetDamage(piece.Hp, push / length, length * piece.Rb!.Mass);
        }
    }

    public void Dispose()
    {
        GameSingletons.Release(Engine);
        Engine.Physics.Dispose();
    }
}

internal static class ColliderLists
{
    public static List<T> GetComponentsInChildrenList<T>(this GameObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
