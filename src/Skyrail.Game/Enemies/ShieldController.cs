using System.Collections;
using Skyrail.Game.Feel;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// The shield wall in front of a waiting unit. Hits make it play its defence and flash; when the unit wakes, the wall
/// plays its hide, stops meeting shots at once and is switched off half a second later. While it is up its unit
/// looks asleep: drawn darker, its body's animation held still.
/// </summary>
public sealed class ShieldController : Behaviour, IStart
{
    private const float HideDelay = 0.5f;

    // How light a sleeping unit is drawn, of its materials' own colour.
    private const float AsleepShade = 0.5f;

    // A fraction of the state's length, not seconds.
    private const float HideFade = 0.7f;

    public Animator? Anim;
    public ParticleEffect? ShieldP;
    public BoxCollider? Protector;

    [NonSerialized]
    private AuthoredAnimator? calls;

    private AuthoredAnimator Calls => calls ??= new AuthoredAnimator(this);

    // The unit this wall keeps asleep, and the renderers it has darkened (its own wall's are not).
    [NonSerialized]
    private EnemyBase? sleeper;
    [NonSerialized]
    private readonly List<MeshRenderer> dimmed = [];
    [NonSerialized]
    private Animator? heldBody;

    /// <summary>The unit behind the wall is shown asleep.</summary>
    public bool KeepsAsleep => sleeper is not null;

    public void Start()
    {
        if (IsUp)
        {
            Sleep();
        }
    }

    /// <summary>The wall is up: shown and meeting shots, its unit not yet woken.</summary>
    public bool IsUp => GameObject.ActiveInHierarchy && Protector.IsPresent() && Protector.Enabled;

    /// <summary>A shot met the wall.</summary>
    public void Shoot()
    {
        Engine.Audio.Play(SoundNames.HitShield, Transform.Position);
        GameFeel.ShieldHit(this);
        if (Anim.IsPresent())
        {
            Calls.SetTrigger(Anim, "defend");
        }
    }

    /// <summary>Takes the wall down: hide animation, effect off, collider off, then the object itself.</summary>
    public void RemoveThis()
    {
        Wake();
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

    // Darkens every renderer of the unit but the wall's own, and holds the body's animation.
    private void Sleep()
    {
        var unit = GetComponentInParent<EnemyBase>();
        if (unit.IsAbsent())
        {
            return;
        }

        sleeper = unit;
        unit.GameObject.GetComponentsInChildren(dimmed);
        dimmed.RemoveAll(r => r.Transform.IsChildOf(Transform));
        foreach (var renderer in dimmed)
        {
            renderer.Shade = AsleepShade;
        }

        // Switched off rather than slowed: the unit's own frame update eases a slowed body back to speed.
        if (unit.BodyAnimator is { } body && body.IsPresent() && body.Enabled)
        {
            body.Enabled = false;
            heldBody = body;
        }
    }

    private void Wake()
    {
        if (sleeper is null)
        {
            return;
        }

        foreach (var renderer in dimmed)
        {
            if (renderer.IsPresent() && renderer.Shade == AsleepShade)
            {
                renderer.Shade = 1f;
            }
        }

        if (heldBody.IsPresent())
        {
            heldBody.Enabled = true;
        }

        heldBody = null;
        dimmed.Clear();
        sleeper = null;
    }

    private IEnumerator HideWall()
    {
        yield return new WaitForSeconds(HideDelay);
        GameObject.SetActive(false);
    }
}
