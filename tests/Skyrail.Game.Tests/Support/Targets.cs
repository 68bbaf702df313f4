using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Support;

/// <summary>What shots hit in tests: buildings authored in a layout, enemy modules with pieces, shield walls.</summary>
public static class Targets
{
    /// <summary>
    /// A building template in <paramref name="layout"/>: one kinematic unit-box piece per entry of
    /// <paramref name="pieces"/> (layout coordinates), each with as many colliders as its count, side by side along x.
    /// </summary>
    public static BuildBase Building(GameRig rig, LevelSettings layout, float hp, params (Vector3 At, int Colliders)[] pieces)
    {
        var building = rig.AddBuilding(layout, hp);
        var parts = new List<BuildPart>();
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = rig.Engine.CreateTemplate($"Piece{i}", building.Transform);
            piece.Transform.LocalPosition = pieces[i].At;
            piece.Layer = Layer(rig.Engine, "Building");
            piece.AddComponent<RigidBody>().UseGravity = false;
            for (var k = 0; k < pieces[i].Colliders; k++)
            {
                var box = piece.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 1, 1);
                box.Center = new Vector3((k * 0.5f) - ((pieces[i].Colliders - 1) * 0.25f), 0, 0);
            }

            parts.Add(piece.AddComponent<BuildPart>());
        }

        building.buildParts = parts;
        return building;
    }

    /// <summary>The live copy of the layout's building named as the template was (the only building unless told).</summary>
    public static BuildBase TheBuilding(GameRig rig) => rig.Engine.FindObjectsOfType<BuildBase>().Single();

    /// <summary>
    /// A woken enemy unit at <paramref name="at"/> with one module of <paramref name="hp"/> made of kinematic pieces,
    /// each a unit-high box of half-metre colliders side by side along x, the pieces a metre apart. Pieces listed in
    /// <paramref name="dead"/> have broken away already.
    /// </summary>
    public static EnemyMod Unit(Engine engine, Vector3 at, float hp, int[] pieces, params int[] dead)
    {
        var unit = engine.CreateObject("Unit");
        unit.Transform.Position = at;
        var modObject = engine.CreateObject("Module", unit.Transform);
        modObject.Transform.LocalPosition = Vector3.Zero;
        var mod = modObject.AddComponent<EnemyMod>().Set("hp", hp);
        mod.objectParts = new List<ObjectPart>();
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = engine.CreateObject($"Piece{i}", modObject.Transform);
            piece.Transform.LocalPosition = new Vector3(i, 0, 0);
            piece.Layer = Layer(engine, "Enemy");
            piece.AddComponent<RigidBody>().UseGravity = false;
            for (var k = 0; k < pieces[i]; k++)
            {
                var box = piece.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 1, 1);
                box.Center = new Vector3((k * 0.5f) - ((pieces[i] - 1) * 0.25f), 0, 0);
            }

            mod.objectParts.Add(piece.AddComponent<ObjectPart>());
        }

        var enemy = unit.AddComponent<EnemyBase>();
        enemy.enemyMods = new List<EnemyMod> { mod };
        enemy.Set("maxFreezeTime", 1000f);

        // Woken once started: the module takes damage only when active.
        engine.RunFrames(1);
        mod.Activate();
        foreach (var index in dead)
        {
            mod.objectParts[index].Dead();
        }

        return mod;
    }

    /// <summary>A "Shield" wall: a solid or trigger box whose animator has the "defend" trigger.</summary>
    public static ShieldController Shield(Engine engine, Vector3 at, bool trigger)
    {
        var wall = engine.CreateObject("Shield");
        wall.Tag = "Shield";
        wall.Layer = Layer(engine, "Shield");
        wall.Transform.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 0.5f);
        box.IsTrigger = trigger;
        var animator = wall.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Name = "Shield",
            Parameters = { new AnimatorParameter { Name = "defend", Kind = AnimatorParameterKind.Trigger } },
            States = { new AnimatorState { Name = "Idle", Loop = true } },
        };
        var shield = wall.AddComponent<ShieldController>();
        shield.Anim = animator;
        shield.Protector = box;
        return shield;
    }

    public static bool Defended(ShieldController shield) => shield.Anim!.GetBool("defend");

    private static int Layer(Engine engine, string name) => Math.Max(engine.Physics.NameToLayer(name), 0);
}
