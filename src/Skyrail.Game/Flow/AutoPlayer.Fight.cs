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

    // A press can be missed (the craft ignores the pointer while frozen); letting go for a frame now and then
    // makes sure the craft is firing while the pointer is held.
    private const int PressFrames = 60;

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

        Aimed = piece;
        manager.AimPosition = new Vector3(screen.X, screen.Y, 0);
        manager.SelectWeapon(ChooseWeapon(manager, craft, piece));
        Hold(screen);
    }

    /// <summary>The nearest piece to the craft, still attached to a live module of a live unit of the point, in front of the camera.</summary>
    private static bool TryNearestPiece(LevelManager manager, Player craft, Camera camera, out ObjectPart piece, out Vector2 screen)
    {
        piece = null!;
        screen = default;
        var units = manager.CurrentEnemiesAtPoint;
        if (units is null)
        {
            return false;
        }

        var from = craft.Transform.Position;
        var nearest = float.PositiveInfinity;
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
                    if (part.IsAbsent() || part.IsDead)
                    {
                        continue;
                    }

                    var position = part.Transform.Position;
                    var distance = Vector3.DistanceSquared(position, from);
                    if (distance >= nearest)
                    {
                        continue;
                    }

                    var onScreen = camera.WorldToScreenPoint(position);
                    if (onScreen.Z <= camera.NearClipPlane)
                    {
                        continue;
                    }

                    nearest = distance;
                    piece = part;
                    screen = new Vector2(onScreen.X, onScreen.Y);
                }
            }
        }

        return nearest < float.PositiveInfinity;
    }

    private static Projectile.WeaponTypes ChooseWeapon(LevelManager manager, Player craft, ObjectPart piece)
    {
        var unit = piece.Mod.IsPresent() ? piece.Mod.ParentEnemyBase : null;
        if (unit.IsAbsent())
        {
            return Projectile.WeaponTypes.Gun;
        }

        if (craft.RocketCooldownProgress >= 1 && HasNeighbour(manager.CurrentEnemiesAtPoint!, unit))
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
