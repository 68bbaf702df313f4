using System.Numerics;

namespace Skyrail.Platform.Mathematics;

/// <summary>
/// Rotation helpers in the engine's convention: +y up, a look rotation turns local +z to the forward
/// direction, Euler angles are degrees (x pitch, y yaw, z roll) applied roll, then pitch, then yaw.
/// </summary>
public static class MathEx
{
    public const float NormalizeEpsilon = 1e-5f;

    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is shorter than 0.00001.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// The rotation that turns +z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.
    /// A zero forward gives identity; a forward along up falls back to a turn about the x axis.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = SafeNormalize(forward);
        if (z == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var x = SafeNormalize(Vector3.Cross(up, z));
        if (x == Vector3.Zero)
        {
            // Looking straight along up: any right will do; keep it stable.
            return Quaternion.Normalize(FromToRotation(Vector3.UnitZ, z));
        }

        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = SafeNormalize(from);
        var b = SafeNormalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            var axis = SafeNormalize(Vector3.Cross(Vector3.UnitX, a));
            if (axis == Vector3.Zero)
            {
                axis = SafeNormalize(Vector3.Cross(Vector3.UnitY, a));
            }

            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + dot));
    }

    /// <summary>Normalised linear interpolation of unit rotations, along the shorter arc; t is clamped to [0, 1].</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(a, b) < 0)
        {
            b = Quaternion.Negate(b);
        }

        var q = new Quaternion(
            a.X + ((b.X - a.X) * t),
            a.Y + ((b.Y - a.Y) * t),
            a.Z + ((b.Z - a.Z) * t),
            a.W + ((b.W - a.W) * t));
        return Quaternion.Normalize(q);
    }

    /// <summary>Degrees (x pitch, y yaw, z roll), each in [0, 360); applied z, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEulerDegrees(float pitch, float yaw, float roll) => FromEulerDegrees(new Vector3(pitch, yaw, roll));

    /// <summary>The Euler angles of <paramref name="q"/> in degrees, each in [0, 360).</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rows of the rotation matrix of q; with R = Rz * Rx * Ry (row vectors), m32 = -sin(pitch).
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinPitch = Math.Clamp(-m.M32, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Gimbal lock: pitch ±90, the roll folds into the yaw.
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }

        return new Vector3(Wrap(pitch * RadToDeg), Wrap(yaw * RadToDeg), Wrap(roll * RadToDeg));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0)
        {
            r += 360f;
        }

        return r >= 360f ? 0f : r;
    }
}
