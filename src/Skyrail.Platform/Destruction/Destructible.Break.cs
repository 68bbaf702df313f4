using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Destruction;

public sealed partial class Destructible
{
    // Below this a chunk counts as sitting on the point of the hit; it leaves straight up.
    private const float SamePlace = 1e-4f;

    // The share of the push the chunk farthest from the hit gets.
    private const float FarthestShare = 0.5f;

    // Grid boxes collide a little inside their looks, so neighbours start apart: touching faces would give the
    // first step a contact for every pair, and nudge the boxes apart besides.
    internal const float GridColliderShare = 0.96f;

    private void Break(Vector3 point, float radius)
    {
        state = DestructibleState.Broken;
        var made = split == DestructionSplit.Grid ? CutGrid() : ReleasePieces();
        HideWhole();
        chunks = made;
        Push(point, radius);
        life = StartRoutine(Life());
        var budget = ChunkBudget.Of(Engine);
        budget.Broke(this);
        if (maxLiveChunks > 0 && budget.LiveChunks > maxLiveChunks)
        {
            budget.Trim(maxLiveChunks, this);
        }
    }

    /// <summary>The object's own renderers and colliders go dark; in a grid split its children go with its box.</summary>
    private void HideWhole()
    {
        var list = GameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case MeshRenderer r:
                    r.Enabled = false;
                    break;
                case Collider c:
                    c.Enabled = false;
                    break;
            }
        }

        if (split == DestructionSplit.Grid)
        {
            for (var i = Transform.ChildCount - 1; i >= 0; i--)
            {
                Transform.GetChild(i).GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Boxes filling the object's box collider (its renderer's box when it has no box collider), each a root object
    /// with the renderer's materials, a box collider a little smaller than the cell and a dynamic body, placed and
    /// turned like its cell.
    /// </summary>
    private Chunk[] CutGrid()
    {
        var box = GetComponent<BoxCollider>();
        var renderer = GetComponent<MeshRenderer>();
        Vector3 center, size;
        if (box.IsPresent())
        {
            center = box.Center;
            size = box.Size;
        }
        else if (renderer.IsPresent())
        {
            center = renderer.Center;
            size = renderer.Size;
        }
        else
        {
            Engine.Log.Warning($"{this} has neither a box collider nor a renderer to cut into a grid; it breaks into nothing");
            return [];
        }

        var materials = renderer.IsPresent() ? renderer.Materials : [];
        var scale = Vector3.Abs(Transform.LossyScale);
        var cell = size / new Vector3(gridX, gridY, gridZ);
        var cellWorld = cell * scale;
        if (!(cellWorld.X > 0 && cellWorld.Y > 0 && cellWorld.Z > 0))
        {
            Engine.Log.Warning($"{this} has a flat box (size {size} at scale {scale}); it breaks into nothing");
            return [];
        }

        var rotation = Transform.Rotation;
        var corner = center - (size * 0.5f);
        var made = new Chunk[gridX * gridY * gridZ];
        var n = 0;
        for (var x = 0; x < gridX; x++)
        {
            for (var y = 0; y < gridY; y++)
            {
                for (var z = 0; z < gridZ; z++)
                {
                    var local = corner + (cell * new Vector3(x + 0.5f, y + 0.5f, z + 0.5f));
                    var obj = Engine.CreateObject($"{Name} chunk {n}");
                    obj.Layer = GameObject.Layer;
                    obj.Transform.SetPositionAndRotation(Transform.TransformPoint(local), rotation);
                    var look = obj.AddComponent<MeshRenderer>();
                    look.Mesh = PrimitiveMesh.Box;
                    look.Size = cellWorld;
                    look.Materials = materials;
                    var body = obj.AddComponent<RigidBody>();
                    body.Mass = chunkMass;
                    var collider = obj.AddComponent<BoxCollider>();
                    collider.Size = cellWorld * GridColliderShare;
                    made[n++] = new Chunk(obj, body, [collider], Vector3.One);
                }
            }
        }

        return made;
    }

    /// <summary>
    /// The active children, moved to the scene root where they are, each on a dynamic body of its own (a box collider
    /// the size of its renderer is added to a piece that has no collider).
    /// </summary>
    private Chunk[] ReleasePieces()
    {
        var pieces = new List<GameObject>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                pieces.Add(child);
            }
        }

        var made = new Chunk[pieces.Count];
        var colliders = new List<Collider>();
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            piece.Transform.SetParent(null, worldPositionStays: true);
            piece.GetComponentsInChildren(colliders);
            if (colliders.Count == 0 && piece.GetComponent<MeshRenderer>() is { } look)
            {
                var added = piece.AddComponent<BoxCollider>();
                added.Center = look.Center;
                added.Size = Vector3.Max(look.Size, new Vector3(0.01f));
                colliders.Add(added);
            }

            RigidBody? body = null;
            if (colliders.Count > 0)
            {
                body = piece.GetComponent<RigidBody>();
                if (body.IsAbsent())
                {
                    body = piece.AddComponent<RigidBody>();
                    body.Mass = chunkMass;
                }

                body.IsKinematic = false;
            }

            made[i] = new Chunk(piece, body, colliders.ToArray(), piece.Transform.LocalScale);
        }

        return made;
    }

    /// <summary>
    /// Sends every chunk straight away from <paramref name="point"/>: those within <paramref name="radius"/> at
    /// <see cref="PushSpeed"/>, the others slower the farther they are, the farthest at half of it; each tumbles
    /// about the level axis across its way.
    /// </summary>
    private void Push(Vector3 point, float radius)
    {
        var farthest = 0f;
        for (var i = 0; i < chunks.Length; i++)
        {
            farthest = MathF.Max(farthest, Vector3.Distance(CentreOf(chunks[i]), point));
        }

        for (var i = 0; i < chunks.Length; i++)
        {
            if (chunks[i].Body is not { } body)
            {
                continue;
            }

            var away = CentreOf(chunks[i]) - point;
            var distance = away.Length();
            var direction = distance > SamePlace ? away / distance : Vector3.UnitY;
            var share = distance <= radius || farthest <= radius
                ? 1f
                : 1f - ((1f - FarthestShare) * (distance - radius) / (farthest - radius));
            body.Velocity = direction * (pushSpeed * share);
            var axis = Vector3.Cross(Vector3.UnitY, direction);
            axis = axis.LengthSquared() > SamePlace ? Vector3.Normalize(axis) : Vector3.UnitX;
            body.AngularVelocity = axis * (spin * share);
        }
    }

    /// <summary>Where a chunk's mass sits: its body's colliders' centre, else its origin.</summary>
    private static Vector3 CentreOf(in Chunk chunk)
    {
        if (chunk.Colliders.Length == 0)
        {
            return chunk.Object.Transform.Position;
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < chunk.Colliders.Length; i++)
        {
            var c = chunk.Colliders[i];
            sum += c.Transform.TransformPoint(c.Center);
        }

        return sum / chunk.Colliders.Length;
    }
}
