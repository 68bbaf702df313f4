using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Destruction;

/// <summary>One flying part of a broken <see cref="Destructible"/>, with what its fade needs, gathered at the break.</summary>
internal readonly record struct Chunk(GameObject Object, RigidBody? Body, Collider[] Colliders, Vector3 Scale);
