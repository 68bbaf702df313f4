using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Autoplay;

// What the profiled player sees beyond what physics rays meet: the props drawn without a collider, which hide a unit
// from a person as much as a wall does, and which units it has seen fire (their muzzle flashes on the screen).
public sealed partial class AutoPlayer
{
    // A drawn shape this close in front of what the ray met is that thing's own surface, not a cover.
    private const float CoverMargin = 0.05f;

    // Half the thickness a flat plane is taken to have.
    private const float PlaneHalfThickness = 0.01f;

    // Renderers of the level drawn without a collider of their own, gathered afresh at each point.
    [NonSerialized]
    private readonly List<MeshRenderer> covers = new();

    // Units of this point the player has seen fire, by a muzzle flash it could see.
    [NonSerialized]
    private readonly HashSet<EnemyBase> seenFiring = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Gathers the drawn renderers that rays pass through and that could stand in front of a unit: not the craft's,
    /// not a unit's (their walls and pieces are the units themselves), not the shots' or effects'.
    /// </summary>
    private void GatherCovers(LevelManager manager)
    {
        covers.Clear();
        seenFiring.Clear();
        var craft = manager.MyPlayer;
        var shotLayer = Engine.Physics.NameToLayer("Projectile");
        foreach (var renderer in Engine.Rendering.Renderers)
        {
            if (renderer.IsAbsent() || renderer.GetComponent<Collider>() is { } own && own.IsPresent()
                || (craft.IsPresent() && renderer.Transform.IsChildOf(craft.Transform))
                || renderer.GetComponentInParent<EnemyBase>() is { } unit && unit.IsPresent()
                || renderer.GameObject.Layer == shotLayer)
            {
                continue;
            }

            covers.Add(renderer);
        }
    }

    /// <summary>True when a gathered prop is drawn across <paramref name="ray"/> nearer than <paramref name="distance"/>.</summary>
    private bool HiddenByCover(Ray ray, float distance)
    {
        foreach (var cover in covers)
        {
            if (cover.IsPresent() && cover.Enabled && cover.GameObject.ActiveInHierarchy
                && Entry(cover, ray) is { } at && at > 0 && at < distance - CoverMargin)
            {
                return true;
            }
        }

        return false;
    }

    // Where the ray enters the renderer's shape, in world distance along it: its box for boxes and planes, the
    // ellipsoid within its box for the round shapes. None when it misses.
    private static float? Entry(MeshRenderer renderer, Ray ray)
    {
        var transform = renderer.Transform;
        var origin = transform.InverseTransformPoint(ray.Origin);
        var step = transform.InverseTransformPoint(ray.Origin + ray.Direction) - origin;
        var half = renderer.Size / 2;
        if (renderer.Mesh == PrimitiveMesh.Plane)
        {
            half.Y = Math.Max(half.Y, PlaneHalfThickness);
        }

        var from = origin - renderer.Center;
        if (renderer.Mesh is PrimitiveMesh.Box or PrimitiveMesh.Plane)
        {
            return BoxEntry(from, step, half);
        }

        // The ellipsoid scaled to a unit sphere; the distance along the ray is kept.
        if (half.X <= 0 || half.Y <= 0 || half.Z <= 0)
        {
            return null;
        }

        var o = from / half;
        var d = step / half;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(o, d);
        var c = Vector3.Dot(o, o) - 1;
        var discriminant = (b * b) - (a * c);
        if (a <= 0 || discriminant < 0)
        {
            return null;
        }

        return (-b - MathF.Sqrt(discriminant)) / a;
    }

    private static float? BoxEntry(Vector3 from, Vector3 step, Vector3 half)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = from[axis];
            var d = step[axis];
            var h = half[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    return null;
                }

                continue;
            }

            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
        }

        return near <= far ? near : null;
    }

    /// <summary>Notes each unit of the point whose muzzle flash shows on the screen, unhidden: a unit seen to fire.</summary>
    private void WatchMuzzleFlashes(LevelManager manager, Camera camera, int mask)
    {
        var units = manager.CurrentEnemiesAtPoint;
        if (units is null)
        {
            return;
        }

        foreach (var unit in units)
        {
            if (unit.IsAbsent() || unit.IsDead || seenFiring.Contains(unit))
            {
                continue;
            }

            foreach (var mod in unit.enemyMods)
            {
                if (mod.IsPresent() && mod.MuzzleFlash is { } flash && flash.IsPresent() && flash.IsPlaying
                    && FlashSeen(camera, flash.Transform.Position, unit, mask))
                {
                    seenFiring.Add(unit);
                    break;
                }
            }
        }
    }

    private bool FlashSeen(Camera camera, Vector3 at, EnemyBase unit, int mask)
    {
        var projected = camera.WorldToScreenPoint(at);
        if (projected.Z <= camera.NearClipPlane || projected.X < 0 || projected.Y < 0
            || projected.X > Engine.Input.ScreenWidth || projected.Y > Engine.Input.ScreenHeight)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(new Vector2(projected.X, projected.Y));
        var distance = Vector3.Distance(ray.Origin, at);
        return (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, distance, mask) || hit.Transform.IsChildOf(unit.Transform))
            && !HiddenByCover(ray, distance);
    }

    /// <summary>True when another live unit of the point near <paramref name="unit"/> shows on the screen: a group worth a rocket.</summary>
    private bool SeesNeighbour(LevelManager manager, Camera camera, EnemyBase unit, int mask)
    {
        var units = manager.CurrentEnemiesAtPoint;
        if (units is null)
        {
            return false;
        }

        var at = unit.Transform.Position;
        foreach (var other in units)
        {
            if (ReferenceEquals(other, unit) || other.IsAbsent() || other.IsDead
                || Vector3.DistanceSquared(other.Transform.Position, at) > GroupRadius * GroupRadius)
            {
                continue;
            }

            foreach (var mod in other.enemyMods)
            {
                if (mod.IsAbsent() || mod.IsSkeleton || mod.HasDied || mod.objectParts is null)
                {
                    continue;
                }

                foreach (var part in mod.objectParts)
                {
                    if (part.IsPresent() && !part.IsDead && TryProject(camera, part, out var screen) && Visible(camera, screen, other, mask))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }
}
