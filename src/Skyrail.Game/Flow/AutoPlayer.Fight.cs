using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// The automatic player's fight at a point: it aims at the nearest live enemy piece, holds the pointer to fire,
/// and picks the weapon: the rocket on a group of units, the freeze gun on a unit that fires, the guns otherwise.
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

    // A press can be missed (the craft ignores the pointer while frozen); letting go for a frame now and then
    // makes sure the craft is firing while the pointer is held.
    private const int PressFrames = 60;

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

    [NonSerialized]
    private bool holding;
    [NonSerialized]
    private int framesHeld;

    /// <summary>The piece being aimed at this frame, or none.</summary>
    public ObjectPart? Aimed { get; private set; }

    private void Fight(LevelManager manager)
    {
        var craft = manager.MyPlayer;
        var camera = Engine.Rendering.MainCamera;
        if (won || lost || manager.GamePause || craft.IsAbsent() || craft.IsMove || camera.IsAbsent()
            || !TryNearestPiece(manager, craft, camera, out var piece, out var screen))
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
        manager.AimPosition = new Vector3(screen.X, screen.Y, 0);
        manager.SelectWeapon(ChooseWeapon(manager, craft, piece));
        Hold(screen);
    }

    /// <summary>
    /// The nearest piece to the craft, still attached to a live module of a live unit of the point, in front of the
    /// camera, that the aim ray through it reaches (a hill or a building may stand in the way); when no piece can be
    /// reached, the nearest one all the same.
    /// </summary>
    private bool TryNearestPiece(LevelManager manager, Player craft, Camera camera, out ObjectPart piece, out Vector2 screen)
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

                    var onScreen = camera.WorldToScreenPoint(position);
                    if (onScreen.Z <= camera.NearClipPlane)
                    {
                        continue;
                    }

                    var at = new Vector2(onScreen.X, onScreen.Y);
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
            return TryNearestPiece(manager, craft, camera, out piece, out screen);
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

    /// <summary>Keeps the pointer down at <paramref name="screen"/>, letting go for one frame every <see cref="PressFrames"/>.</summary>
    private void Hold(Vector2 screen)
    {
        var input = pointer!;
        input.Position = screen;
        if (!holding)
        {
            input.Press(screen);
            holding = true;
            framesHeld = 0;
            return;
        }

        if (++framesHeld >= PressFrames)
        {
            input.Release();
            holding = false;
        }
    }

    private void LetGo()
    {
        if (holding)
        {
            pointer!.Release();
            holding = false;
        }
    }
}
