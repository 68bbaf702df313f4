using System.Numerics;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Unit primitives centred on the origin: each fits the box from -0.5 to 0.5 on every axis it spans,
/// so a renderer's size scales it to its bounds. The plane lies in XZ facing +y.
/// </summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>Segments around and rings from pole to pole of round shapes seen up close.</summary>
    public static readonly Tessellation Fine = new(24, 12);

    /// <summary>For round shapes small on screen: under half the triangles, which is what a software rasteriser pays for.</summary>
    public static readonly Tessellation Coarse = new(16, 8);

    /// <summary>For round shapes a few dozen pixels wide or less: a sixth of the fine triangles of a sphere.</summary>
    public static readonly Tessellation Rough = new(8, 6);

    /// <summary>
    /// The unit box as 8 corners and flat faces: each triangle's last vertex (OpenGL's provoking vertex) carries its
    /// face's normal, and a flat-shaded draw lights the whole face from it. A third of the vertices of 24 split corners.
    /// </summary>
    public static MeshData Box()
    {
        var positions = new Vector3[8];
        for (int c = 0; c < 8; c++)
        {
            positions[c] = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
        }

        // Each face: its normal, its corners in order around it, the last one being the face's own corner.
        // No corner is the own corner of two faces, so every corner holds at most one face's normal.
        ReadOnlySpan<(Vector3 Normal, int A, int B, int C, int Own)> faces =
        [
            (Vector3.UnitX, 3, 7, 5, 1),
            (-Vector3.UnitX, 4, 0, 2, 6),
            (Vector3.UnitY, 2, 6, 7, 3),
            (-Vector3.UnitY, 0, 1, 5, 4),
            (Vector3.UnitZ, 7, 6, 4, 5),
            (-Vector3.UnitZ, 0, 1, 3, 2),
        ];
        var normals = new Vector3[8];
        var indices = new List<ushort>(36);
        foreach (var (normal, a, b, c, own) in faces)
        {
            normals[own] = normal;
            AddFacing(positions, indices, normal, a, b, own);
            AddFacing(positions, indices, normal, b, c, own);
        }

        // The two corners that are no face's own take any normal; they never light a face.
        normals[0] = -Vector3.UnitY;
        normals[7] = Vector3.UnitY;
        return new MeshData(positions, normals, [.. indices], flat: true);
    }

    // Adds the triangle (a, b, last) wound so its right-hand normal points along the face normal; last stays last.
    private static void AddFacing(Vector3[] positions, List<ushort> indices, Vector3 normal, int a, int b, int last)
    {
        var cross = Vector3.Cross(positions[b] - positions[a], positions[last] - positions[a]);
        if (Vector3.Dot(cross, normal) < 0)
        {
            (a, b) = (b, a);
        }

        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)last);
    }

    public static MeshData Plane()
    {
        Vector3[] positions =
        [
            new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f),
        ];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        return new MeshData(positions, normals, indices);
    }

    public static MeshData Sphere() => Sphere(Fine);

    public static MeshData Sphere(Tessellation t)
    {
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= t.Rings; i++)
        {
            float theta = MathF.PI * i / t.Rings;
            profile.Add(new ProfilePoint(0.5f * MathF.Sin(theta), 0.5f * MathF.Cos(theta), MathF.Sin(theta), MathF.Cos(theta)));
        }

        return Lathe(profile, t.Segments);
    }

    public static MeshData Cylinder() => Cylinder(Fine);

    public static MeshData Cylinder(Tessellation t)
    {
        // Rim points are doubled so the caps and the side keep hard edges.
        ProfilePoint[] profile =
        [
            new(0, 0.5f, 0, 1), new(0.5f, 0.5f, 0, 1),
            new(0.5f, 0.5f, 1, 0), new(0.5f, -0.5f, 1, 0),
            new(0.5f, -0.5f, 0, -1), new(0, -0.5f, 0, -1),
        ];
        return Lathe(profile, t.Segments);
    }

    /// <summary>A capsule of diameter 1 and total height <paramref name="height"/> (at least 1) along y.</summary>
    public static MeshData Capsule(float height) => Capsule(height, Fine);

    public static MeshData Capsule(float height, Tessellation t)
    {
        float half = MathF.Max(height, 1f) * 0.5f - 0.5f;
        var profile = new List<ProfilePoint>();
        int halfRings = Math.Max(1, t.Rings / 2);
        for (int i = 0; i <= halfRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / halfRings;
            profile.Add(new ProfilePoint(0.5f * MathF.Sin(theta), half + 0.5f * MathF.Cos(theta), MathF.Sin(theta), MathF.Cos(theta)));
        }

        for (int i = 0; i <= halfRings; i++)
        {
            float theta = MathF.PI * 0.5f * (1 + (float)i / halfRings);
            profile.Add(new ProfilePoint(0.5f * MathF.Sin(theta), -half + 0.5f * MathF.Cos(theta), MathF.Sin(theta), MathF.Cos(theta)));
        }

        return Lathe(profile, t.Segments);
    }

    /// <summary>Revolves a top-to-bottom profile around y, dropping triangles of no area (poles, doubled rims).</summary>
    private static MeshData Lathe(IReadOnlyList<ProfilePoint> profile, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var p in profile)
        {
            for (int j = 0; j < segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                float cos = MathF.Cos(phi);
                float sin = MathF.Sin(phi);
                positions.Add(new Vector3(p.Radius * cos, p.Y, p.Radius * sin));
                normals.Add(Vector3.Normalize(new Vector3(p.NormalRadial * cos, p.NormalY, p.NormalRadial * sin)));
            }
        }

        var indices = new List<ushort>();
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = k * segments + j;
                int b = (k + 1) * segments + j;
                int c = (k + 1) * segments + (j + 1) % segments;
                int d = k * segments + (j + 1) % segments;
                AddOutward(positions, normals, indices, a, b, c);
                AddOutward(positions, normals, indices, a, c, d);
            }
        }

        return new MeshData([.. positions], [.. normals], [.. indices]);
    }

    private static void AddOutward(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (cross.LengthSquared() < 1e-10f)
        {
            return;
        }

        if (Vector3.Dot(cross, normals[a] + normals[b] + normals[c]) < 0)
        {
            (b, c) = (c, b);
        }

        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    internal readonly record struct Tessellation(int Segments, int Rings);

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);
}
