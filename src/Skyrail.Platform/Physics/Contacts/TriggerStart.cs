using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>A trigger overlap that started during the step, waiting to be delivered after it.</summary>
internal readonly record struct TriggerStart(Collider A, Collider B, GameObject BodyA, GameObject BodyB, (long, long) Key);
