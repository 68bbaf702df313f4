using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Designer;

/// <summary>Moves the object at a constant velocity along its own axes (a showcase camera's dolly).</summary>
public sealed class ShowCase_Cam_Mov : Behaviour, IUpdate
{
    /// <summary>Units per second along the object's own x, y and z.</summary>
    [Range(-ContentLimits.Speed, ContentLimits.Speed)]
    public Vector3 axis;

    public void Update() => Transform.Translate(axis * Engine.Time.DeltaTime, Space.Self);
}
