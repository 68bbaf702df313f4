using System.Numerics;

namespace Skyrail.Platform.Physics;

/// <summary>
/// One point of a solid contact, in world space. <see cref="Normal"/> points from the other collider
/// towards the one that receives the notification (up, for a box landing on the ground).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
