namespace Skyrail.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over the next step: velocity changes by force / mass × step time.</summary>
    Force = 0,

    /// <summary>At once: velocity changes by force / mass.</summary>
    Impulse = 1,

    /// <summary>Over the next step, mass ignored: velocity changes by force × step time.</summary>
    Acceleration = 2,

    /// <summary>At once, mass ignored: velocity changes by force.</summary>
    VelocityChange = 3,
}
