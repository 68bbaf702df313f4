/*
 * Drives an animator through GunRig to check that its Try calls return false and change nothing
 * when a name or kind does not fit, and that an animated transform taken out of the tree is left
 * alone.
 */
using System.Numerics;
using Skyrail.Platform.Animation;

namespace Skyrail.Platform.Tests.Animation;

/// <summary>Calls that tolerate an authoring slip, and transforms that leave the animator's tree.</summary>
public class AnimatorSlipTests
{
    [Fact]
    public void Try_calls_do_nothing_and_say_so_for_a_name_or_kind_the_controller_lacks()
    {
        var rig = new GunRig();
        rig.Step();

        // "move" is no parameter, "shoot" is a trigger, "activated" is a bool and "Gone" is no
        // state, so the four calls fail for four different reasons.
        Assert.Equal(
            (false, false, false, false),
            (rig.Animator.TrySetBool("move", true), rig.Animator.TrySetBool("shoot", true),
             rig.Animator.TrySetTrigger("activated"), rig.Animator.TryCrossFade("Gone", 0.5f)));
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("shoot"));

        Assert.True(rig.Animator.TrySetBool("activated", true));
        Assert.True(rig.Animator.TrySetTrigger("shoot"));
        Assert.True(rig.Animator.TryCrossFade("Hide", 0.7f));
        Assert.Equal("Hide", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.GetBool("activated"));
    }

    [Fact]
    public void A_transform_taken_out_of_the_animated_tree_keeps_the_pose_it_is_given()
    {
        var rig = new GunRig();
        rig.Step();
        // Kept in a local because rig.Mount looks up the gun's first child, which this transform
        // stops being once detached.
        var mount = rig.Mount;
        mount.SetParent(null, worldPositionStays: true);
        mount.Position = new Vector3(7, 0, 0);

        rig.Animator.SetBool("activated", true);
        // The raise fades in over 30 frames, so 40 would show any pose still written to the mount.
        rig.Step(40);

        Assert.Equal(new Vector3(7, 0, 0), mount.Position);
    }
}
