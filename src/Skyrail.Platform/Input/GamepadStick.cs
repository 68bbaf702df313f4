using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>How far a stick moves the reticle in a frame: a round dead zone, then the rest of the travel scaled to full speed.</summary>
public static class GamepadStick
{
    /// <param name="stick">The stick, each axis −1 to 1 (+Y up); a tilt past the rim counts as the rim.</param>
    /// <param name="deadZone">The tilt (0 to below 1) under which the stick counts as centred.</param>
    /// <param name="speed">Pixels per second at full tilt.</param>
    /// <param name="deltaTime">Seconds this frame.</param>
    public static Vector2 ReticleStep(Vector2 stick, float deadZone, float speed, float deltaTime)
    {
        var tilt = stick.Length();
        if (!float.IsFinite(tilt) || tilt <= deadZone || tilt <= 0f || deadZone >= 1f)
        {
            return Vector2.Zero;
        }

        var direction = stick / tilt;
        var amount = (Math.Min(tilt, 1f) - deadZone) / (1f - deadZone);
        return direction * (amount * speed * deltaTime);
    }
}
