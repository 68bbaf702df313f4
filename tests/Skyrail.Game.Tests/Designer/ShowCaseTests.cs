/*
 * Runs the showcase components in a bare engine by stepping frames and looking at which children
 * are active or where the camera stands. Build makes a root with children and a ShowCase, and
 * Shown reduces the children's active flags to one index. Turns are measured in game time, so the
 * step counts in the tests stand for seconds at 60 frames each.
 */
using System.Numerics;
using Skyrail.Game.Designer;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Designer;

/// <summary>The showcase's turns (children shown one at a time from the game's start) and its moving camera.</summary>
public class ShowCaseTests
{
    /// <summary>
    /// The children exist before the component is added, and the speed is set before the caller's
    /// first step, so the component's start sees both.
    /// </summary>
    private static (ShowCase Show, GameObject[] Children) Build(Engine engine, int children, float speed)
    {
        var root = engine.CreateObject("Showcase");
        var kids = Enumerable.Range(0, children).Select(i => engine.CreateObject($"Unit {i}", root.Transform)).ToArray();
        var show = root.AddComponent<ShowCase>();
        show.speed = speed;
        return (show, kids);
    }

    /// <summary>
    /// Gives the index of the active child, or -1 when there is none, and fails at once if two are
    /// active together.
    /// </summary>
    private static int Shown(GameObject[] children)
    {
        var active = children.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i).ToArray();
        Assert.True(active.Length <= 1, $"children {string.Join(", ", active)} are shown at once");
        return active.Length == 0 ? -1 : active[0];
    }

    // Frame k begins at k/60 s of game time: 3 children at 2 a second take half a second each.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 1)]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    [InlineData(89, 2)]
    [InlineData(90, -1)]
    [InlineData(600, -1)]
    public void Children_take_their_turns_in_order_once_and_then_none_is_shown(int frames, int shown)
    {
        // With three children at speed 2 the turns end at 0.5, 1 and 1.5 seconds. Step 29 is still
        // in the first turn, step 30 opens the second, and step 90 is past the last.
        var engine = new Engine();
        var (show, children) = Build(engine, 3, 2);
        for (var i = 0; i < frames; i++)
        {
            engine.Step();
        }

        Assert.Equal(3, show.childc);
        Assert.Equal(shown, Shown(children));
    }

    [Fact]
    public void At_speed_zero_the_first_child_is_shown_for_ever()
    {
        var engine = new Engine();
        var (_, children) = Build(engine, 3, 0);
        // 3000 frames are 50 seconds, and the check runs after each one, so even a brief change of
        // child would fail.
        for (var i = 0; i < 3000; i++)
        {
            engine.Step();
            Assert.Equal(0, Shown(children));
        }
    }

    [Fact]
    public void A_showcase_made_after_its_turns_have_run_out_shows_no_child_and_a_child_added_later_is_left_alone()
    {
        var engine = new Engine();
        // Two seconds pass before the showcase exists. Its two children at speed 1 would have had
        // their turns within those two seconds, so the turns are already over at its first step.
        for (var i = 0; i < 120; i++)
        {
            engine.Step();
        }

        var (show, children) = Build(engine, 2, 1);
        engine.Step();
        Assert.Equal(-1, Shown(children));

        // The late child stays active and childc stays 2, because the count was taken at the start
        // and the new child falls outside it.
        var late = engine.CreateObject("Late", show.Transform);
        engine.Step();
        Assert.True(late.ActiveSelf);
        Assert.Equal(2, show.childc);
    }

    [Fact]
    public void A_child_destroyed_during_the_turns_leaves_the_others_theirs()
    {
        var engine = new Engine();
        var (_, children) = Build(engine, 3, 2);
        engine.Step();
        engine.Destroy(children[0]);
        // Together with the step before the destruction this makes 30 frames, the moment the
        // second turn begins.
        for (var i = 1; i < 30; i++)
        {
            engine.Step();
        }

        // The first child is gone: the second now stands first and has the first turn's end and the second turn.
        Assert.True(children[1].ActiveSelf ^ children[2].ActiveSelf);
        // These bring the total to 150 frames, or 2.5 seconds, well past the 1.5 seconds that
        // three turns take.
        for (var i = 0; i < 120; i++)
        {
            engine.Step();
        }

        Assert.False(children[1].ActiveSelf || children[2].ActiveSelf);
    }

    [Fact]
    public void The_camera_mover_goes_at_its_velocity_along_its_own_axes()
    {
        var engine = new Engine();
        var camera = engine.CreateObject("Camera");
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.Rotation = MathEx.FromEulerDegrees(0, 90, 0);
        camera.AddComponent<ShowCase_Cam_Mov>().axis = new Vector3(0, 1, 3);
        for (var i = 0; i < 120; i++)
        {
            engine.Step();
        }

        // Two seconds: 2 up, and 6 along its forward, which the turn of 90 degrees points along +x.
        var at = camera.Transform.Position;
        // The start (1, 2, 3) plus (6, 2, 0) gives (7, 4, 3). Comparing to three decimals leaves
        // room for the rounding that builds up over 120 small moves.
        Assert.Equal(7, at.X, 3);
        Assert.Equal(4, at.Y, 3);
        Assert.Equal(3, at.Z, 3);
    }
}
