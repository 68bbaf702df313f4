/*
 * Selects how a GizmoShape's A, B, Radius and Text are read.
 */
namespace Skyrail.Platform.Rendering;

public enum GizmoKind
{
    Line = 0,
    Sphere = 1,
    WireSphere = 2,
    WireBox = 3,
    Label = 4,
}
