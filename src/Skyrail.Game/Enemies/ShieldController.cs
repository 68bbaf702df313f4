using System.Collections;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// The shield wall in front of a waiting unit. Hits make it play its defence; when the unit wakes, the wall plays
/// its hide, stops meeting shots at once and is switched off half a second later.
/// </summary>
public sealed class ShieldController : Behaviour
{
    private const float HideDelay = 0.5f;

    // A fraction of the state's length, not seconds.
    private const float HideFade = 0.7f;

    public Animator? Anim;
    public ParticleEffect? ShieldP;
    public BoxCollider? Protector;

    [NonSerialized]
    private AuthoredAnimator? calls;

    private AuthoredAnimator Calls => calls ??= new AuthoredAnimator(this);

    /// <summary>The wall is up: shown and meeting shots, its unit not yet woken.</summary>
    public bool IsUp => GameObject.ActiveInHierarchy && Protector.IsPresent() && Protector.Enabled;

    /// <summary>A shot met the wall.</summary>
    public void Shoot()
    {
        Engine.Audio.Play(SoundNames.HitShield, Transform.Position);
        if (Anim.IsPresent())
        {
            Calls.SetTrigger(Anim, "defend");
        }
    }

    /// <summary>Takes the wall down: hide animation, effect off, collider off, then the object itself.</summary>
    public void RemoveThis()
    {
        Engine.Audio.Play(SoundNames.ShieldDrop, Transform.Position, when: GameObject.ActiveInHierarchy);
        if (Anim.IsPresent())
        {
            Calls.CrossFade(Anim, "Hide", HideFade);
        }

        if (ShieldP.IsPresent())
        {
            ShieldP.Stop();
        }

        if (Protector.IsPresent())
        {
            Protector.Enabled = false;
        }

        // A wall authored switched off is already gone: there is nothing left to hide.
        if (GameObject.ActiveInHierarchy)
        {
            StartRoutine(HideWall());
        }
    }

    private IEnumerator HideWall()
    {
        yield return new WaitForSeconds(HideDelay);
        GameObject.SetActive(false);
    }
}
