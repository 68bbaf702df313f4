/*
 * Offers content tests one target for numbers, an enum, vectors, object, prefab and asset
 * references, and collections that start empty rather than null.
 */
using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

/// <summary>A behaviour with a field of every kind content can set.</summary>
public sealed class Unit : Behaviour
{
#pragma warning disable CS0649 // set by content
    /// <summary>
    /// Zero itself is refused: a bad value is reported as needing "a number above 0, up to 100".
    /// Code reads the private field through Speed.
    /// </summary>
    [Range(0, 100, MinExcluded = true)]
    private float speed;
#pragma warning restore CS0649

    [Range(0, 100)]
    public int chance;

    public Team team;
    public Vector2 v2;
    public Vector3 aim;
    public Vector4 v4;
    /// <summary>
    /// The default quaternion is all zeros, which is no rotation, hence the explicit start.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public string? label;
    public int? optional;
    public long big;
    public byte small;
    public double precise;
    public GameObject? partnerObject;
    public Transform? muzzle;
    public Unit? partner;
    public GameObject? spawn;
    public Unit? spawnUnit;
    public Tuning? tuning;
    public List<Wave> waves = new();
    public Slot[] slots = [];
    [Range(-ContentLimits.World, ContentLimits.World)]
    public List<Vector3> path = new();

    [NonSerialized]
    public int runtime;

    public float Speed => speed;

    public bool IsReady { get; private set; }
}
