using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>
/// An enemy shot is destroyed (its objects may go back to its template's pool); its trail left it at launch to live in the world, so the trail must
/// go too, or every shot fired would leave an emitter behind for the rest of the level.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class EnemyShotTrailTests
{
    public enum End
    {
        // Handed back for flying out of range of the craft.
        OutOfRange,
        // Destroyed with every live shot when the level is lost.
        LevelLost,
    }

    [Theory]
    [InlineData(End.OutOfRange)]
    [InlineData(End.LevelLost)]
    public void The_trail_of_a_destroyed_enemy_shot_stops_lives_out_its_particles_and_goes(End end)
    {
        using var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", true).Set("fireDelay", 0.25f);
        rig.AddTrail(lifetime: 0.5f, range: end == End.OutOfRange ? 40f : 10_000f);
        rig.Start();

        var most = 0;
        for (var second = 0; second < 20; second++)
        {
            rig.StepSeconds(1);
            most = Math.Max(most, Trails(rig).Count);
        }

        Assert.True(rig.Shots.Count > 60, $"{rig.Shots.Count} shots");
        if (end == End.OutOfRange)
        {
            // 30 units a second over some 50 units to the craft and 40 past it: about three seconds of flight, four shots a second.
            Assert.InRange(most, 1, 20);
        }
        else
        {
            rig.Rig.Manager.GameLose();
        }

        // Nothing fires any more; within the trail's lifetime after the last shot went, every trail has stopped and gone.
        rig.Mod.SetDamage(1000, null, System.Numerics.Vector3.UnitX, 0);
        rig.StepSeconds(5);
        Assert.Empty(Trails(rig));
    }

    private static List<ParticleEffect> Trails(FiringRig rig) =>
        rig.Rig.Engine.FindObjectsOfType<ParticleEffect>().Where(e => e.Name == "Trail" && e.IsPresent()).ToList();
}
