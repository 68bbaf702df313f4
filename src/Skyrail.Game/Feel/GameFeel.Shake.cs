using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Feel;

public sealed partial class GameFeel
{
    [NonSerialized]
    private float shakeLeft;
    [NonSerialized]
    private float shakeTime;
    [NonSerialized]
    private float shakeStrength;
    [NonSerialized]
    private Camera? shaken;

    /// <summary>The view's offset this frame, in metres (zero when still).</summary>
    public Vector3 ShakeOffset => shaken.IsPresent() ? shaken.ShakeOffset : Vector3.Zero;

    public bool IsShaking => shakeLeft > 0;

    private bool ShakeAllowed => Engine.Settings.GetInt(CameraShakeSetting, 1) != 0;

    // A stronger or longer shake takes over; a weaker one arriving during a shake leaves it as it is.
    private void StartShake(float strength, float time)
    {
        if (!ShakeAllowed || strength <= 0 || time <= 0)
        {
            return;
        }

        var now = shakeLeft > 0 ? shakeStrength * (shakeLeft / shakeTime) : 0f;
        if (strength >= now)
        {
            (shakeStrength, shakeTime, shakeLeft) = (strength, time, time);
        }
    }

    // The offset fades to nothing over the shake; it is drawn only, and a setting turned off mid-shake stops it.
    private void UpdateShake()
    {
        if (shakeLeft <= 0)
        {
            return;
        }

        shakeLeft -= Engine.Time.DeltaTime;
        var camera = Engine.Rendering.MainCamera;
        if (shakeLeft <= 0 || !ShakeAllowed || camera.IsAbsent())
        {
            EndShake();
            return;
        }

        if (shaken != camera)
        {
            // Another main camera took over: the old one is left still, the shake goes on in the new one.
            var left = shakeLeft;
            EndShake();
            shakeLeft = left;
        }

        shaken = camera;
        var fade = shakeLeft / shakeTime;
        var t = Engine.Time.TimeSinceStart;
        // Two sines of unrelated rates, scaled so the offset never passes the strength.
        var wobble = new Vector2(MathF.Sin(t * 53f), MathF.Sin((t * 71f) + 1.3f)) * 0.7071f;
        var transform = camera.Transform;
        camera.ShakeOffset = ((transform.Right * wobble.X) + (transform.Up * wobble.Y)) * (shakeStrength * fade);
    }

    private void EndShake()
    {
        shakeLeft = 0;
        if (shaken.IsPresent())
        {
            shaken.ShakeOffset = Vector3.Zero;
        }

        shaken = null;
    }

    private bool NearCraft(Vector3 at)
    {
        var craft = LevelManager.Instance is { } level && level.IsPresent() ? level.MyPlayer : null;
        return craft.IsPresent() && Vector3.Distance(craft.Transform.Position, at) <= fallShakeDistance;
    }
}
