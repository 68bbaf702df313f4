using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Players;

// The craft's targeting: the nearest enemy of the point becomes the target and the craft turns to face it; the
// selected weapon's mount turns to the reticle and the weapon animations show which weapon is selected.
public sealed partial class Player
{
    private const string ActivatedParameter = "activated";

    // The mounts aim at a point this far along the reticle's ray direction, measured from the world origin.
    private const float MountAimDistance = 1000f;

    /// <summary>
    /// Chooses the nearest enemy of the point when there is no target (first in the list on a tie, the craft not
    /// turning in that frame), drops a dead one (again without turning), and otherwise turns the craft towards the
    /// target's look point.
    /// </summary>
    private void FindTarget()
    {
        var target = Target;
        if (target.IsAbsent())
        {
            Target = null;
            var enemies = LevelManager.Instance!.CurrentEnemiesAtPoint;
            if (enemies is null || enemies.Count == 0)
            {
                return;
            }

            var from = Transform.Position;
            EnemyBase? nearest = null;
            for (var i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                nearest ??= enemy;
                if (Vector3.Distance(from, enemy.Transform.Position) < Vector3.Distance(from, nearest.Transform.Position))
                {
                    nearest = enemy;
                }
            }

            Target = nearest;
            return;
        }

        if (target.IsDead)
        {
            Target = null;
            return;
        }

        var lookPoint = target.playerLookPoint.IsPresent() ? target.playerLookPoint : target.Transform;
        var transform = Transform;
        var direction = MathEx.SafeNormalize(lookPoint.Position - transform.Position);
        transform.Rotation = MathEx.Nlerp(
            transform.Rotation,
            MathEx.LookRotation(direction, Vector3.UnitY),
            Math.Clamp(Engine.Time.DeltaTime * rotationSpeed, 0f, 1f));
    }

    private void RotateGuns() => RotateMount(gunsContainer, WeaponTypes.Gun);

    private void RotateRocket() => RotateMount(RocketContainer, WeaponTypes.Rocket);

    private void RotateFreeze() => RotateMount(FreezeContainer, WeaponTypes.Freeze);

    /// <summary>
    /// Turns <paramref name="mount"/> at once towards the point 1000 along the reticle's ray direction from the world
    /// origin (not from the ray's origin), while its weapon is selected.
    /// </summary>
    private void RotateMount(Transform? mount, WeaponTypes weapon)
    {
        var levelManager = LevelManager.Instance!;
        if (mount.IsAbsent() || levelManager.CurrentWeapon != weapon)
        {
            return;
        }

        var camera = Engine.Rendering.MainCamera;
        if (camera.IsAbsent())
        {
            return;
        }

        var aim = levelManager.AimPosition;
        var direction = camera.ScreenPointToRay(new Vector2(aim.X, aim.Y)).Direction;
        var toAim = direction * MountAimDistance - mount.Position;
        mount.Rotation = MathEx.LookRotation(MathEx.SafeNormalize(toAim), Vector3.UnitY);
    }

    /// <summary>Raises the selected weapon through "activated": both guns, the rocket launcher or the freeze gun.</summary>
    private void WeaponAnimator()
    {
        bool guns, rocket, freeze;
        switch (LevelManager.Instance!.CurrentWeapon)
        {
            case WeaponTypes.Gun:
                (guns, rocket, freeze) = (true, false, false);
                break;
            case WeaponTypes.Rocket:
                (guns, rocket, freeze) = (false, true, false);
                break;
            case WeaponTypes.Freeze:
                (guns, rocket, freeze) = (false, false, true);
                break;
            default:
                return;
        }

        SetActivated(gunLeftAnimator, guns);
        SetActivated(gunRightAnimator, guns);
        SetActivated(rocketAnimator, rocket);
        SetActivated(freezeAnimator, freeze);
    }

    private void SetActivated(Animator? animator, bool value)
    {
        if (animator.IsPresent())
        {
            Calls.SetBool(animator, ActivatedParameter, value);
        }
    }
}
