namespace Skyrail.Platform.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> draws, centred on the renderer's centre like the colliders:
/// each fills the renderer's size as its bounding box (capsule and cylinder along y, the plane in XZ facing +y).
/// </summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Capsule = 3,
    Plane = 4,
}
