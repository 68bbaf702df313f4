/*
 * Loads the repository's own content into an engine and checks values authored on the craft and
 * shot prefabs. xUnit builds a new instance for each test case, so each case gets its own library,
 * engine and attached content, and Dispose releases the physics afterwards. The tests read
 * templates and components directly and never step the engine.
 */
using System.Numerics;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Players;

/// <summary>The shipped craft and its shots, as content under the repository's content/ folder builds them.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedCraftTests : IDisposable
{
    private readonly Engine engine;
    private readonly EngineContent content;

    public ShippedCraftTests()
    {
        var library = ContentLibrary.Load(ShippedContent.Root, ContentFolder.Registry());
        engine = LibraryEngine.Create(library);
        content = library.Attach(engine);
    }

    public void Dispose() => engine.Physics.Dispose();

    [Theory]
    [InlineData("gunLeftCreatePoint")]
    [InlineData("gunRightCreatePoint")]
    [InlineData("rocketCreatePoint")]
    [InlineData("freezeCreatePoint")]
    public void Every_muzzle_lies_outside_the_hull_so_no_shot_starts_inside_the_craft(string muzzleField)
    {
        var craft = content.GetTemplate<Skyrail.Game.Players.Player>("prefabs/Player");
        var hull = craft.GetComponent<BoxCollider>()!;
        var muzzle = Authored.Get<Transform>(craft, muzzleField);

        // Shots are spheres of up to 0.3; the muzzle must clear the hull's box by that much on some axis.
        var local = Vector3.Transform(muzzle.Position - craft.Transform.Position, Quaternion.Inverse(craft.Transform.Rotation)) - hull.Center;
        // Half the hull's size, grown by the shot radius on each axis. A hull 2 wide gives 1.3, so
        // a muzzle at local X 1.4 passes, while one at 1.2 must clear the box on Y or Z instead.
        var half = (hull.Size / 2) + new Vector3(0.3f);
        Assert.True(MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y || MathF.Abs(local.Z) > half.Z, $"{muzzleField} at {local} is inside the hull");
    }

    [Fact]
    public void The_craft_is_frozen_on_every_axis_and_its_shots_are_swept_below_the_Player_layer()
    {
        var craft = content.GetTemplate<Skyrail.Game.Players.Player>("prefabs/Player");
        Assert.Equal(RigidBodyConstraints.FreezeAll, craft.GetComponent<RigidBody>()!.Constraints);

        var player = engine.Physics.NameToLayer("Player");
        foreach (var path in new[] { "prefabs/shots/GunShot", "prefabs/shots/Rocket", "prefabs/shots/FreezeShot", "prefabs/shots/EnemyShot" })
        {
            var shot = content.GetTemplate<Projectile>(path);
            // The comparison is strict, so a shot on the Player layer itself fails as well.
            Assert.True(shot.GameObject.Layer < player, $"{path} is on layer {shot.GameObject.Layer}, where the aim ray could meet it");
            Assert.True(shot.GetComponent<RigidBody>()!.ContinuousDetection, $"{path} is not swept");
            var collider = shot.GetComponent<SphereCollider>()!;
            // The expected value follows the type authored on each prefab: solid for Gun, trigger
            // for the rest. Changing a shot's type without its collider fails here.
            Assert.Equal(shot.type != WeaponTypes.Gun, collider.IsTrigger);
        }

        Assert.Equal(Projectile.Fractions.Enemy, content.GetTemplate<Projectile>("prefabs/shots/EnemyShot").fraction);
    }
}
