using System.Numerics;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>When a module fires: every fireDelay and a frame, held while its unit is frozen, never again once dead.</summary>
[Collection(GameStatics.Name)]
public sealed class FireCadenceTests
{
    private const float Frame = 1f / 60;

    [Theory]
    // A freeze over the moment a shot is due drops that shot; the wait starts over after the thaw.
    [InlineData(1.0f, 0.5f, 1.0f)]
    // A long freeze drops several shots, none of them fired late.
    [InlineData(0.5f, 0.2f, 2.5f)]
    // A freeze that thaws before the shot is due drops nothing.
    [InlineData(1.0f, 0.2f, 0.3f)]
    public void A_shot_due_while_the_unit_is_frozen_is_dropped_and_the_wait_starts_over_after_the_thaw(float fireDelay, float freezeAfter, float freezeFor)
    {
        using var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", true).Set("fireDelay", fireDelay);
        rig.Start();
        rig.Rig.StepUntil(() => { rig.Step(); return rig.Shots.Count == 1; });
        var first = rig.Shots[0].Time;

        rig.StepSeconds(freezeAfter);
        rig.Unit.FreezeTimer = freezeFor;
        var frozeAt = rig.Rig.Engine.Time.TimeSinceStart;
        rig.Step();
        Assert.True(rig.Unit.IsFreeze);
        rig.Rig.StepUntil(() => { rig.Step(); return !rig.Unit.IsFreeze; });
        var thawedAt = rig.Rig.Engine.Time.TimeSinceStart;
        rig.StepSeconds(fireDelay * 3);

        Assert.DoesNotContain(rig.Shots, s => s.Time > frozeAt + Frame && s.Time <= thawedAt);
        var next = rig.Shots.First(s => s.Time > first);
        var due = first + fireDelay + Frame;
        if (due < thawedAt)
        {
            // The thaw comes after the shot was due: the next shot is a whole fireDelay after the thaw.
            Assert.InRange(next.Time - thawedAt, fireDelay, fireDelay + (3 * Frame));
        }
        else
        {
            Assert.InRange(next.Time, due - Frame, due + Frame);
        }
    }

    [Fact]
    public void A_standing_target_draws_one_shot_every_fireDelay_and_a_frame()
    {
        using var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", true).Set("fireDelay", 0.25f);
        rig.Start();
        rig.StepSeconds(5);

        var gaps = rig.Shots.Zip(rig.Shots.Skip(1), (a, b) => b.Frame - a.Frame).Distinct().ToArray();
        Assert.Equal(new[] { 16 }, gaps);
    }

    /// <summary>
    /// The idle wait before the first choice, read off the first shot at the craft (always chosen after the wait):
    /// the time from the level's start to that shot, less the fireDelay of 0.5 s.
    /// </summary>
    private static float FirstIdle(float idleMin, float idleMax, int seed)
    {
        using var rig = new FiringRig(100, 0, idleMin, idleMax, seed);
        rig.Start();
        var started = rig.Rig.Engine.Time.TimeSinceStart;
        rig.Rig.StepUntil(() => { rig.Step(); return rig.Shots.Count == 1; });
        return rig.Shots[0].Time - started - 0.5f;
    }

    [Fact]
    public void The_idle_wait_is_drawn_over_the_whole_range_up_to_its_upper_bound()
    {
        // A range of no width waits just that long, plus the frames the routine takes to get to its wait and its shot.
        var overhead = FirstIdle(2f, 2f, 3) - 2f;
        Assert.InRange(overhead, 0, 4 * Frame);

        var idles = Enumerable.Range(1, 40).Select(seed => FirstIdle(1f, 3f, seed) - overhead).ToArray();

        // Every wait lies within the range (give or take the frame a wait ends on), and the draws reach both ends.
        Assert.All(idles, idle => Assert.InRange(idle, 1f - Frame, 3f + Frame));
        Assert.True(idles.Max() > 2.8f, $"the longest of 40 idle waits is {idles.Max()} s");
        Assert.True(idles.Min() < 1.2f, $"the shortest of 40 idle waits is {idles.Min()} s");
        // Real numbers, not whole seconds.
        Assert.True(idles.Count(idle => MathF.Abs(idle - MathF.Round(idle)) > 0.1f) > 20, string.Join(", ", idles));
    }

    [Fact]
    public void A_weapon_module_killed_by_damage_never_fires_again()
    {
        using var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", true).Set("fireDelay", 0.25f);
        rig.Start();
        rig.StepSeconds(2);
        Assert.NotEmpty(rig.Shots);

        rig.Mod.SetDamage(1000, null, Vector3.UnitX, 0);
        var fired = rig.Shots.Count;
        rig.StepSeconds(5);
        Assert.Equal(fired, rig.Shots.Count);
    }
}
