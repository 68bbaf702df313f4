using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// A per-frame update that only runs in frames where what it reads of its object's rigid body may have changed: the
/// body was awake in one of the frame's physics steps (going in or coming out), or code changed its motion (kinematic
/// flag, velocity, a push, entering or leaving the world) since the component's last update, or the component asked
/// for its next update itself (<see cref="Behaviour.RequestUpdate"/>). It keeps its place in the frame's update order.
/// </summary>
/// <remarks>
/// For checks that read the body's velocity each frame and do nothing when it stays the same: a building of
/// thousands of resting pieces then costs what moves, not what stands.
/// </remarks>
public interface IMotionUpdate : IUpdate
{
}
