using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// The fight of a profiled player, one that plays as a person does: it knows only what the screen shows (units
/// drawn on it and not hidden behind the craft or the scenery, props without colliders too; muzzle flashes it saw;
/// the reticle, the weapon buttons), chooses its weapon from that alone, notices a new
/// target after a reaction time, takes time to pick a weapon, drags the reticle at a hand's speed (speeding up,
/// slowing down near the aim point, going a little past it and coming back), aims somewhere around the target's
/// middle and fires in holds with short gaps. Every time it draws comes from the game's seeded random numbers.
/// </summary>
public sealed partial class AutoPlayer
{
    // Within this share of the screen's height of the point past the target, the hand turns back for the target.
    private const float OvershootReached = 0.01f;

    [NonSerialized]
    private PlayerProfile? profile;
    [NonSerialized]
    private HandState hand;
    [NonSerialized]
    private ObjectPart? noticed;
    [NonSerialized]
    private ObjectPart? target;
    [NonSerialized]
    private float handTimer;
    [NonSerialized]
    private float aimedSeconds;
    [NonSerialized]
    private Projectile.WeaponTypes picking;
    [NonSerialized]
    private Vector2 spread;
    [NonSerialized]
    private Vector2 overshootBy;
    [NonSerialized]
    private float handSpeed;

    /// <summary>The profile this player plays as; none for the built-in sharp player.</summary>
    public PlayerProfile? Profile => profile;

    /// <summary>What the hand is doing this frame.</summary>
    public HandState Hand => hand;

    private void FightAsPerson(LevelManager manager, PlayerProfile person)
    {
        var craft = manager.MyPlayer;
        var camera = Engine.Rendering.MainCamera;
        if (won || lost || manager.GamePause || craft.IsAbsent() || craft.IsMove || camera.IsAbsent())
        {
            Rest();
            return;
        }

        if (manager.CurrentPoint != fightingPoint)
        {
            fightingPoint = manager.CurrentPoint;
            passedOver.Clear();
            GatherCovers(manager);
        }

        var dt = Engine.Time.DeltaTime;
        var mask = -1 << (Engine.Physics.NameToLayer(WeaponContentRules.PlayerLayer) & 31);
        WatchMuzzleFlashes(manager, camera, mask);
        if (target is not null && !TrySee(manager, camera, target, mask, out _))
        {
            // The target broke, fell or went out of sight: the hand stops until it notices the next one.
            target = null;
        }

        if (target is null)
        {
            Notice(manager, camera, person, mask, dt);
            return;
        }

        Aimed = target;
        aimedSeconds += dt;
        if (aimedSeconds >= person.giveUpSeconds)
        {
            // Shots keep missing or something stops them: another target, and a rocket when there is one.
            passedOver.Add(target);
            rocketOnStuck = true;
            Rest();
            return;
        }

        var weapon = ChooseWeaponAsPerson(manager, craft, camera, target, mask);
        if (weapon != manager.CurrentWeapon && PickWeapon(person, weapon, dt))
        {
            return;
        }

        TrySee(manager, camera, target, mask, out var screen);
        FireInHolds(manager, person, screen, dt);
    }

    /// <summary>Looks for a target on the screen; one seen starts the reaction time, and when it has run out the hand goes for it.</summary>
    private void Notice(LevelManager manager, Camera camera, PlayerProfile person, int mask, float dt)
    {
        Aimed = null;
        LetGo();
        if (hand == HandState.Noticing && noticed is not null && TrySee(manager, camera, noticed, mask, out _))
        {
            handTimer -= dt;
            if (handTimer <= 0)
            {
                Engage(manager, camera, noticed, person, mask);
            }

            return;
        }

        if (TryPick(manager, camera, mask, out var seen))
        {
            hand = HandState.Noticing;
            noticed = seen;
            handTimer = Draw(person.reactionMin, person.reactionMax) - dt;
            return;
        }

        hand = HandState.Resting;
        noticed = null;
    }

    private void Engage(LevelManager manager, Camera camera, ObjectPart piece, PlayerProfile person, int mask)
    {
        target = piece;
        noticed = null;
        aimedSeconds = 0;
        hand = HandState.Between;
        handTimer = 0;
        DrawSpread(person);
        TrySee(manager, camera, piece, mask, out var screen);
        var reticle = Reticle(manager);
        overshootBy = (screen + spread - reticle) * person.overshoot;
    }

    /// <summary>The finger up, the time to find the button, then the tap; true while that goes on.</summary>
    private bool PickWeapon(PlayerProfile person, Projectile.WeaponTypes weapon, float dt)
    {
        if (!TryFindButton(WeaponHandler(weapon), out _))
        {
            return false;
        }

        if (hand != HandState.PickingWeapon || picking != weapon)
        {
            LetGo();
            hand = HandState.PickingWeapon;
            picking = weapon;
            handTimer = Draw(person.weaponPickMin, person.weaponPickMax);
        }

        handTimer -= dt;
        if (handTimer <= 0)
        {
            TapButton(WeaponHandler(weapon));
            hand = HandState.Between;
            handTimer = Draw(person.gapMin, person.gapMax);
        }

        return true;
    }

    private void FireInHolds(LevelManager manager, PlayerProfile person, Vector2 targetScreen, float dt)
    {
        if (hand != HandState.Holding)
        {
            LetGo();
            hand = HandState.Between;
            handTimer -= dt;
            if (handTimer > 0)
            {
                return;
            }

            // A press where the reticle is (or on open screen when that spot is a button) starts the next hold.
            var reticle = Reticle(manager);
            pointer!.Press(Engine.UI.IsOverInterface(reticle) ? ScreenCentre : reticle);
            holding = true;
            hand = HandState.Holding;
            handTimer = Draw(person.holdMin, person.holdMax);
            handSpeed = 0;
            DrawSpread(person);
            return;
        }

        handTimer -= dt;
        if (handTimer <= 0)
        {
            EndHold(person);
            return;
        }

        var height = Engine.Input.ScreenHeight;
        var aim = Reticle(manager);
        var goal = targetScreen + spread + overshootBy;
        if (overshootBy != Vector2.Zero && Vector2.Distance(goal, aim) <= OvershootReached * height)
        {
            overshootBy = Vector2.Zero;
            goal = targetScreen + spread;
        }

        goal = Vector2.Clamp(goal, Vector2.Zero, new Vector2(Engine.Input.ScreenWidth, height));
        var step = HandStep(person, goal - aim, height, dt);
        var next = pointer!.Position + step;
        if (next.X < 0 || next.Y < 0 || next.X > Engine.Input.ScreenWidth || next.Y > height)
        {
            // The finger has reached the screen's edge: it lifts and starts again where the reticle is.
            EndHold(person);
            return;
        }

        pointer.Position = next;
    }

    /// <summary>
    /// This frame's move of the hand toward what is left of the way: its speed grows from rest over the ramp time,
    /// shrinks with the way left (the easing), never passes the profile's top speed, and never goes past the goal.
    /// </summary>
    private Vector2 HandStep(PlayerProfile person, Vector2 left, float height, float dt)
    {
        var distance = left.Length();
        if (distance <= 0 || dt <= 0)
        {
            handSpeed = 0;
            return Vector2.Zero;
        }

        var top = person.dragSpeed * height;
        var eased = Math.Min(top, distance * person.dragEasing);
        var ramped = person.dragRampSeconds > 0 ? handSpeed + (top * dt / person.dragRampSeconds) : top;
        handSpeed = Math.Min(eased, ramped);
        var travel = Math.Min(handSpeed * dt, distance);
        return left * (travel / distance);
    }

    private void EndHold(PlayerProfile person)
    {
        LetGo();
        hand = HandState.Between;
        handTimer = Draw(person.gapMin, person.gapMax);
        handSpeed = 0;
    }

    private void Rest()
    {
        Aimed = null;
        LetGo();
        hand = HandState.Resting;
        target = null;
        noticed = null;
        handSpeed = 0;
    }

    private void DrawSpread(PlayerProfile person)
    {
        var radius = person.aimSpread * Engine.Input.ScreenHeight * MathF.Sqrt(Draw(0, 1));
        var angle = Draw(0, MathF.Tau);
        spread = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private float Draw(float min, float max) => max <= min ? min : Engine.Random.Range(min, max);

    private static Vector2 Reticle(LevelManager manager) => new(manager.AimPosition.X, manager.AimPosition.Y);

    /// <summary>
    /// The piece to go for among those seen: the one nearest the reticle on the screen, since that is where the eye
    /// is; false when the screen shows none.
    /// </summary>
    private bool TryPick(LevelManager manager, Camera camera, int mask, out ObjectPart piece)
    {
        piece = null!;
        var units = manager.CurrentEnemiesAtPoint;
        if (units is null)
        {
            return false;
        }

        var reticle = Reticle(manager);
        var best = float.PositiveInfinity;
        foreach (var unit in units)
        {
            if (unit.IsAbsent() || unit.IsDead)
            {
                continue;
            }

            foreach (var mod in unit.enemyMods)
            {
                // A skeleton takes no hits, and a dead module's pieces are falling wreckage.
                if (mod.IsAbsent() || mod.IsSkeleton || mod.HasDied || mod.objectParts is null)
                {
                    continue;
                }

                foreach (var part in mod.objectParts)
                {
                    if (part.IsAbsent() || part.IsDead || passedOver.Contains(part)
                        || !TryProject(camera, part, out var at) || Vector2.DistanceSquared(at, reticle) >= best
                        || !Visible(camera, at, unit, mask))
                    {
                        continue;
                    }

                    best = Vector2.DistanceSquared(at, reticle);
                    piece = part;
                }
            }
        }

        if (best == float.PositiveInfinity && passedOver.Count > 0)
        {
            // Every piece in sight has been given up on: try them all again.
            passedOver.Clear();
            return TryPick(manager, camera, mask, out piece);
        }

        return best < float.PositiveInfinity;
    }

    /// <summary>Where <paramref name="piece"/> is drawn, when it is still on its unit, on the screen and seen from the camera.</summary>
    private bool TrySee(LevelManager manager, Camera camera, ObjectPart piece, int mask, out Vector2 screen)
    {
        screen = default;
        var mod = piece.IsPresent() ? piece.Mod : null;
        var unit = mod.IsPresent() ? mod.ParentEnemyBase : null;
        return unit.IsPresent() && !unit.IsDead && !piece.IsDead && !mod!.IsSkeleton && !mod.HasDied
            && manager.CurrentEnemiesAtPoint is { } units && units.Contains(unit)
            && TryProject(camera, piece, out screen) && Visible(camera, screen, unit, mask);
    }

    private bool TryProject(Camera camera, ObjectPart part, out Vector2 screen)
    {
        var projected = camera.WorldToScreenPoint(part.Transform.Position);
        screen = new Vector2(projected.X, projected.Y);
        return projected.Z > camera.NearClipPlane && projected.X >= 0 && projected.Y >= 0
            && projected.X <= Engine.Input.ScreenWidth && projected.Y <= Engine.Input.ScreenHeight;
    }

    // Seen: the first thing the ray from the camera through the point meets, the craft and the scenery included,
    // belongs to the unit, and no prop drawn without a collider stands in front of it.
    private bool Visible(Camera camera, Vector2 screen, EnemyBase unit, int mask)
    {
        var ray = camera.ScreenPointToRay(screen);
        return Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, AimLength, mask) && hit.Transform.IsChildOf(unit.Transform)
            && !HiddenByCover(ray, hit.Distance);
    }

    /// <summary>
    /// The weapon a person picks from what the screen shows: the rocket, when ready, on a unit with another one in
    /// sight beside it (or at a unit the shots keep failing on), the freeze gun, when ready, on a unit seen firing
    /// that is not already icy, the guns otherwise.
    /// </summary>
    private Projectile.WeaponTypes ChooseWeaponAsPerson(LevelManager manager, Player craft, Camera camera, ObjectPart piece, int mask)
    {
        if (craft.RocketCooldownProgress < 1)
        {
            rocketOnStuck = false;
        }

        var unit = piece.Mod.IsPresent() ? piece.Mod.ParentEnemyBase : null;
        if (unit.IsAbsent())
        {
            return Projectile.WeaponTypes.Gun;
        }

        if (craft.RocketCooldownProgress >= 1 && (rocketOnStuck || SeesNeighbour(manager, camera, unit, mask)))
        {
            return Projectile.WeaponTypes.Rocket;
        }

        if (craft.FreezeCooldownProgress >= 1 && !unit.IsFreeze && seenFiring.Contains(unit))
        {
            return Projectile.WeaponTypes.Freeze;
        }

        return Projectile.WeaponTypes.Gun;
    }
}
