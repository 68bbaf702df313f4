/*
 * Checks the animator's state machine and pose output frame by frame on a small gun rig. A test
 * builds a GunRig, drives its Animator through bools, triggers, cross-fades or Speed, steps whole
 * frames, then compares state name, transition flag, normalized time and child transforms.
 * Expected values follow from 60 frames a second: Idle and Hide last 60 frames and Recoil 30, so
 * the frame counts must change whenever those durations do. The later tests turn to template
 * copies, per-frame allocation and the refusal of faulty controllers, each made by spoiling one
 * detail of a valid one.
 */
using System.Numerics;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Animation;

/// <summary>
/// The class joins the allocation collection because one of its tests counts allocated bytes; xUnit
/// runs the tests of one collection one after another, not in parallel.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AnimatorTests
{
    /// <summary>
    /// Compares by distance, since blended positions carry float rounding. Mid-fade checks pass a
    /// looser 1e-3.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_bool_fades_the_mount_up_over_half_the_idle_length_and_back_down_when_cleared()
    {
        var rig = new GunRig();
        rig.Step();
        Assert.Equal(("Idle", false), (rig.Animator.CurrentStateName, rig.Animator.GetBool("activated")));

        rig.Animator.SetBool("activated", true);
        rig.Step();
        // The step that sees the bool starts the fade and already reports the target as the
        // current state, while the pose has not moved yet.
        Assert.Equal(("Raised", true), (rig.Animator.CurrentStateName, rig.Animator.IsInTransition));
        AssertClose(GunRig.MountRest, rig.Mount.LocalPosition);

        // The fade lasts 0.5 of Idle's 1 s: halfway after 15 frames, done after 30.
        rig.Step(15);
        Assert.True(rig.Animator.IsInTransition);
        AssertClose(GunRig.MountRest + new Vector3(0, 0.25f, 0), rig.Mount.LocalPosition, 1e-3f);
        // 15 + 16 is 31 frames, one more than the fade's 30, so rounding in the summed frame times
        // cannot leave it unfinished.
        rig.Step(16);
        Assert.False(rig.Animator.IsInTransition);
        AssertClose(GunRig.MountRest + new Vector3(0, 0.5f, 0), rig.Mount.LocalPosition);

        rig.Animator.SetBool("activated", false);
        // The way back needs one frame to start the fade and 30 to run it; the 32nd is spare.
        rig.Step(32);
        Assert.Equal(("Idle", false), (rig.Animator.CurrentStateName, rig.Animator.IsInTransition));
        AssertClose(GunRig.MountRest, rig.Mount.LocalPosition);
    }

    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Raised")]
    public void A_trigger_fires_once_the_barrel_kicks_back_and_the_exit_time_hands_on_by_the_bool(bool activated, string after)
    {
        var rig = new GunRig();
        rig.Animator.SetBool("activated", activated);
        // With the bool set, a fade into Raised runs first. 40 frames outlast its 30, so the
        // trigger below meets a settled state in both cases.
        rig.Step(40);

        rig.Animator.SetTrigger("shoot");
        rig.Step();
        Assert.Equal("Recoil", rig.Animator.CurrentStateName);
        // Taking the transition consumes the trigger, so it reads false again within the same
        // step.
        Assert.False(rig.Animator.GetBool("shoot"));

        // 0.2 of the 0.5 s recoil is 6 frames: the kick's peak.
        rig.Step(6);
        AssertClose(GunRig.BarrelRest + new Vector3(0, 0, -0.3f), rig.Barrel.LocalPosition, 1e-3f);
        // Euler angles come back as 0 to 360, so a barrel tilted by -10 degrees reads 350.
        Assert.Equal(350f, MathEx.ToEulerDegrees(rig.Barrel.LocalRotation).X, 1);

        // 6 + 24 frames make up the full 30 of Recoil. At its end the exit time applies, and the
        // bool picks Raised or Idle.
        rig.Step(24);
        Assert.Equal(after, rig.Animator.CurrentStateName);
        AssertClose(GunRig.BarrelRest, rig.Barrel.LocalPosition);
    }

    [Fact]
    public void A_trigger_waits_while_a_fade_runs_restarts_its_state_when_allowed_and_reset_cancels_it()
    {
        var rig = new GunRig();
        rig.Step();
        rig.Animator.SetBool("activated", true);
        rig.Step();
        // Set one frame into the fade to Raised, the trigger finds a transition running. It must
        // stay pending rather than get lost or cut the fade short.
        rig.Animator.SetTrigger("shoot");
        rig.Step(10);
        Assert.Equal(("Raised", true), (rig.Animator.CurrentStateName, rig.Animator.GetBool("shoot")));

        // 10 + 25 frames pass the end of the 30-frame fade, after which the waiting trigger is
        // taken and cleared.
        rig.Step(25);
        Assert.Equal(("Recoil", false), (rig.Animator.CurrentStateName, rig.Animator.GetBool("shoot")));

        rig.Step(5);
        // Recoil is 5 of its 30 frames in. A time of exactly 0 after the next step proves that the
        // state began again instead of playing on.
        rig.Animator.SetTrigger("shoot");
        rig.Step();
        Assert.Equal(0f, rig.Animator.NormalizedTime);

        // 40 frames outlast the restarted recoil, and the bool, still set, leads back to Raised.
        // Trigger and reset then come with no step between them, so no transition ever sees the
        // trigger.
        rig.Step(40);
        rig.Animator.SetTrigger("shoot");
        rig.Animator.ResetTrigger("shoot");
        rig.Step(5);
        Assert.Equal("Raised", rig.Animator.CurrentStateName);
    }

    /// <summary>
    /// The length is a fraction of the state being left, not of Hide: 0.7 of Idle's 60 frames is
    /// 42, and 0.7 of Recoil's 30 is 21.
    /// </summary>
    [Theory]
    [InlineData("Idle", 42)]
    [InlineData("Recoil", 21)]
    public void A_cross_fade_lasts_its_fraction_of_the_state_being_left(string from, int frames)
    {
        var rig = new GunRig();
        // A fade of length 0 puts the rig straight into the state under test.
        rig.Animator.CrossFade(from, 0);
        rig.Step();

        rig.Animator.CrossFade("Hide", 0.7f);
        Assert.Equal(("Hide", true, 0f), (rig.Animator.CurrentStateName, rig.Animator.IsInTransition, rig.Animator.NormalizedTime));
        // One frame short of the length the fade still runs; two more take it one past the end.
        // Stopping on neither side of the exact frame keeps rounding out of the result.
        rig.Step(frames - 1);
        Assert.True(rig.Animator.IsInTransition);
        rig.Step(2);
        Assert.False(rig.Animator.IsInTransition);
        // Hide's own time runs from the start of the fade, not from its end: 43 of 60 frames when
        // leaving Idle, 22 of 60 when leaving Recoil.
        Assert.Equal((frames + 1) / 60f, rig.Animator.NormalizedTime, 3);
        Assert.True(rig.Mount.LocalScale.Y < 1f);
    }

    [Fact]
    public void Cross_fading_to_an_unknown_state_or_by_a_bad_length_is_refused_naming_it()
    {
        var rig = new GunRig();
        var unknown = Assert.Throws<ArgumentException>(() => rig.Animator.CrossFade("Hidden", 0.7f));
        Assert.Contains("controller \"Gun\" has no state \"Hidden\"", unknown.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.CrossFade("Hide", -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.CrossFade("Hide", float.NaN));
        // The refused calls must leave the state untouched, so a caller that catches the exception
        // still has a working animator.
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    /// <summary>
    /// 30 frames are half of Idle's 1 s, so the expected time is 0.5 times the speed; at speed 0
    /// the state stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Speed_scales_state_time(float speed, float after30Frames)
    {
        var rig = new GunRig();
        rig.Animator.Speed = speed;
        rig.Step(30);
        Assert.Equal(after30Frames, rig.Animator.NormalizedTime, 4);
    }

    [Fact]
    public void Lowering_the_speed_by_a_hundredth_a_frame_while_above_0_brings_a_state_to_a_halt_and_raising_it_resumes()
    {
        var rig = new GunRig();
        rig.Animator.CrossFade("Hide", 0);
        // The speed drops before the step, so the first frame runs at 0.99. About 100 rounds bring
        // it to 0, and the remaining ones show that it stays halted.
        for (var i = 0; i < 120; i++)
        {
            if (rig.Animator.Speed > 0)
            {
                rig.Animator.Speed -= 0.01f;
            }

            rig.Step();
        }

        // 0.99 + 0.98 + ... + 0.01 frames' worth: 49.5 of the 60 frames that Hide lasts. The last step overshoots 0
        // a little, which stands still too.
        var held = rig.Animator.NormalizedTime;
        Assert.Equal(49.5f / 60f, held, 3);
        Assert.True(rig.Animator.Speed <= 0);
        rig.Step(30);
        Assert.Equal(held, rig.Animator.NormalizedTime);

        rig.Animator.Speed = 1;
        // 10.5 frames' worth of Hide are left, so 11 steps finish it. The time then rests at
        // exactly 1 instead of running past the end.
        rig.Step(11);
        Assert.Equal(1f, rig.Animator.NormalizedTime);
        Assert.Equal(0f, rig.Mount.LocalScale.Y, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.Speed = float.NaN);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_still_takes_parameters()
    {
        var rig = new GunRig();
        rig.Animator.CrossFade("Hide", 0);
        rig.Step(30);
        var held = rig.Mount.LocalScale;
        rig.Animator.Enabled = false;
        // Set while disabled, the bool must be accepted without moving the state or the pose.
        rig.Animator.SetBool("activated", true);
        rig.Step(30);
        Assert.Equal(("Hide", held), (rig.Animator.CurrentStateName, rig.Mount.LocalScale));

        rig.Animator.Enabled = true;
        // 30 frames before the pause and 30 after it add up to Hide's 60, so the mount ends fully
        // flattened: the disabled frames did not count, and the bool did not pull the rig out of
        // Hide.
        rig.Step(30);
        Assert.Equal(0f, rig.Mount.LocalScale.Y, 4);
    }

    [Fact]
    public void Parameters_are_strict_with_a_controller_and_recorded_by_name_without_one()
    {
        var rig = new GunRig();
        var unknown = Assert.Throws<ArgumentException>(() => rig.Animator.SetBool("activate", true));
        Assert.Contains("controller \"Gun\" has no parameter \"activate\"", unknown.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => rig.Animator.GetBool("move"));
        Assert.Throws<ArgumentException>(() => rig.Animator.SetTrigger("defend"));
        Assert.Contains("\"shoot\" of controller \"Gun\" is a trigger, not a bool", Assert.Throws<ArgumentException>(() => rig.Animator.SetBool("shoot", true)).Message, StringComparison.Ordinal);
        Assert.Contains("is a bool, not a trigger", Assert.Throws<ArgumentException>(() => rig.Animator.SetTrigger("activated")).Message, StringComparison.Ordinal);

        var bare = new GunRig(null);
        // With no controller there is nothing to check names against, so bools and triggers share
        // one record by name and any name is accepted.
        bare.Animator.Controller = null;
        bare.Animator.SetBool("activated", true);
        bare.Animator.SetTrigger("defend");
        bare.Animator.SetBool("move", true);
        bare.Animator.SetBool("move", false);
        bare.Animator.CrossFade("Hide", 0.7f);
        bare.Step(5);
        // "defend" is still set after 5 frames because no transition exists to consume it, the
        // last write to "move" wins, and a name never set reads false.
        Assert.Equal((true, true, false, false), (bare.Animator.GetBool("activated"), bare.Animator.GetBool("defend"), bare.Animator.GetBool("move"), bare.Animator.GetBool("never set")));
        Assert.Equal("Hide", bare.Animator.CurrentStateName);
        // CrossFade records the state's name, but with no tracks to play the mount keeps its rest
        // position.
        Assert.Equal(GunRig.MountRest, bare.Mount.LocalPosition);
    }

    [Fact]
    public void Copies_of_a_template_animate_their_own_children_and_start_at_speed_1()
    {
        var engine = new Engine();
        var template = GunRig.MakeGun(engine, GunRig.MakeController(), template: true);
        // Speed is runtime state: the copies below must start at 1 and not take over this 0.25.
        template.Speed = 0.25f;
        var a = engine.Instantiate(template);
        var b = engine.Instantiate(template);

        a.SetBool("activated", true);
        b.CrossFade("Hide", 0);
        // 61 frames cover both the 30-frame fade of the first copy and the 60 frames of Hide in
        // the second.
        engine.RunFrames(61);

        Assert.Equal((1f, 1f), (a.Speed, b.Speed));
        Assert.Equal((new Vector3(0, 1.5f, 0), Vector3.One), (a.Transform.GetChild(0).LocalPosition, a.Transform.GetChild(0).LocalScale));
        Assert.Equal((GunRig.MountRest, new Vector3(1, 0, 1)), (b.Transform.GetChild(0).LocalPosition, b.Transform.GetChild(0).LocalScale));
        // The template itself must not move or take a parameter, although both copies were made
        // from it.
        Assert.Equal((GunRig.MountRest, Vector3.One), (template.Transform.GetChild(0).LocalPosition, template.Transform.GetChild(0).LocalScale));
        Assert.False(template.GetBool("activated"));
    }

    [Fact]
    public void Parameters_transitions_fades_and_poses_allocate_nothing_per_frame()
    {
        Allocations.NoneIn(() =>
        {
            var rig = new GunRig();
            // Warms up before the count starts, so what binding and the first frames allocate is
            // not charged to the frames measured.
            rig.Step(10);

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 240; i++)
            {
                // The bool flips every 40 frames, the trigger comes every 25 and the speed cycles
                // through 0.5, 0.75 and 1, so fades, restarts and exits fall at varying points.
                rig.Animator.SetBool("activated", i % 80 < 40);
                if (i % 25 == 0)
                {
                    rig.Animator.SetTrigger("shoot");
                }

                if (i == 200)
                {
                    rig.Animator.CrossFade("Hide", 0.7f);
                }

                rig.Animator.Speed = 0.5f + ((i % 3) * 0.25f);
                rig.Step();
            }

            // The count is read before the assertion, whose own allocations would otherwise be
            // included. The counter covers this thread alone, so the steps must run on it.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("Hide", rig.Animator.CurrentStateName);
            return bytes;
        });
    }

    /// <summary>
    /// Each row spoils one detail of a fresh valid controller and gives the text expected in the
    /// report. The indices follow the order in GunRig.MakeController, so reordering its states,
    /// parameters, tracks or transitions means updating them here.
    /// </summary>
    public static TheoryData<Action<AnimatorController>, string> Broken => new()
    {
        { c => c.Parameters.Add(new AnimatorParameter { Name = "shoot" }), "parameters[2]: a parameter named \"shoot\" is declared twice" },
        { c => c.States.Add(new AnimatorState { Name = "Idle" }), "states[4] \"Idle\": a state of that name comes earlier" },
        { c => c.States[0].Duration = 0, "states[0] \"Idle\": duration 0 must be a number of seconds from 0.01 up" },
        { c => c.States[0].Duration = 1e-30f, "states[0] \"Idle\": duration 1E-30 must be a number of seconds from 0.01 up" },
        { c => c.States[0].Duration = 0.0099f, "states[0] \"Idle\": duration 0.0099 must be a number of seconds from 0.01 up" },
        { c => c.States[2].Tracks[0].Keys[1].Time = 1.5f, "states[2] \"Recoil\": tracks[0] \"Mount/Barrel\": keys[1]: time 1.5 must be 0 to 1" },
        { c => c.States[2].Tracks[0].Keys[2].Time = 0.1f, "keys[2]: time 0.1 comes before the previous key's 0.2" },
        { c => c.States[3].Tracks.Add(GunRig.Track("Mount", GunRig.Key(0))), "states[3] \"Hide\": tracks[1] \"Mount\": the state already has a track for that transform" },
        { c => c.States[1].Tracks[0].Keys.Clear(), "tracks[0] \"Mount\": has no keys" },
        { c => c.DefaultState = "Ready", "the default state \"Ready\" is not one of its states" },
        { c => c.Transitions[0].To = "Up", "transitions[0]: it leads to \"Up\", which is not one of the states" },
        { c => c.Transitions[0].From = "Down", "transitions[0]: it leaves \"Down\", which is not one of the states" },
        { c => c.Transitions[1].Conditions[0].Parameter = "active", "transitions[1]: conditions[0]: \"active\" is not one of the parameters" },
        { c => c.Transitions[2].Conditions[0].Value = false, "conditions[0]: trigger \"shoot\" can only be tested for being set (value true)" },
        { c => c.Transitions[4].ExitTime = null, "transitions[4]: it has neither a condition nor an exit time" },
        { c => c.Transitions[0].Duration = -0.5f, "transitions[0]: duration -0.5 must be 0 or more" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_controller_is_refused_when_an_animator_binds_naming_the_controller_and_the_place(Action<AnimatorController> breakIt, string problem)
    {
        var controller = GunRig.MakeController();
        // Proves the controller sound beforehand, so the problem found below comes from the row's
        // change.
        Assert.Empty(controller.Check());
        breakIt(controller);

        // One mistake must give one line, without follow-up complaints about the same spot.
        var line = Assert.Single(controller.Check());
        Assert.StartsWith("animation controller \"Gun\": ", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        var refused = Assert.Throws<InvalidOperationException>(() => new GunRig(controller));
        // Binding reports the same text as Check, so a problem reads alike wherever it surfaces.
        Assert.Equal(line, refused.Message);
    }

    [Fact]
    public void A_track_naming_a_child_the_object_lacks_is_refused_when_the_animator_binds()
    {
        var controller = GunRig.MakeController();
        controller.States[1].Tracks.Add(GunRig.Track("Mount/Scope", GunRig.Key(0)));
        // Whether the path exists depends on the object animated, so this shows at binding.
        // Construction and first use sit in one lambda, so the test holds whichever of them binds.
        var refused = Assert.Throws<InvalidOperationException>(() => new GunRig(controller).Animator.SetBool("activated", true));
        Assert.Equal("the animator on \"Gun\": controller \"Gun\" animates \"Mount/Scope\", which names no object under GameObject \"Gun\"", refused.Message);
    }
}
