using System.Numerics;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Which GPU mesh draws a renderer, and how that unit mesh is scaled to the renderer's size. Box, sphere,
/// cylinder and plane scale freely; a capsule's round ends must not stretch, so capsules of different
/// proportions get their own meshes, one per step of <see cref="CapsuleStep"/> diameters of height.
/// Round meshes also come coarse and rough (<see cref="AtDetail"/>), for when they are small on screen.
/// </summary>
internal sealed class MeshCatalog
{
    public const int Box = 0;
    public const int Sphere = 1;
    public const int Cylinder = 2;
    public const int Plane = 3;
    public const int CoarseSphere = 4;
    public const int CoarseCylinder = 5;
    public const int RoughSphere = 6;
    public const int RoughCylinder = 7;
    public const int FirstCapsule = 8;
    public const float CapsuleStep = 0.125f;
    public const int CapsuleVariants = 128;
    public const int FirstCoarseCapsule = FirstCapsule + CapsuleVariants;
    public const int FirstRoughCapsule = FirstCoarseCapsule + CapsuleVariants;

    /// <summary>Highest mesh index plus one.</summary>
    public const int Count = FirstRoughCapsule + CapsuleVariants;

    /// <summary>The coarse version of a fine round mesh, scaled the same; other meshes are their own.</summary>
    public static int Coarse(int mesh) => AtDetail(mesh, MeshDetail.Coarse);

    /// <summary>The version of a fine round mesh at <paramref name="detail"/>, scaled the same; other meshes are their own.</summary>
    public static int AtDetail(int mesh, MeshDetail detail) => (mesh, detail) switch
    {
        (_, MeshDetail.Fine) => mesh,
        (Sphere, MeshDetail.Coarse) => CoarseSphere,
        (Sphere, MeshDetail.Rough) => RoughSphere,
        (Cylinder, MeshDetail.Coarse) => CoarseCylinder,
        (Cylinder, MeshDetail.Rough) => RoughCylinder,
        (_, MeshDetail.Coarse) when IsFineCapsule(mesh) => mesh + CapsuleVariants,
        (_, MeshDetail.Rough) when IsFineCapsule(mesh) => mesh + (2 * CapsuleVariants),
        _ => mesh,
    };

    private static bool IsFineCapsule(int mesh) => mesh is >= FirstCapsule and < FirstCoarseCapsule;

    /// <summary>The (fine) mesh index for a primitive of a size, or -1 when it has no area to draw.</summary>
    public static int Resolve(PrimitiveMesh kind, Vector3 size, out Vector3 scale)
    {
        scale = size;
        switch (kind)
        {
            case PrimitiveMesh.Box:
                return size.X > 0 && size.Y > 0 && size.Z > 0 ? Box : -1;
            case PrimitiveMesh.Sphere:
                return size.X > 0 && size.Y > 0 && size.Z > 0 ? Sphere : -1;
            case PrimitiveMesh.Cylinder:
                return size.X > 0 && size.Y > 0 && size.Z > 0 ? Cylinder : -1;
            case PrimitiveMesh.Plane:
                scale = new Vector3(size.X, 1f, size.Z);
                return size.X > 0 && size.Z > 0 ? Plane : -1;
            case PrimitiveMesh.Capsule:
            {
                if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
                {
                    return -1;
                }

                // Height in diameters: a capsule is never shorter than its width.
                float diameter = MathF.Max(size.X, size.Z);
                float heightInDiameters = MathF.Max(size.Y / diameter, 1f);
                int variant = Math.Clamp((int)MathF.Round((heightInDiameters - 1f) / CapsuleStep), 0, CapsuleVariants - 1);
                float meshHeight = CapsuleHeight(variant);
                scale = new Vector3(size.X, MathF.Max(size.Y, diameter) / meshHeight, size.Z);
                return FirstCapsule + variant;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a primitive mesh");
        }
    }

    private static float CapsuleHeight(int variant) => 1f + variant * CapsuleStep;

    public static MeshData Build(int index) => index switch
    {
        Box => PrimitiveMeshBuilder.Box(),
        Sphere => PrimitiveMeshBuilder.Sphere(),
        Cylinder => PrimitiveMeshBuilder.Cylinder(),
        Plane => PrimitiveMeshBuilder.Plane(),
        CoarseSphere => PrimitiveMeshBuilder.Sphere(PrimitiveMeshBuilder.Coarse),
        CoarseCylinder => PrimitiveMeshBuilder.Cylinder(PrimitiveMeshBuilder.Coarse),
        >= FirstCapsule and < FirstCoarseCapsule => PrimitiveMeshBuilder.Capsule(CapsuleHeight(index - FirstCapsule)),
        RoughSphere => PrimitiveMeshBuilder.Sphere(PrimitiveMeshBuilder.Rough),
        RoughCylinder => PrimitiveMeshBuilder.Cylinder(PrimitiveMeshBuilder.Rough),
        >= FirstCoarseCapsule and < FirstRoughCapsule => PrimitiveMeshBuilder.Capsule(CapsuleHeight(index - FirstCoarseCapsule), PrimitiveMeshBuilder.Coarse),
        >= FirstRoughCapsule and < Count => PrimitiveMeshBuilder.Capsule(CapsuleHeight(index - FirstRoughCapsule), PrimitiveMeshBuilder.Rough),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "no such mesh"),
    };
}
