/*
 * Checks that the craft's set-up resets the animators and muzzle flashes its fields point to, and
 * leaves its other children alone. The parts are hung on the craft template and assigned by field
 * name before Launch, since set-up runs during it. The assertions then look the children up by
 * name on rig.MyPlayer, the craft in the level, and not through the template's references.
 */
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Players;

[Collection(GameStatics.Name)]
public class PlayerSetUpTests
{
    // "activated" starts true, so only the craft's set-up can have cleared it.
    private static readonly AnimatorController Weapon = new()
    {
        Name = "Weapon",
        Parameters = { new AnimatorParameter { Name = "activated", Kind = AnimatorParameterKind.Bool, DefaultValue = true } },
        States = { new AnimatorState { Name = "Idle", Loop = true } },
    };

    private static Animator AddAnimator(GameObject craft, string name, AnimatorController? controller)
    {
        var animator = craft.Engine.CreateTemplate(name, craft.Transform).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static ParticleEffect AddFlash(GameObject craft, string name)
    {
        var effect = craft.Engine.CreateTemplate(name, craft.Transform).AddComponent<ParticleEffect>();
        effect.Rate = 60;
        // Particles live 0.1 s, or six frames, so the ten frames stepped in the test outlast those
        // already in the air.
        effect.Lifetime = 0.1f;
        return effect;
    }

    [Fact]
    public void Set_up_clears_activated_on_the_weapon_animators_and_stops_the_muzzle_flashes_skipping_absent_ones()
    {
        using var rig = new GameRig();
        var template = rig.Craft.GameObject;
        // The rocket's animator is given no controller and the freeze animator is not assigned at
        // all, so set-up has to cope with both.
        rig.Craft
            .Set("gunLeftAnimator", AddAnimator(template, "GunLeft", Weapon))
            .Set("gunRightAnimator", AddAnimator(template, "GunRight", Weapon))
            .Set("rocketAnimator", AddAnimator(template, "Rocket", null))
            .Set("gunLeftFireParticle", AddFlash(template, "FlashLeft"))
            .Set("gunRightFireParticle", AddFlash(template, "FlashRight"))
            .Set("rocketFireParticle", AddFlash(template, "FlashRocket"));
        // Spare and Exhaust are controls: children of the same kinds that no field refers to, so
        // set-up must leave them as they were.
        AddAnimator(template, "Spare", Weapon);
        AddFlash(template, "Exhaust");

        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3) });
        var craft = rig.MyPlayer;
        Animator AnimatorOf(string child) => Child(craft, child).GetComponent<Animator>()!;
        ParticleEffect FlashOf(string child) => Child(craft, child).GetComponent<ParticleEffect>()!;

        Assert.Equal((false, false, false), (AnimatorOf("GunLeft").GetBool("activated"), AnimatorOf("GunRight").GetBool("activated"), AnimatorOf("Rocket").GetBool("activated")));
        // GetBool alone could read false without set-up having run; the parameter's presence on an
        // animator with no controller shows that it was written.
        Assert.True(AnimatorOf("Rocket").HasParameter("activated"));
        Assert.True(AnimatorOf("Spare").GetBool("activated"));
        Assert.All(new[] { "FlashLeft", "FlashRight", "FlashRocket" }, name => Assert.False(FlashOf(name).IsEmitting));
        Assert.True(FlashOf("Exhaust").IsEmitting);

        rig.Step(10);
        // Stopping ends the emission at once, but an effect counts as playing until its last
        // particle has died, hence the wait.
        Assert.All(new[] { "FlashLeft", "FlashRight", "FlashRocket" }, name => Assert.False(FlashOf(name).IsPlaying));
    }

    /// <summary>
    /// Looks through direct children only and throws when the name is missing, so a wrong name
    /// fails with a clear message instead of a null reference.
    /// </summary>
    private static GameObject Child(Component craft, string name)
    {
        for (var i = 0; i < craft.Transform.ChildCount; i++)
        {
            var child = craft.Transform.GetChild(i).GameObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        throw new InvalidOperationException($"the craft has no child \"{name}\"");
    }
}
