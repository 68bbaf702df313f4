using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Support;

/// <summary>Authors buildings of box pieces into a layout template, and finds their spawned copies and effects.</summary>
public static class BuildingKit
{
    public const string PieceEffectName = "Piece dust";
    public const string BuildingEffectName = "Building dust";

    /// <summary>
    /// A building of unit boxes at <paramref name="pieces"/> (building-local centres), each with a rigid body of
    /// <paramref name="mass"/> and gravity, all listed in <c>buildParts</c>, with both death effects.
    /// </summary>
    public static BuildBase AddBuildingOf(this GameRig rig, LevelSettings layout, float hp, Vector3 position, params Vector3[] pieces)
    {
        var building = rig.AddBuilding(layout, hp);
        var root = building.GameObject;
        root.Transform.LocalPosition = position;
        for (var i = 0; i < pieces.Length; i++)
        {
            building.buildParts.Add(AddPiece(rig, root.Transform, pieces[i], $"Piece {i}"));
        }

        return building
            .Set("deadPartParticlePrefab", Effect(rig, PieceEffectName))
            .Set("deadBuildParticlePrefab", Effect(rig, BuildingEffectName));
    }

    /// <summary>A box piece under <paramref name="parent"/>, listed in no building.</summary>
    public static BuildPart AddPiece(GameRig rig, Platform.Scene.Transform parent, Vector3 localPosition, string name = "Piece", float mass = 2)
    {
        var piece = rig.Engine.CreateTemplate(name, parent);
        piece.Transform.LocalPosition = localPosition;
        piece.AddComponent<RigidBody>().Mass = mass;
        piece.AddComponent<BoxCollider>();
        return piece.AddComponent<BuildPart>();
    }

    /// <summary>A column of <paramref name="count"/> unit boxes standing on y = 0.</summary>
    public static Vector3[] Column(int count) => Enumerable.Range(0, count).Select(i => new Vector3(0, 0.5f + i, 0)).ToArray();

    /// <summary>Copies of the effect template named <paramref name="name"/> that are in the scene now.</summary>
    public static List<ParticleEffect> Effects(GameRig rig, string name) =>
        rig.Engine.FindObjectsOfType<ParticleEffect>().Where(e => e.Name == name).ToList();

    public static bool IsDead(BuildPart part) => Authored.Get<bool>(part, "isDead");

    public static bool FallDead(BuildPart part) => Authored.Get<bool>(part, "fallDead");

    public static Collider PieceCollider(BuildPart part) => part.GetComponent<Collider>()!;

    /// <summary>The content folder shipped with the game, found from the test's build folder upwards.</summary>
    public static string ShippedContentRoot() => ShippedContent.Root;

    /// <summary>
    /// The shipped game, headless, playing only the layout levels/<paramref name="level"/>: the game manager of the
    /// scene Boot gets it as its whole level list before it starts, progress is kept in memory. Two frames are run,
    /// after which the level is set up. Dispose of the engine with <see cref="GameStatics.Release"/>.
    /// </summary>
    public static (Engine Engine, EngineContent Content) ShippedGame(string level = "ProvingGround", int seed = 1)
    {
        GameStatics.Release();
        var library = ContentLibrary.Load(ShippedContentRoot(), ContentFolder.Registry());
        var engine = LibraryEngine.Create(library, seed: seed, settings: new MemorySettingsStore());
        var content = library.Attach(engine);
        GameManager.PlayOnlyInNextScene(engine, content.GetTemplate<LevelSettings>("levels/" + level));
        engine.Scenes.LoadScene(library.Project.FirstScene);
        engine.RunFrames(2);
        return (engine, content);
    }

    private static ParticleEffect Effect(GameRig rig, string name)
    {
        var effect = rig.Engine.CreateTemplate(name).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.BurstCount = 4;
        return effect;
    }
}
