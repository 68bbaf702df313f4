using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// The automatic player's fight at a point: it chooses the nearest live enemy piece and the weapon (the rocket on a
/// group of units, the freeze gun on a unit that fires, the guns otherwise), then taps that weapon's button and
/// drags the reticle onto the piece with the pointer held, which fires.
/// </summary>
public sealed partial class AutoPlayer
{
    // Units this close to the aimed one count as a group worth a rocket.
    private const float GroupRadius = 8f;

    // How far the craft's aim rays reach, and the layer its rays stop above.
    private const float AimLength = 1000f;
    private const string PlayerLayerName = "Player";

    // How far to each side of the craft its guns sit, near enough.
    private const float GunSpread = 0.9f;

    // Aiming this long at a piece whose module loses nothing means the shots are stopped on the way (a broken-off
    // piece lying in front): that piece is passed over until the point changes or nothing else is left.
    private const int StuckFrames = 90;

    [NonSerialized]
    private readonly HashSet<ObjectPart> passedOver = new(ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private float aimedHp;
    [NonSerialized]
    private int framesWithoutDamage;
    [NonSerialized]
    private int fightingPoint = -1;

    // Set when a piece is passed over: the next rocket goes at the stuck unit, whose blast may reach round the rubble.
    [NonSerialized]
    private bool rocketOnStuck;

    /// <summary>The piece being aimed at this frame, or none.</summary>
    public ObjectPart? Aimed { get; private set; }

    private void Fight(LevelManager manager)
    {
        if (profile is { } person)
        {
            FightAsPerson(manager, person);
            return;
        }

        var craft = manager.MyPlayer;
        var camera = Engine.Rendering.MainCamera;
        if (won || lost || manager.GamePause || craft.IsAbsent() || craft.IsMove || camera.IsAbsent()
            || !(TryNearestPiece(manager, craft, camera, true, out var piece, out var screen)
                || TryNearestPiece(manager, craft, camera, false, out piece, out screen)))
        {
            Aimed = null;
            LetGo();
            return;
        }

        if (manager.CurrentPoint != fightingPoint)
        {
            fightingPoint = manager.CurrentPoint;
            passedOver.Clear();
        }

        WatchProgress(piece);
        Aimed = piece;
        var weapon = ChooseWeapon(manager, craft, piece);
        if (weapon != manager.CurrentWeapon && TapWeaponButton(weapon))
        {
            return;
        }

        DragAndHold(manager, screen);
    }

    /// <summary>
    /// The nearest piece to the craft, still attached to a live module of a live unit of the point, in front of the
    /// camera, that the aim ray through it reaches (a hill or a building may stand in the way); when no piece can be
    /// reached, the nearest one all the same. With <paramref name="onScreen"/> only pieces inside the screen count,
    /// since the reticle cannot leave it.
    /// </summary>
    private bool TryNearestPiece(LevelManager manager, Player craft, Camera camera, bool onScreen, out ObjectPart piece, out Vector2 screen)
    {
        piece = null!;
        screen = default;
        var units = manager.CurrentEnemiesAtPoint;
        if (units is null)
        {
            return false;
        }

        // The craft's own aim mask: rays meet only layers above "Player".
        var mask = -2 << (Engine.Physics.NameToLayer(PlayerLayerName) & 31);
        var from = craft.Transform.Position;
        var width = Engine.Input.ScreenWidth;
        var height = Engine.Input.ScreenHeight;
        var nearest = float.PositiveInfinity;
        var nearestReached = float.PositiveInfinity;
        ObjectPart? reached = null;
        var reachedScreen = default(Vector2);
        foreach (var unit in units)
        {
            if (unit.IsAbsent() || unit.IsDead)
            {
                continue;
            }

            foreach (var mod in unit.enemyMods)
            {
                // A skeleton takes no hits; its pieces are only a frame.
                if (mod.IsAbsent() || mod.IsSkeleton || mod.objectParts is null)
                {
                    continue;
                }

                foreach (var part in mod.objectParts)
                {
                    if (part.IsAbsent() || part.IsDead || passedOver.Contains(part))
                    {
                        continue;
                    }

                    var position = part.Transform.Position;
                    var distance = Vector3.DistanceSquared(position, from);
                    if (distance >= nearest && distance >= nearestReached)
                    {
                        continue;
                    }

                    var projected = camera.WorldToScreenPoint(position);
                    if (projected.Z <= camera.NearClipPlane
                        || (onScreen && (projected.X < 0 || projected.Y < 0 || projected.X > width || projected.Y > height)))
                    {
                        continue;
                    }

                    var at = new Vector2(projected.X, projected.Y);
                    if (distance < nearest)
                    {
                        nearest = distance;
                        piece = part;
                        screen = at;
                    }

                    if (distance < nearestReached && Reaches(camera, at, craft.Transform, unit, mask))
                    {
                        nearestReached = distance;
                        reached = part;
                        reachedScreen = at;
                    }
                }
            }
        }

        if (reached is not null)
        {
            piece = reached;
            screen = reachedScreen;
        }

        if (nearest == float.PositiveInfinity && passedOver.Count > 0)
        {
            // Every piece has been passed over: try them all again.
            passedOver.Clear();
            return TryNearestPiece(manager, craft, camera, onScreen, out piece, out screen);
        }

        return nearest < float.PositiveInfinity;
    }

    // The first thing the aim ray through the screen point meets belongs to the unit, and so does the first thing on
    // each line the guns fire along, from either side of the craft (a broken-off piece lying in front stops them).
    private bool Reaches(Camera camera, Vector2 screen, Transform craft, EnemyBase unit, int mask)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, AimLength, mask) || !hit.Transform.IsChildOf(unit.Transform))
        {
            return false;
        }

        var side = craft.Right * GunSpread;
        return Clear(craft.Position - side, hit.Point, unit, mask) && Clear(craft.Position + side, hit.Point, unit, mask);
    }

    private bool Clear(Vector3 from, Vector3 to, EnemyBase unit, int mask)
    {
        var line = to - from;
        var length = line.Length();
        return length <= 0
            || (Engine.Physics.Raycast(from, line / length, out var hit, length + 0.5f, mask) && hit.Transform.IsChildOf(unit.Transform));
    }

    private void WatchProgress(ObjectPart piece)
    {
        var hp = piece.Mod.IsPresent() ? piece.Mod.HpCurrent : 0;
        if (!ReferenceEquals(piece, Aimed) || hp != aimedHp)
        {
            aimedHp = hp;
            framesWithoutDamage = 0;
            return;
        }

        if (++framesWithoutDamage >= StuckFrames)
        {
            passedOver.Add(piece);
            framesWithoutDamage = 0;
            rocketOnStuck = true;
        }
    }

    private Projectile.WeaponTypes ChooseWeapon(LevelManager manager, Player craft, ObjectPart piece)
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

        if (craft.RocketCooldownProgress >= 1 && (rocketOnStuck || HasNeighbour(manager.CurrentEnemiesAtPoint!, unit)))
        {
            return Projectile.WeaponTypes.Rocket;
        }

        if (craft.FreezeCooldownProgress >= 1 && !unit.IsFreeze && Fires(unit))
        {
            return Projectile.WeaponTypes.Freeze;
        }

        return Projectile.WeaponTypes.Gun;
    }

    private static bool HasNeighbour(List<EnemyBase> units, EnemyBase unit)
    {
        var at = unit.Transform.Position;
        foreach (var other in units)
        {
            if (!ReferenceEquals(other, unit) && other.IsPresent() && !other.IsDead
                && Vector3.DistanceSquared(other.Transform.Position, at) <= GroupRadius * GroupRadius)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Fires(EnemyBase unit)
    {
        foreach (var mod in unit.enemyMods)
        {
            if (mod.IsPresent() && mod.IsFiring)
            {
                return true;
            }
        }

        return false;
    }
}
