using Jitter2.Collision.Shapes;

namespace Skyrail.Platform.Physics;

/// <summary>Two shapes near each other, one a trigger, handed over by the broad phase for an exact test after the step.</summary>
internal readonly record struct TriggerCandidate(RigidBodyShape A, RigidBodyShape B);
