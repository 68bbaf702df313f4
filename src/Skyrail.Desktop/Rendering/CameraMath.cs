using System.Numerics;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Camera matrices in engine space, row-vector convention. The engine's camera looks along +z with +x on the
/// right, the reverse handedness of OpenGL's eye space; the projection takes +z as depth, so the flip happens
/// here once and the world is never mirrored. It also makes outward faces wind clockwise on screen, which is
/// why the renderer culls OpenGL's front faces.
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>
    /// Perspective with a vertical field of view and OpenGL's clip depth from -1 (near) to 1 (far), the picture moved
    /// up by <paramref name="lensShift"/> of its half-height (the camera's lens shift).
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far, float lensShift = 0f)
    {
        float t = 1f / MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, lensShift, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>
    /// The six planes bounding the view (left, right, bottom, top, near, far) as (normal, distance) with unit
    /// normals pointing inward: a point p is inside when dot(normal, p) + distance is at least 0 for all six.
    /// </summary>
    public static void FrustumPlanes(in Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(w + x);
        planes[1] = Normalize(w - x);
        planes[2] = Normalize(w + y);
        planes[3] = Normalize(w - y);
        planes[4] = Normalize(w + z);
        planes[5] = Normalize(w - z);
    }

    /// <summary>Where a world point lands in pixels from the bottom-left corner (z: clip depth, -1 near to 1 far).</summary>
    public static Vector3 ToScreen(in Matrix4x4 viewProjection, Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height, ndc.Z);
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }
}
