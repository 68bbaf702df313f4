/*
 * Assembles enemy units for tests out of modules, pieces, shields and animators. Objects are
 * created through Make, except effect templates, so the flag given at construction decides whether
 * a unit is live or a template. Start with Unit, then pass it to Module, which builds its own
 * pieces and adds itself to the unit; Shield, Animate and Chain extend what already exists. Pieces
 * share the kit's material instances, which Showing later compares by reference.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// Builds enemy units in code: a unit root, modules of box pieces (kinematic bodies with a renderer each) and the
/// optional shield, body animator and effects. Live objects by default; templates for layouts.
/// </summary>
public sealed class UnitKit
{
    /// <summary>
    /// One instance per kit: a material made elsewhere with the same name and colour does not match
    /// in Showing.
    /// </summary>
    public Material Steel { get; } = new() { Name = "Steel", Color = new Color(0.5f, 0.5f, 0.6f) };

    public Material Paint { get; } = new() { Name = "Paint", Color = new Color(0.8f, 0.2f, 0.1f) };

    public Material Ice { get; } = new() { Name = "Ice", Color = new Color(0.7f, 0.9f, 1f) };

    public UnitKit(Engine engine, bool templates = false)
    {
        Engine = engine;
        Templates = templates;
    }

    public Engine Engine { get; }

    public bool Templates { get; }

    /// <summary>
    /// States get a one-second loop and no transitions are set here, so the parameters alone do not
    /// link one state to another.
    /// </summary>
    public static AnimatorController Controller(string name, string[] bools, string[] triggers, params string[] states) => new()
    {
        Name = name,
        Parameters = bools.Select(b => new AnimatorParameter { Name = b, Kind = AnimatorParameterKind.Bool })
            .Concat(triggers.Select(t => new AnimatorParameter { Name = t, Kind = AnimatorParameterKind.Trigger }))
            .ToList(),
        States = states.Select(s => new AnimatorState { Name = s, Duration = 1, Loop = true }).ToList(),
    };

    public static AnimatorController Body() => Controller("Body", new[] { "move", "shoot" }, Array.Empty<string>(), "Idle", "Walk", "Shoot");

    public static AnimatorController Wall() => Controller("Wall", Array.Empty<string>(), new[] { "defend" }, "Up", "Defend", "Hide");

    public GameObject Make(string name, Transform? parent = null) =>
        Templates ? Engine.CreateTemplate(name, parent) : Engine.CreateObject(name, parent);

    public EnemyBase Unit(string name = "Unit", Transform? parent = null, Vector3 position = default)
    {
        var root = Make(name, parent);
        // Set after parenting and in world space, so a parent's own position does not shift the
        // unit, unlike the local offset a module takes.
        root.Transform.Position = position;
        return root.AddComponent<EnemyBase>();
    }

    /// <summary>A module of <paramref name="pieces"/> box pieces in a row, listed in the unit's modules.</summary>
    public EnemyMod Module(
        EnemyBase unit,
        float hp,
        int pieces,
        EnemyMod.ModTypes type = EnemyMod.ModTypes.Main,
        float deadPercent = 20,
        bool skeleton = false,
        Vector3 offset = default,
        Material? material = null)
    {
        // The count is read before the module is added, so the first one is "Unit mod 0"; the
        // unit's enemyMods must already hold a list.
        var obj = Make($"{unit.Name} mod {unit.enemyMods.Count}", unit.Transform);
        obj.Transform.LocalPosition = offset;
        // Set finds members by a name in a string, so the compiler does not catch a rename in
        // EnemyMod.
        var mod = obj.AddComponent<EnemyMod>()
            .Set("hp", hp)
            .Set("deadPercent", deadPercent)
            .Set("isSkeleton", skeleton);
        mod.currentModType = type;
        mod.objectParts = new List<ObjectPart>();
        for (var i = 0; i < pieces; i++)
        {
            // Half-unit boxes in steps of 0.6 leave gaps of 0.1: three pieces stand at x 0, 0.6
            // and 1.2. A null material becomes Steel here, so a piece without a renderer has to
            // come from Piece directly.
            mod.objectParts.Add(Piece(mod, $"{obj.Name} piece {i}", new Vector3(i * 0.6f, 0, 0), material ?? Steel));
        }

        unit.enemyMods.Add(mod);
        return mod;
    }

    public ObjectPart Piece(EnemyMod mod, string name, Vector3 localPosition, Material? material, bool body = true)
    {
        var piece = Make(name, mod.Transform);
        piece.Transform.LocalPosition = localPosition;
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        if (body)
        {
            piece.AddComponent<RigidBody>();
        }

        if (material is not null)
        {
            var renderer = piece.AddComponent<MeshRenderer>();
            // Two slots with different materials let a test tell a full repaint from a partial
            // one: a new Steel piece counts in Showing for neither Steel nor Paint.
            renderer.Materials = new Material?[] { material, Paint };
        }

        return piece.AddComponent<ObjectPart>();
    }

    /// <summary>
    /// The parent gets a new list of just these children, so name them all in one call.
    /// </summary>
    public static void Chain(ObjectPart parent, params ObjectPart[] children) => parent.Set("childPart", children.ToList());

    public Animator Animate(Component on, AnimatorController controller)
    {
        var animator = on.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public ShieldController Shield(EnemyBase unit, AnimatorController? controller = null)
    {
        var wall = Make($"{unit.Name} shield", unit.Transform);
        wall.Tag = "Shield";
        wall.Transform.LocalPosition = new Vector3(0, 1, 2);
        var shield = wall.AddComponent<ShieldController>();
        shield.Protector = wall.AddComponent<BoxCollider>();
        shield.Protector.Size = new Vector3(4, 3, 0.2f);
        shield.ShieldP = wall.AddComponent<ParticleEffect>();
        shield.Anim = Animate(shield, controller ?? Wall());
        // The unit refers to one shield: a second call leaves the earlier wall in the scene but
        // points the unit at the new one.
        unit.Set("shieldObject", shield);
        return shield;
    }

    /// <summary>A looping effect template (a template object never runs; copies play by themselves).</summary>
    public ParticleEffect EffectTemplate(string name)
    {
        // Calls CreateTemplate directly, so the result is a template even in a kit that builds
        // live objects.
        var effect = Engine.CreateTemplate(name).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = true;
        effect.Looping = true;
        return effect;
    }

    public GameObject Ground(float topY = 0, string tag = "Ground", Transform? parent = null)
    {
        var ground = Make($"{tag} at {topY}", parent);
        ground.Tag = tag;
        // The box is 1 high and centred half a unit below topY, which puts its upper face at topY:
        // for 2 it spans y 1 to 2.
        ground.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        return ground;
    }

    /// <summary>Parts of <paramref name="mod"/> (those still attached) whose renderer shows <paramref name="material"/> in every slot.</summary>
    public static int Showing(IEnumerable<ObjectPart> parts, Material material) =>
        parts.Count(p => p.GetComponent<MeshRenderer>() is { } r && r.Materials.All(m => ReferenceEquals(m, material)));
}
