using System.Numerics;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// The editor's free camera: it looks at a target from a yaw, a pitch and a distance. Orbit turns it about the
/// target, pan moves the target across the view, zoom brings it nearer, and flying moves the target along the ground
/// (WASD) and up or down (E, Q).
/// </summary>
public sealed class EditorCamera
{
    public Vector3 Target { get; set; }

    /// <summary>Degrees about the vertical; 0 looks along +z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees down from the horizon, from -10 to 89.</summary>
    public float Pitch { get; set; } = 35;

    public float Distance { get; set; } = 45;

    public Vector3 Direction
    {
        get
        {
            var yaw = Yaw * MathF.PI / 180;
            var pitch = Pitch * MathF.PI / 180;
            return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }
    }

    public Vector3 Position => Target - (Direction * Distance);

    public Quaternion Rotation => MathEx.LookRotation(Direction, Vector3.UnitY);

    /// <summary>Looks at the start of a path from behind it, toward its second point.</summary>
    public void Frame(IReadOnlyList<Vector3> path)
    {
        if (path.Count == 0)
        {
            Target = Vector3.Zero;
            return;
        }

        Target = path.Count > 1 ? (path[0] + path[1]) / 2 : path[0];
        if (path.Count > 1 && (path[1] - path[0]) is var d && (d.X != 0 || d.Z != 0))
        {
            Yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
        }

        Distance = 45;
        Pitch = 35;
    }

    public void Orbit(Vector2 pixels)
    {
        Yaw += pixels.X * 0.3f;
        Pitch = Math.Clamp(Pitch + (pixels.Y * 0.3f), -10, 89);
    }

    public void Pan(Vector2 pixels)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Direction));
        var up = Vector3.Cross(Direction, right);
        var scale = Distance * 0.0015f;
        Target += ((right * -pixels.X) + (up * pixels.Y)) * scale;
    }

    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.88f, steps), 2, 2000);

    /// <summary>Flies by <paramref name="move"/>: x to the right, y up, z ahead along the ground, in metres.</summary>
    public void Fly(Vector3 move)
    {
        var ahead = Vector3.Normalize(Direction with { Y = 0 } + new Vector3(0, 0, 1e-6f));
        var right = new Vector3(ahead.Z, 0, -ahead.X);
        Target += (right * move.X) + (Vector3.UnitY * move.Y) + (ahead * move.Z);
    }
}
