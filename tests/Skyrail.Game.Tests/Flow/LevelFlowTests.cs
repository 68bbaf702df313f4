/*
 * Tests one level from set-up to its outcome, through LevelManager. A rig launches the layouts,
 * Listen records events and analytics in one Journal, and StartLevel begins play; the tests then
 * step frames, report deaths or damage, or call for a win or loss, and compare the order of the
 * entries. A first launch plays index 1, so the layout under test goes second, after an Intro that
 * is not played. The shared xUnit collection keeps the class from running in parallel with others
 * that use the same static game state.
 */
using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class LevelFlowTests
{
    /// <summary>
    /// Compares by distance, because positions and angles that went through rotations carry
    /// rounding errors and would fail an exact comparison.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The layout is given an offset, a rotation and an inactive building so that each part of the
    /// set-up shows: the offset is dropped, the rotation is kept, and only active buildings count,
    /// 4 + 6 = 10 without the 100.
    /// </summary>
    [Fact]
    public void Set_up_places_the_layout_at_the_origin_the_craft_at_point_0_and_sums_the_active_buildings()
    {
        using var rig = new GameRig { ManagerEuler = new Vector3(10, 0, 5) };
        // Puts a child under the level manager, to show below that turning the manager turns what
        // hangs from it.
        rig.MoreInGameScene = e => e.CreateObject("Rig", e.FindObjectOfType<LevelManager>()!.Transform);
        var layout = rig.Layout("Square", new[] { new Vector3(2, 1, 2), new Vector3(7, 1, 7), new Vector3(0, 0, 20) });
        layout.Transform.Position = new Vector3(5, 2, 0);
        layout.Transform.Rotation = MathEx.FromEulerDegrees(0, 30, 0);
        rig.AddBuilding(layout, 4);
        rig.AddBuilding(layout, 6);
        rig.AddBuilding(layout, 100, active: false);
        rig.Craft.Transform.Rotation = MathEx.FromEulerDegrees(0, 10, 0);

        rig.Launch(new[] { rig.Straight("Intro"), layout });

        var manager = rig.Manager;
        var level = manager.Level!;
        Assert.Equal(Vector3.Zero, level.Transform.Position);
        Assert.Equal(layout.Transform.Rotation, level.Transform.Rotation);
        Assert.Same(level.GetComponent<SetPathDraw>()!.path, level.Path);
        // The running level owns its own path list, so changes made during play cannot reach the
        // template's list.
        Assert.NotSame(layout.GetComponent<SetPathDraw>()!.path, level.Path);
        Assert.Equal(0, manager.CurrentPoint);
        Assert.Equal(new Vector3(2, 1, 2), level.GetStartPoint());

        var craft = rig.MyPlayer;
        // The craft stands at the path point as written, (2, 1, 2): the level's 30 degree rotation
        // is not applied to the path. Its own heading of 10 degrees is kept as well.
        AssertClose(new Vector3(2, 1, 2), craft.Transform.Position);
        AssertClose(new Vector3(0, 10, 0), craft.Transform.EulerAngles);
        // Only the yaw is set, towards the next point: from (2, 1, 2) to (7, 1, 7) the direction
        // is (5, 0, 5), which is 45 degrees. The 10 and 5 come from ManagerEuler.
        AssertClose(new Vector3(10, 45, 5), manager.Transform.EulerAngles);
        Assert.Equal(manager.Transform.Rotation, manager.Transform.GetChild(0).Rotation);

        Assert.Equal(2, manager.Builds!.Count);
        Assert.Equal(10f, manager.AllBuildsHp);
        Assert.Equal(10f, manager.CurrentBuildsHp);
        Assert.True(manager.GamePause);
    }

    [Fact]
    public void Starting_clears_an_empty_point_0_inside_the_call_before_level_start_is_reported()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3) });
        rig.Listen();

        rig.Manager.StartLevel();

        // The start event is raised while GamePause is still true, and a point without units is
        // cleared within StartLevel itself, so stage 1 precedes the level_start report.
        Assert.Equal(new[] { "start pause=True", "stage 1", "record level_start", "send" }, rig.Journal);
        Assert.False(rig.Manager.GamePause);
        Assert.Equal(1, rig.Manager.CurrentPoint);
        Assert.True(rig.MyPlayer.IsMove);
    }

    [Fact]
    public void The_reports_carry_exactly_the_six_and_eight_parameters_in_order_with_their_types()
    {
        var settings = new RecordingSettings();
        settings.Seed("visibleLevel", 7);
        settings.Seed("levelCount", 4);
        using var rig = new GameRig(settings: settings);
        var field = rig.Straight("Field", 2, 1);
        field.difficulty = DifficultySettings.Difficulties.Hard;
        rig.Launch(new[] { rig.Straight("Intro"), field });
        rig.Manager.StartLevel();
        rig.Manager.GameLose();

        var start = Assert.Single(rig.Analytics.Events, e => e.Name == "level_start").Parameters;
        var finish = Assert.Single(rig.Analytics.Events, e => e.Name == "level_finish").Parameters;
        // level_count is 5 because the load adds one to the stored 4. level_diff reads "Normal"
        // although the layout is set to Hard, so it does not follow that field. level_random is
        // text while the two counts are integers; the asserts below pin these types.
        var head = new KeyValuePair<string, object>[]
        {
            new("level_number", 7), new("level_name", "Field"), new("level_diff", "Normal"),
            new("level_random", "0"), new("level_type", "Normal"), new("level_count", 5),
        };
        Assert.Equal(head, start);
        Assert.Equal(head.Append(new("result", "lose")).Append(new("level_time", "0 s")), finish);
        Assert.All(start.Concat(finish), p => Assert.True(p.Value is int || p.Value is string, $"{p.Key} is a {p.Value.GetType().Name}"));
        Assert.IsType<int>(start[0].Value);
        Assert.IsType<string>(start[3].Value);
    }

    [Fact]
    public void A_two_point_level_is_won_when_the_craft_arrives_with_no_stage_event_for_the_last_point()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Hop", 2) });
        rig.Listen();

        rig.PlayToWin();

        // Clearing point 0 gives stage 1. Arriving at the last point gives the finish report and
        // the win instead of a stage 2, and CurrentPoint ends at 2, the number of points.
        Assert.Equal(new[] { "start pause=True", "stage 1", "record level_start", "send", "record level_finish", "send", "win" }, rig.Journal);
        Assert.Equal(new[] { "win" }, rig.Analytics.Results());
        Assert.Equal(2, rig.Manager.CurrentPoint);
        Assert.False(rig.MyPlayer.IsMove);
        var at = rig.MyPlayer.Transform.Position;
        // Measures on the ground plane only, leaving height out, and accepts an arrival within one
        // unit of the end point.
        Assert.True(new Vector2(10 - at.X, at.Z).Length() < 1.0f, $"craft at {at}");
    }

    [Fact]
    public void A_point_with_three_units_waits_for_each_listed_death_and_is_cleared_on_the_pass_after_the_last()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Trio", 3, 3) });
        rig.Listen();
        var manager = rig.Manager;
        var level = manager.Level!;

        manager.StartLevel();
        // Takes a copy, since DeadEnemy removes units from the live list and the indices used
        // below would shift.
        var units = manager.CurrentEnemiesAtPoint!.ToArray();
        Assert.Equal(new[] { "Unit 0.0", "Unit 0.1", "Unit 0.2" }, units.Select(u => u.Name));
        Assert.Equal(level.enemiesAtPoints[0].enemies, units);
        Assert.All(units, u => Assert.True(u.Transform.IsChildOf(level.Transform)));

        rig.Step(30);
        Assert.Equal(3, manager.CurrentEnemiesAtPoint!.Count);
        manager.DeadEnemy(units[1]);
        Assert.Equal(new[] { units[0], units[2] }, manager.CurrentEnemiesAtPoint);
        // A second report of the same death, and one for a unit that was never listed, must leave
        // the count at 2; otherwise the point could be cleared with a unit still alive.
        manager.DeadEnemy(units[1]);
        manager.DeadEnemy(rig.Engine.CreateObject("Stranger").AddComponent<Skyrail.Game.Enemies.EnemyBase>());
        Assert.Equal(2, manager.CurrentEnemiesAtPoint.Count);
        manager.DeadEnemy(units[0]);
        manager.DeadEnemy(units[2]);
        // DeadEnemy only empties the list. The point is cleared by a later pass during the steps
        // below, which sets the list to null and moves CurrentPoint from 0 to 1.
        Assert.Empty(manager.CurrentEnemiesAtPoint);
        Assert.Equal(0, manager.CurrentPoint);

        rig.Step(7);
        Assert.Null(manager.CurrentEnemiesAtPoint);
        Assert.Equal(1, manager.CurrentPoint);
        Assert.Equal(1, rig.Journal.Count(j => j.StartsWith("stage", StringComparison.Ordinal)));
    }

    [Fact]
    public void Building_damage_from_10_loses_at_0_and_a_further_loss_reports_and_raises_nothing()
    {
        using var rig = new GameRig();
        var city = rig.Straight("City", 2, 1);
        rig.AddBuilding(city, 10);
        rig.Launch(new[] { rig.Straight("Intro"), city });
        rig.Listen();
        var manager = rig.Manager;
        manager.StartLevel();
        rig.Journal.Clear();

        manager.BuildsDamage(4);
        Assert.Equal(6f, manager.CurrentBuildsHp);
        Assert.Empty(rig.Journal);

        // The loss comes at exactly 0: 10 - 4 = 6 reports nothing, 6 - 6 = 0 loses. Later damage
        // still lowers the value to -1, without a floor, but the outcome is already decided.
        manager.BuildsDamage(6);
        Assert.Equal(0f, manager.CurrentBuildsHp);
        Assert.Equal(new[] { "record level_finish", "send", "lose" }, rig.Journal);

        manager.BuildsDamage(1);
        Assert.Equal(-1f, manager.CurrentBuildsHp);
        Assert.Equal(new[] { "lose" }, rig.Analytics.Results());
        Assert.Equal(1, rig.Journal.Count(j => j == "lose"));
        Assert.Equal(LevelOutcome.Lost, manager.Outcome);

        // A loss leaves the level running: the point is still cleared when its unit dies.
        manager.DeadEnemy(manager.CurrentEnemiesAtPoint![0]);
        rig.Step(7);
        Assert.Equal("stage 1", rig.Journal[^1]);
    }

    /// <summary>The first decision stands: whatever is called after it reports nothing and raises nothing.</summary>
    [Theory]
    [InlineData("win", "lose")]
    [InlineData("win", "lose damage win")]
    [InlineData("lose", "win")]
    [InlineData("lose", "lose damage win lose")]
    public void Once_a_level_is_decided_later_wins_and_losses_report_and_raise_nothing(string first, string after)
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 2, 1) });
        rig.Listen();
        var manager = rig.Manager;
        manager.StartLevel();
        rig.Journal.Clear();

        foreach (var call in after.Split(' ').Prepend(first))
        {
            switch (call)
            {
                case "win":
                    manager.GameWin();
                    break;
                case "lose":
                    manager.GameLose();
                    break;
                default:
                    // One more than what is left brings the value to -1 whatever it was, so this
                    // call asks for a loss each time.
                    manager.BuildsDamage(manager.CurrentBuildsHp + 1);
                    break;
            }
        }

        Assert.Equal(new[] { first }, rig.Analytics.Results());
        Assert.Equal(new[] { first }, rig.Journal.Where(j => j is "win" or "lose"));
        Assert.Equal(first == "win" ? LevelOutcome.Won : LevelOutcome.Lost, manager.Outcome);
        Assert.False(manager.GamePause);
    }

    /// <summary>
    /// Frames count as sixtieths of a second and the result is cut, not rounded: 5742 / 60 = 95.7
    /// gives 95 and 59 / 60 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5742, "95 s")]
    [InlineData(2574, "42 s")]
    [InlineData(59, "0 s")]
    [InlineData(61, "1 s")]
    public void Level_time_is_the_whole_seconds_since_the_start(int frames, string expected)
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 2, 1) });
        rig.Manager.StartLevel();

        rig.Step(frames);
        rig.Manager.GameWin();

        var finish = Assert.Single(rig.Analytics.Events, e => e.Name == "level_finish").Parameters;
        Assert.Equal(new KeyValuePair<string, object>("level_time", expected), finish[^1]);
    }

    [Theory]
    [InlineData(false, "0 s")]
    [InlineData(true, "2 s")]
    public void Level_time_stays_0_until_the_start_and_counts_from_it(bool started, string expected)
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 2, 1) });
        var manager = rig.Manager;
        // These 300 frames, five seconds, pass before the start and must not count. After it, 130
        // / 60 = 2.17 gives 2 s; without a start, the loss is still reported, with 0 s.
        rig.Step(300);
        if (started)
        {
            manager.StartLevel();
            rig.Step(130);
        }

        manager.GameLose();

        var finish = Assert.Single(rig.Analytics.Events, e => e.Name == "level_finish");
        Assert.Equal(expected, finish.Parameters[^1].Value);
    }

    [Fact]
    public void Selecting_a_weapon_sets_the_current_weapon_which_starts_as_the_gun()
    {
        using var rig = new GameRig();
        rig.Launch(rig.Straights(2));
        Assert.Equal(Skyrail.Game.Projectiles.Projectile.WeaponTypes.Gun, rig.Manager.CurrentWeapon);

        // StartLevel has not been called, so a weapon can be chosen while the level still waits.
        rig.Manager.SelectWeapon(Skyrail.Game.Projectiles.Projectile.WeaponTypes.Freeze);

        Assert.Equal(Skyrail.Game.Projectiles.Projectile.WeaponTypes.Freeze, rig.Manager.CurrentWeapon);
    }
}
