using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Storage;
using Skyrail.Testing;

namespace Skyrail.Game.Tests.Players;

/// <summary>
/// The craft's three pools hold what its weapons can have in flight at once: a shot is out from its launch until it
/// is far enough from the craft to come back (a miss flies longest, the craft flying on after it), and a weapon
/// fires at most once per its delay (the gun's frame more can be as short as a window's frames go). And the guns
/// stop with the level: a hold kept on past the result (toggle fire) asks nothing of the emptied pools.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PoolSizeTests
{
    public static TheoryData<string, string, string, string> Weapons => new()
    {
        { "gunPrefab", "gunPoolSize", "fireDelayGun", "impulse" },
        { "rocketPrefab", "rocketPoolSize", "fireDelayRocket", "accelerating" },
        { "freezePrefab", "freezePoolSize", "fireDelayFreeze", "impulse" },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Each_shipped_pool_holds_every_shot_its_weapon_can_have_in_flight_at_its_fastest(string shotField, string poolField, string delayField, string flight)
    {
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        var content = LibraryEngine.Attach(library);
        var craft = content.GetTemplate("prefabs/Player").GetComponent<Player>()!;
        var shot = Authored.Get<Projectile>(craft, shotField);
        var pool = Authored.Get<int>(craft, poolField);
        var delay = Authored.Get<float>(craft, delayField);
        var craftSpeed = Authored.Get<float>(craft, "speed");
        var reach = Authored.Get<float>(shot, "maxDistanceToReturnInPool");

        // The longest flight: a miss straight ahead, the craft following it at its own top speed.
        var seconds = flight == "impulse"
            ? reach / (shot.speed - craftSpeed)
            : (craftSpeed + MathF.Sqrt((craftSpeed * craftSpeed) + (2 * shot.speed * reach))) / shot.speed;
        var inFlight = (int)MathF.Floor(seconds / delay) + 1;

        Assert.True(shot.speed > craftSpeed, $"{shotField} flies no faster than the craft");
        Assert.True(pool >= inFlight, $"{poolField} is {pool}: {inFlight} shots can be out at once ({seconds:0.00} s of flight, one each {delay} s)");
    }

    [Fact]
    public void Fire_held_on_past_a_lost_level_fires_nothing_more_and_warns_of_no_empty_pool()
    {
        GameStatics.Release();
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        var settings = new MemorySettingsStore();
        settings.SetInt("currentLevel", 1);
        var log = new MemoryLog();
        var input = new ScriptedInput();
        var engine = LibraryEngine.Create(library, seed: 1, input: input, settings: settings, log: log);
        try
        {
            library.Attach(engine);
            engine.Scenes.LoadScene(library.Project.FirstScene);
            engine.RunFrames(5);
            var manager = LevelManager.Instance!;
            manager.StartLevel();
            input.Press(new Vector2(640, 500));
            engine.RunFrames(120);
            var fired = manager.ShotsFired;
            Assert.True(fired > 5, $"{fired} shots in two seconds of fire");

            manager.GameLose();
            engine.RunFrames(300);

            Assert.Equal(fired, manager.ShotsFired);
            Assert.Empty(log.Warnings);
        }
        finally
        {
            GameStatics.Release();
            engine.Physics.Dispose();
        }
    }
}
