/*
 * Poses targets on the camera ray through the reticle and checks what GameFeel reports and how the
 * reticle's Image is drawn. The theory records the authored colour, size and sprite over empty
 * space, calls Build for one scene, steps the rig and compares against that record. Build places a
 * unit with UnitAhead, then breaks it or adds a Wall or a Mound. Those helpers compute the ray
 * afresh from the same AimPoint, so the objects line up as long as craft and camera keep their
 * pose. The second test kills a live target and expects the authored look back.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Feel;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Tests.Feel;

/// <summary>
/// The reticle's four looks, one state the craft's own aim rule gives: red over a piece that counts and only there,
/// its shield look over a wall that is up, its blocked look where ground stands between the muzzle and the unit,
/// and as authored over anything else. Each look has its own tint (and, authored, picture), none white or red but
/// the two that mean it.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ReticleLookTests
{
    /// <summary>
    /// The three tints differ from one another, so a failed colour check tells which look was
    /// drawn.
    /// </summary>
    private static readonly Color Hover = new(1f, 0.2f, 0.2f);
    private static readonly Color ShieldTint = new(0.3f, 0.8f, 1f);
    private static readonly Color BlockedTint = new(1f, 0.6f, 0.1f);
    /// <summary>
    /// Compared by reference with Assert.Same, so the test and the component must hold this very
    /// instance; an equal copy would fail.
    /// </summary>
    private static readonly Sprite ShieldPicture = new() { Name = "ShieldPicture" };
    private static readonly Sprite BlockedPicture = new() { Name = "BlockedPicture" };

    /// <summary>
    /// How far along the aim ray the unit is placed; Wall subtracts 2 from it to stand in front.
    /// </summary>
    private const float Distance = 14f;

    /// <summary>
    /// One pose of the world for each row of Cases. Build turns the value into objects, so a new
    /// value needs a row there and, unless UnitAhead's arguments are enough, a case in Build's
    /// switch.
    /// </summary>
    public enum Scene
    {
        Sky,
        LivePiece,
        AsleepUnit,
        BrokenPiece,
        DeadModule,
        SkeletonModule,
        DeadUnit,
        ShieldUp,
        ShieldDown,
        GroundBeforeMuzzle,
        /// <summary>
        /// Both obstacles are present here, and the expected look is Blocked: ground before the
        /// muzzles wins over a wall that is up.
        /// </summary>
        GroundBeforeShield,
        ShedPieceBeforeMuzzle,
        UnitOnDefaultLayer,
    }

    /// <summary>
    /// Pairs a scene with the look expected two steps after it is built. ShieldDown expects Enemy
    /// because the piece behind the removed wall is what the ray then meets.
    /// </summary>
    public static TheoryData<Scene, ReticleLook> Cases => new()
    {
        { Scene.Sky, ReticleLook.Nothing },
        { Scene.LivePiece, ReticleLook.Enemy },
        { Scene.AsleepUnit, ReticleLook.Nothing },
        { Scene.BrokenPiece, ReticleLook.Nothing },
        { Scene.DeadModule, ReticleLook.Nothing },
        { Scene.SkeletonModule, ReticleLook.Nothing },
        { Scene.DeadUnit, ReticleLook.Nothing },
        { Scene.ShieldUp, ReticleLook.Shielded },
        { Scene.ShieldDown, ReticleLook.Enemy },
        { Scene.GroundBeforeMuzzle, ReticleLook.Blocked },
        { Scene.GroundBeforeShield, ReticleLook.Blocked },

        // A piece a unit shed, falling between: no ground or scenery.
        { Scene.ShedPieceBeforeMuzzle, ReticleLook.Enemy },

        // The craft's aim ray passes what lies on no layer above the craft's: its shots fly on, so no red.
        { Scene.UnitOnDefaultLayer, ReticleLook.Nothing },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_reticle_shows_what_a_shot_would_meet(Scene scene, ReticleLook expected)
    {
        using var hud = new HudRig(layers: GameRig.ProjectLayers);
        Armory.Arm(hud.Rig);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        // Gives the looks known values, so the expectations below rest on these and not on the
        // component's defaults.
        hud.Feel.Set("hoverColor", Hover).Set("hoverScale", 1.5f)
            .Set("shieldedColor", ShieldTint).Set("shieldedSprite", ShieldPicture)
            .Set("blockedColor", BlockedTint).Set("blockedSprite", BlockedPicture);
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        var image = hud.Aim.GetComponent<Image>()!;
        // Must be read before Build puts a target under the reticle; afterwards the image may
        // already carry another look's colour and size.
        var (color, size, sprite) = (image.Color, hud.Aim.SizeDelta, image.Sprite);
        // Proves the record above was taken in the authored look; otherwise the later comparisons
        // would be against a wrong baseline.
        Assert.Equal(ReticleLook.Nothing, hud.Feel.Look);

        Build(hud, scene);
        hud.Rig.Step(2);

        Assert.Equal(expected, hud.Feel.Look);
        // The flag is true for Enemy alone: a unit behind a wall or behind ground does not count
        // as being under the reticle.
        Assert.Equal(expected == ReticleLook.Enemy, hud.Feel.ReticleOverEnemy);
        // Enemy changes colour and size but keeps the authored sprite, while Shielded and Blocked
        // change colour and sprite but keep the size. An authored width of 40 is thus expected as
        // 60 over an enemy and as 40 otherwise.
        var (tint, picture, grown) = expected switch
        {
            ReticleLook.Enemy => (Hover, sprite, 1.5f),
            ReticleLook.Shielded => (ShieldTint, ShieldPicture, 1f),
            ReticleLook.Blocked => (BlockedTint, BlockedPicture, 1f),
            _ => (color, sprite, 1f),
        };
        Assert.Equal(tint, image.Color);
        Assert.Same(picture, image.Sprite);
        Assert.Equal(size * grown, hud.Aim.SizeDelta);
    }

    /// <summary>
    /// Leaves the feel's colours and scale at their defaults, since it compares only with the
    /// authored state and needs no known hover values.
    /// </summary>
    [Fact]
    public void The_look_goes_back_to_as_authored_once_the_piece_stops_counting()
    {
        using var hud = new HudRig(layers: GameRig.ProjectLayers);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        var image = hud.Aim.GetComponent<Image>()!;
        var (color, size) = (image.Color, hud.Aim.SizeDelta);
        var (module, _) = UnitAhead(hud);
        hud.Rig.Step(2);
        Assert.Equal(ReticleLook.Enemy, hud.Feel.Look);

        // The module was created with 100, so 1000 kills it in one hit whatever share the pieces
        // hold.
        module.SetDamage(1000f, null, Vector3.UnitZ, 0f);
        hud.Rig.Step(2);
        Assert.Equal(ReticleLook.Nothing, hud.Feel.Look);
        Assert.Equal(color, image.Color);
        Assert.Equal(size, hud.Aim.SizeDelta);
    }

    /// <summary>
    /// Sets the unit up first and then alters it. LivePiece, AsleepUnit, SkeletonModule and
    /// UnitOnDefaultLayer have no case in the switch because the arguments to UnitAhead already
    /// make them.
    /// </summary>
    private static void Build(HudRig hud, Scene scene)
    {
        if (scene == Scene.Sky)
        {
            return;
        }

        var awake = scene != Scene.AsleepUnit;
        var (module, kit) = UnitAhead(hud, awake: awake, skeleton: scene == Scene.SkeletonModule, layer: scene == Scene.UnitOnDefaultLayer ? 0 : 9);
        var unit = module.ParentEnemyBase ?? module.GetComponentInParent<EnemyBase>()!;
        switch (scene)
        {
            case Scene.BrokenPiece:
                // The piece under the reticle has broken away but still hangs there.
                module.objectParts![0].Dead();
                break;
            case Scene.DeadModule:
                module.SetDamage(1000f, null, Vector3.UnitZ, 0f);
                break;
            case Scene.DeadUnit:
                // Writes the field behind the IsDead property by name, so the unit counts as dead
                // while its module and pieces stay as they were. Renaming the property breaks this
                // string without a build error.
                unit.Set("<IsDead>k__BackingField", true);
                break;
            case Scene.ShieldUp or Scene.ShieldDown or Scene.GroundBeforeShield:
                // The wall has to stand before Mound is called, because Aimed asserts that the aim
                // ray meets the wall's Protector.
                var shield = Wall(hud, kit, unit);
                if (scene == Scene.ShieldDown)
                {
                    shield.RemoveThis();
                }

                if (scene == Scene.GroundBeforeShield)
                {
                    Mound(hud, Aimed(hud, shield.Protector!));
                }

                break;
            case Scene.GroundBeforeMuzzle or Scene.ShedPieceBeforeMuzzle:
                Mound(hud, Aimed(hud, module.objectParts![0].GetComponent<BoxCollider>()!), shed: scene == Scene.ShedPieceBeforeMuzzle);
                break;
        }
    }

    /// <summary>A unit of one module whose first piece sits on the ray through the reticle.</summary>
    private static (EnemyMod Module, UnitKit Kit) UnitAhead(HudRig hud, bool awake = true, bool skeleton = false, int layer = 9)
    {
        var kit = new UnitKit(hud.Engine);
        var camera = hud.Engine.Rendering.MainCamera!;
        // Placing the unit on this ray, and not straight ahead of the craft, is what puts it under
        // the reticle.
        var ray = camera.ScreenPointToRay(hud.AimPoint);
        var unit = kit.Unit("Target", position: ray.Origin + (ray.Direction * Distance));
        var module = kit.Module(unit, 100f, 3, skeleton: skeleton);
        var colliders = new List<Collider>();
        unit.GameObject.GetComponentsInChildren(colliders);
        unit.GameObject.Layer = layer;
        // Child objects carry layers of their own, so setting the root's is not enough: the ray
        // tests the layer of the object that holds the collider.
        foreach (var c in colliders)
        {
            c.GameObject.Layer = layer;
        }

        hud.Rig.Step();
        // Without this call the module stays asleep, which is the whole of the AsleepUnit scene.
        if (awake)
        {
            module.Activate();
        }

        return (module, kit);
    }

    private static ShieldController Wall(HudRig hud, UnitKit kit, EnemyBase unit)
    {
        var shield = kit.Shield(unit);
        var camera = hud.Engine.Rendering.MainCamera!;
        var ray = camera.ScreenPointToRay(hud.AimPoint);
        // With Distance 14 the wall stands 12 along the ray, between the camera and the unit.
        shield.Transform.Position = ray.Origin + (ray.Direction * (Distance - 2f));
        shield.Transform.Rotation = hud.Rig.MyPlayer.Transform.Rotation;
        shield.GameObject.Layer = 12;
        return shield;
    }

    /// <summary>Where the aim ray meets <paramref name="target"/>.</summary>
    private static Vector3 Aimed(HudRig hud, Collider target)
    {
        var camera = hud.Engine.Rendering.MainCamera!;
        var ray = camera.ScreenPointToRay(hud.AimPoint);
        Assert.True(hud.Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100f), "the aim ray meets nothing");
        // Fails here if something else is in front, so a badly posed scene is not mistaken for a
        // wrong look.
        Assert.Same(target, hit.Collider);
        return hit.Point;
    }

    /// <summary>A block of ground on both muzzles' lines to <paramref name="point"/>, off the camera's ray to it.</summary>
    private static void Mound(HudRig hud, Vector3 point, bool shed = false)
    {
        var craft = hud.Rig.MyPlayer;
        var left = Authored.Get<Transform>(craft, "gunLeftCreatePoint").Position;
        var right = Authored.Get<Transform>(craft, "gunRightCreatePoint").Position;
        // A point 35% of the way from the midpoint of the muzzles to the target.
        var middle = ((left + right) / 2f) + ((point - ((left + right) / 2f)) * 0.35f);
        var mound = hud.Engine.CreateObject("Mound");
        mound.Tag = "Ground";
        mound.Layer = 10;
        mound.Transform.Position = middle;
        mound.Transform.Rotation = craft.Transform.Rotation;
        // The lines from the muzzles converge on the target, so at 35% they are 65% of the muzzle
        // spacing apart. With muzzles 2 apart that is 1.3, and the block is 2.6 wide, enough to
        // cover both. The small height keeps it off the camera's ray.
        mound.AddComponent<BoxCollider>().Size = new Vector3(Vector3.Distance(left, right) + 0.6f, 0.4f, 0.4f);
        // Same block in the same place, but now a dead ObjectPart on the units' layer without the
        // Ground tag; the expected look turns from Blocked to Enemy.
        if (shed)
        {
            mound.Tag = "Untagged";
            mound.Layer = 9;
            mound.AddComponent<ObjectPart>().Dead();
        }

        hud.Rig.Step();

        // The camera still sees the target past it: only the muzzles' lines are blocked.
        var camera = hud.Engine.Rendering.MainCamera!;
        var ray = camera.ScreenPointToRay(hud.AimPoint);
        Assert.True(hud.Engine.Physics.Raycast(ray.Origin, ray.Direction, out var seen, 100f));
        // If the block covered the camera's ray as well, the scene would no longer tell the
        // muzzles' view from the camera's.
        Assert.NotSame(mound, seen.Collider.GameObject);
    }
}
