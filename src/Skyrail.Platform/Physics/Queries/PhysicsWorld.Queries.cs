/*
 * Answers ray casts and sphere overlaps from Jitter2's dynamic tree. A query checks its arguments,
 * calls Sync so that pending enables, disables and shape edits reach the tree, then stores its
 * layer mask and trigger choice in fields that Accepts reads. Raycast filters inside the tree's
 * own walk, while RaycastAll and OverlapSphere gather candidates by bounding box, test each
 * exactly and sort the results. The filter fields and the candidate list are shared, so queries on
 * one world must run one at a time.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Queries. They see the world as of the last step, plus colliders switched on or off since. A ray that starts inside a
/// collider does not hit that collider. Nothing here allocates once the caller's lists have grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MinQueryRadius = 1e-5f;

    /// <summary>
    /// Scratch for the queries that gather first; each empties it before returning, so the next
    /// starts clean and no shape is held on to.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Made on the first cast and kept, so later casts allocate no delegates. One instance serves
    /// every mask because RayAccepts reads the query fields at call time.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private int queryMask;
    private bool queryTriggers;

    /// <summary>The nearest collider along the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        var unit = CheckRay(origin, direction, maxDistance);
        Sync();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        rayPre ??= RayAccepts;
        // Refusing lambda 0 inside the walk lets the cast go on to shapes farther along when the
        // ray starts inside one.
        rayPost ??= static result => result.Lambda > 0;
        var o = origin.ToJitter();
        var d = unit.ToJitter();
        // With a unit direction, lambda is the distance in world units. An infinite length takes
        // the overload without a bound.
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (found && proxy is IColliderShape shape && lambda <= maxDistance)
        {
            hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, shape.Collider);
            return true;
        }

        hit = default;
        return false;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseDefault) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray into <paramref name="results"/> (cleared first), nearest first. Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        var unit = CheckRay(origin, direction, maxDistance);
        Sync();
        results.Clear();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        var o = origin.ToJitter();
        var d = unit.ToJitter();
        var sink = new ListSink(candidates);
        // This walk knows no length: with maxDistance 10, a shape 12 away still becomes a
        // candidate and is dropped by the lambda test below.
        world.DynamicTree.Query(ref sink, o, d);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is RigidBodyShape shape and IColliderShape owned && Accepts(owned.Collider)
                && shape.RayCast(o, d, out var normal, out var lambda) && lambda > 0 && lambda <= maxDistance)
            {
                results.Add(new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, owned.Collider));
            }
        }

        candidates.Clear();
        // Equal distances fall back to the collider's Sequence, so the order of ties does not hang
        // on how the tree was walked.
        CollectionsMarshal.AsSpan(results).Sort(static (a, b) =>
            a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Sequence.CompareTo(b.Collider.Sequence));
        return results.Count;
    }

    /// <summary>
    /// Every collider touching the sphere into <paramref name="results"/> (cleared first), in creation order of the
    /// colliders. A body with several colliders in the sphere appears once per collider. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckFinite(center, "center", null);
        // Written as a negation so that NaN, which fails every comparison, is refused too.
        if (!(radius >= 0) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a sphere's radius must be zero or more");
        }

        Sync();
        results.Clear();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        var c = center.ToJitter();
        // The box only narrows the search. With radius 2, a point offset by (1.9, 1.9, 0) lies in
        // the box but about 2.69 from the centre, so the exact test below must reject it.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var sink = new ListSink(candidates);
        world.DynamicTree.Query(ref sink, box);
        // Jitter2 has no sphere of radius 0; a point query is a very small sphere.
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, MinQueryRadius));
        var identity = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is RigidBodyShape shape and IColliderShape owned && Accepts(owned.Collider)
                && shape.RigidBody is { } body
                && NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position))
            {
                results.Add(owned.Collider);
            }
        }

        candidates.Clear();
        CollectionsMarshal.AsSpan(results).Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        return results.Count;
    }

    /// <summary>
    /// UseDefault is resolved at each call, so a change to QueriesHitTriggers counts from the next
    /// query.
    /// </summary>
    private bool HitsTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.UseDefault => QueriesHitTriggers,
        QueryTriggers.Ignore => false,
        QueryTriggers.Collide => true,
        _ => throw new ArgumentOutOfRangeException(nameof(triggers), triggers, "unknown trigger setting"),
    };

    private bool RayAccepts(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Collider);

    /// <summary>
    /// Bit n of the mask stands for layer n: layer 3 is 1 &lt;&lt; 3 = 8, which mask 10 contains
    /// and mask 5 does not.
    /// </summary>
    private bool Accepts(Collider c) =>
        (queryTriggers || !c.TriggerFlag) && c.EnabledCalled && c.IsLive && (queryMask & (1 << c.GameObject.Layer)) != 0;

    private static Vector3 CheckRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        CheckFinite(origin, "ray origin", null);
        CheckFinite(direction, "ray direction", null);
        var length = direction.Length();
        // Dividing by a length near zero would give a meaningless direction. For (0, 3, 4) the
        // length is 5 and the result (0, 0.6, 0.8).
        if (!(length > 1e-12f))
        {
            throw new ArgumentException("a ray needs a direction that is not zero", nameof(direction));
        }

        // NaN is refused here as well, while positive infinity, the default, passes.
        if (!(maxDistance >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "a ray's length must be zero or more");
        }

        return direction / length;
    }

    /// <summary>
    /// Holds only a reference to the list, so what the tree adds through the struct lands in the
    /// caller's list.
    /// </summary>
    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
