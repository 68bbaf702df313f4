/*
 * Holds one node of the object tree: the local pose and the parent link are the stored state, and
 * everything in world space is worked out from them on demand. A write goes down the tree:
 * Invalidate marks this node and its whole subtree stale. A read goes up: Refresh rebuilds a stale
 * node from its parent, which refreshes itself first. World-space setters convert into the
 * parent's space and store only local values. Code that changes a local field or the parent
 * directly must call Invalidate before the next world read, or the old cached values are returned.
 */
using System.Numerics;

namespace Skyrail.Platform.Scene;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived and cached.
/// Matrices follow System.Numerics' row-vector convention: world = scale * rotation * translation * parent.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Mirrors the parent's children list; AttachTo changes both sides together, since Refresh
    /// climbs through this field while Invalidate descends through the list.
    /// </summary>
    private Transform? parent;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Covers localToWorld and worldRotation together; the inverse matrix has its own flag because
    /// it is computed only when asked for.
    /// </summary>
    private bool dirty = true;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool inverseDirty = true;

    /// <summary>Grows whenever the world pose of this transform changes, also through an ancestor.</summary>
    public int PoseVersion { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The live list, not a copy: TemplatePools.Collect walks it backwards because LeaveRemovedTree
    /// removes entries during the walk.
    /// </summary>
    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length, because the matrix and the inverse rotations built from it rely
            // on that.
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.MathEx.ToEulerDegrees(localRotation);
        set => LocalRotation = Mathematics.MathEx.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // Kept until the pose changes: pieces under a standing building are placed through it every step.
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            // With a parent at (10, 0, 0) scaled by 2, the world position (14, 0, 0) is stored as
            // local (2, 0, 0).
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var world = Quaternion.Normalize(value);
            // Solves world = parent * local for local, the counterpart of the product in Refresh.
            localRotation = parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * world);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.MathEx.ToEulerDegrees(Rotation);
        set => Rotation = Mathematics.MathEx.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var world = Quaternion.Normalize(rotation);
        localRotation = parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * world);
        localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        // One call for both values, so the subtree is walked once and PoseVersion grows by one,
        // not two as with separate setters.
        Invalidate();
    }

    /// <summary>Moves by <paramref name="delta"/>, along the object's own axes for <see cref="Space.Self"/>.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The distance is in world units even for Space.Self, as TransformDirection leaves scale
        // out. An object turned 90 degrees about Y moves along world X for a delta of (0, 0, 1).
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>Rotates a direction into world space; scale is not applied.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child; SetParent
        // relies on that to refuse an object as its own parent.
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"{GameObject} cannot become a child of its own descendant {newParent.GameObject}.");
        }

        GameObject.Reparent(newParent, worldPositionStays);
    }

    internal void AttachTo(Transform? newParent, bool worldPositionStays)
    {
        // World values are read before the links change, because afterwards these getters would
        // work through the new parent. No cycle check happens here: a parent from this subtree
        // would make Invalidate recurse without end.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
                var parentScale = newParent.LossyScale;
                // Divides out the new parent's scale: world 6 under a parent of 2 becomes local 3.
                // An axis where the parent's scale is 0 takes the world value as it is, avoiding a
                // division by zero.
                localScale = new Vector3(
                    parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                    parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                    parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            }
        }

        Invalidate();
    }

    /// <summary>A pooled copy's transform handed out again: no parent, no children, the pose of a new transform.</summary>
    internal void ResetForReuse()
    {
        // The old parent's list is not touched here; LeaveRemovedTree has already taken a
        // collected copy out of it. PoseVersion keeps counting across lives.
        parent = null;
        children.Clear();
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        Invalidate();
    }

    /// <summary>A removed copy going to its pool leaves the removed tree it was part of.</summary>
    internal void LeaveRemovedTree()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Invalidate();
    }

    private void Invalidate()
    {
        // Nothing is compared, so assigning an equal value also raises the version.
        PoseVersion++;
        dirty = true;
        inverseDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Invalidate();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        // Row vectors apply the left factor first: with scale 2 and translation (5, 0, 0), the
        // point (1, 0, 0) lands at (7, 0, 0), where the reverse order would give (12, 0, 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Quaternion products apply the right factor first, the opposite of the matrices, so
            // the parent stands on the left here.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        dirty = false;
    }
}
