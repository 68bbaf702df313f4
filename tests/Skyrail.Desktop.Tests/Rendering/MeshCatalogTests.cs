/*
 * Checks how MeshCatalog turns a primitive shape and its size into a mesh index plus a scale, and
 * how that index leads to less detailed versions of the same shape. Resolve gives the index and
 * scale, AtDetail and Coarse move between levels of detail, and Build produces the geometry for an
 * index. The cases follow that chain, ending with real vertices multiplied by the scale.
 */
using System.Numerics;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Tests.Rendering;

public class MeshCatalogTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box, 2f, 3f, 4f, MeshCatalog.Box, 2f, 3f, 4f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f, MeshCatalog.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f, MeshCatalog.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f, 20f, MeshCatalog.Plane, 10f, 1f, 20f)]
    // Capsules: the mesh keeps round ends, so its height in diameters picks the mesh and y scales by the diameter.
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f, MeshCatalog.FirstCapsule + 8, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 2f, 4f, 2f, MeshCatalog.FirstCapsule + 8, 2f, 2f, 2f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 1f, 1f, MeshCatalog.FirstCapsule, 1f, 1f, 1f)]
    // Shorter than wide: a ball of the capsule's width.
    [InlineData(PrimitiveMesh.Capsule, 2f, 1f, 2f, MeshCatalog.FirstCapsule, 2f, 2f, 2f)]
    public void A_primitive_of_a_size_maps_to_a_mesh_and_scale(PrimitiveMesh kind, float sx, float sy, float sz, int mesh, float x, float y, float z)
    {
        // For capsules the index depends on proportion and not on size: 1 by 2 and 2 by 4 both
        // give variant 8 and differ only in scale. A plane has no thickness, so its y of 0 becomes
        // a scale of 1.
        Assert.Equal(mesh, MeshCatalog.Resolve(kind, new Vector3(sx, sy, sz), out var scale));
        Assert.Equal(new Vector3(x, y, z), scale, new VectorComparer(1e-5f));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box, 0f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 0f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Plane, 0f, 5f, 5f)]
    public void A_shape_with_no_extent_draws_nothing(PrimitiveMesh kind, float sx, float sy, float sz) =>
        Assert.Equal(-1, MeshCatalog.Resolve(kind, new Vector3(sx, sy, sz), out _));

    /// <summary>
    /// A zero on an axis that matters yields -1, which is no mesh index, so callers must test for
    /// it before using the result.
    /// </summary>
    [Theory]
    [InlineData(MeshCatalog.Sphere, MeshCatalog.CoarseSphere, MeshCatalog.RoughSphere)]
    [InlineData(MeshCatalog.Cylinder, MeshCatalog.CoarseCylinder, MeshCatalog.RoughCylinder)]
    [InlineData(MeshCatalog.FirstCapsule, MeshCatalog.FirstCoarseCapsule, MeshCatalog.FirstRoughCapsule)]
    [InlineData(MeshCatalog.FirstCapsule + 8, MeshCatalog.FirstCoarseCapsule + 8, MeshCatalog.FirstRoughCapsule + 8)]
    [InlineData(MeshCatalog.FirstCapsule + MeshCatalog.CapsuleVariants - 1, MeshCatalog.FirstRoughCapsule - 1, MeshCatalog.Count - 1)]
    [InlineData(MeshCatalog.Box, MeshCatalog.Box, MeshCatalog.Box)]
    [InlineData(MeshCatalog.Plane, MeshCatalog.Plane, MeshCatalog.Plane)]
    public void Round_meshes_have_coarse_and_rough_twins_of_the_same_shape_with_fewer_triangles(int fine, int coarse, int rough)
    {
        // The cases with the last capsule variant pin the index layout: coarse capsules end right
        // before FirstRoughCapsule, and rough ones end at Count - 1. A change in CapsuleVariants
        // has to keep the three runs aligned.
        Assert.Equal((fine, coarse, rough), (MeshCatalog.AtDetail(fine, MeshDetail.Fine), MeshCatalog.AtDetail(fine, MeshDetail.Coarse), MeshCatalog.AtDetail(fine, MeshDetail.Rough)));
        Assert.Equal(coarse, MeshCatalog.Coarse(fine));
        var a = MeshCatalog.Build(fine);
        var b = MeshCatalog.Build(coarse);
        var c = MeshCatalog.Build(rough);
        // Equal extreme corners mean that a shape does not visibly grow or shrink when its detail
        // changes.
        Assert.Equal(a.Positions.Aggregate(Vector3.Max), b.Positions.Aggregate(Vector3.Max), new VectorComparer(1e-4f));
        Assert.Equal(a.Positions.Aggregate(Vector3.Max), c.Positions.Aggregate(Vector3.Max), new VectorComparer(1e-4f));
        Assert.Equal(a.Positions.Aggregate(Vector3.Min), c.Positions.Aggregate(Vector3.Min), new VectorComparer(1e-4f));
        // Box and plane are their own twins, so the demand for fewer triangles is waived for them.
        Assert.True(fine == coarse || (c.TriangleCount < b.TriangleCount && b.TriangleCount < a.TriangleCount));
    }

    [Fact]
    public void A_capsule_mesh_scaled_as_told_spans_the_renderers_height()
    {
        var size = new Vector3(0.6f, 2.3f, 0.6f);
        var index = MeshCatalog.Resolve(PrimitiveMesh.Capsule, size, out var scale);
        var mesh = MeshCatalog.Build(index);
        var top = mesh.Positions.Max(p => p.Y) * scale.Y;
        // The height is 2.3 / 0.6, about 3.83 diameters. Whichever variant is picked, its top
        // vertex times scale.Y must come to 1.15, half the height asked for.
        Assert.Equal(size.Y / 2, top, 3);
    }
}
