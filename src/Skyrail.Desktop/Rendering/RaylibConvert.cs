using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The one place engine values become raylib values. Raylib's space is right-handed and ours is not, so points
/// and directions flip z; a picture drawn through a camera converted the same way is not mirrored.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static RlColor ToRaylib(Platform.Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Camera3D ToRaylib(Vector3 position, Quaternion rotation, float verticalFovDegrees)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Raylib_cs.Camera3D(
            ToRaylib(position),
            ToRaylib(position + forward),
            ToRaylib(up),
            verticalFovDegrees,
            Raylib_cs.CameraProjection.Perspective);
    }

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
