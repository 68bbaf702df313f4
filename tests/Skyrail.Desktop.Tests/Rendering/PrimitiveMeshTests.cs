/*
 * Checks the geometry that PrimitiveMeshBuilder generates: bounds, winding, normals and the data
 * needed for flat shading. Meshes lists shape names with heights, Build turns a name into a mesh,
 * and Triangle fetches the corners of one triangle for the tests that walk over faces. Solids are
 * centred on the origin, which several checks rely on to tell outward from inward.
 */
using System.Numerics;
using Skyrail.Desktop.Rendering;

namespace Skyrail.Desktop.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// The height is passed on for capsules only; for the other shapes it is 1 because the bounds
    /// test expects that extent in y.
    /// </summary>
    public static TheoryData<string, float> Meshes => new()
    {
        { "box", 1f },
        { "sphere", 1f },
        { "cylinder", 1f },
        { "capsule", 1f },
        { "capsule", 2f },
        { "capsule", 3.5f },
        { "coarse sphere", 1f },
        { "coarse cylinder", 1f },
        { "coarse capsule", 2.5f },
        { "rough sphere", 1f },
        { "rough cylinder", 1f },
        { "rough capsule", 1f },
        { "rough capsule", 3f },
    };

    /// <summary>
    /// The default arm builds the coarse capsule, so a new name needs an arm of its own above it or
    /// it would silently test that mesh.
    /// </summary>
    private static MeshData Build(string name, float height) => name switch
    {
        "box" => PrimitiveMeshBuilder.Box(),
        "sphere" => PrimitiveMeshBuilder.Sphere(),
        "cylinder" => PrimitiveMeshBuilder.Cylinder(),
        "capsule" => PrimitiveMeshBuilder.Capsule(height),
        "coarse sphere" => PrimitiveMeshBuilder.Sphere(PrimitiveMeshBuilder.Coarse),
        "coarse cylinder" => PrimitiveMeshBuilder.Cylinder(PrimitiveMeshBuilder.Coarse),
        "rough sphere" => PrimitiveMeshBuilder.Sphere(PrimitiveMeshBuilder.Rough),
        "rough cylinder" => PrimitiveMeshBuilder.Cylinder(PrimitiveMeshBuilder.Rough),
        "rough capsule" => PrimitiveMeshBuilder.Capsule(height, PrimitiveMeshBuilder.Rough),
        _ => PrimitiveMeshBuilder.Capsule(height, PrimitiveMeshBuilder.Coarse),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Solids_are_centred_and_fill_their_unit_bounds(string name, float height)
    {
        var mesh = Build(name, height);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        // Width and depth stay 1 at any height, while y spans half the height each way: a capsule
        // of 3.5 runs from -1.75 to 1.75.
        Assert.Equal(new Vector3(-0.5f, -height / 2, -0.5f), min, new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, height / 2, 0.5f), max, new VectorComparer(1e-4f));
    }

    // Culling and the engine-to-OpenGL flip both rely on every triangle winding outward.
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_winds_outward_and_has_area(string name, float height)
    {
        var mesh = Build(name, height);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            // The cross product's length is twice the triangle's area, and its direction follows
            // the order of the corners.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-6f, $"{name} triangle {t} has no area");
            // These solids are convex and centred on the origin, so the triangle's centroid, taken
            // as a vector, points outward; a positive dot product means the winding agrees.
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3) > 0, $"{name} triangle {t} faces inward");
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Round_shapes_have_unit_normals_pointing_away_from_their_axis(string name)
    {
        var mesh = Build(name, 2f);
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
            var p = mesh.Positions[i];
            // The nearest point on the shape's core: the origin for a sphere, and for a capsule of
            // height 2 and radius 0.5 the segment from y = -0.5 to 0.5. Measuring from there suits
            // both the caps and the straight side.
            var core = new Vector3(0, Math.Clamp(p.Y, name == "sphere" ? 0 : -0.5f, name == "sphere" ? 0 : 0.5f), 0);
            Assert.True(Vector3.Dot(mesh.Normals[i], p - core) > 0, $"{name} vertex {i}");
        }
    }

    // A flat-shaded face is lit by its last vertex alone; that vertex must carry the face's own normal.
    [Fact]
    public void Each_box_triangle_ends_on_a_corner_that_carries_its_face_normal()
    {
        var mesh = PrimitiveMeshBuilder.Box();
        Assert.True(mesh.Flat);
        // Eight vertices serve six faces, so corners are shared between faces while each holds a
        // single normal. The order of indices within a triangle therefore matters as much as its
        // winding.
        Assert.Equal(8, mesh.Positions.Length);
        Assert.Equal(12, mesh.TriangleCount);
        var faces = new HashSet<Vector3>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            var faceNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Offset 2 is the triangle's last index. Rotating a triangle's indices would keep its
            // winding but break this.
            Assert.Equal(faceNormal, mesh.Normals[mesh.Indices[t * 3 + 2]], new VectorComparer(1e-5f));
            faces.Add(faceNormal);
        }

        // The two triangles of a side add the same normal, so twelve triangles must reduce to six
        // directions.
        Assert.Equal(6, faces.Count);
    }

    [Fact]
    public void The_plane_lies_flat_and_faces_up()
    {
        var mesh = PrimitiveMeshBuilder.Plane();
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            // A positive y in the cross product means the triangle is wound to face up.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
    }

    /// <summary>
    /// Indices come in threes, so triangle t starts at t * 3; t must be below TriangleCount. The
    /// corners keep their stored order, on which the winding checks depend.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Triangle(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);
}
