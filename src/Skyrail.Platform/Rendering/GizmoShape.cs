using System.Numerics;

namespace Skyrail.Platform.Rendering;

/// <summary>One recorded designer drawing: a line from <see cref="A"/> to <see cref="B"/>, or a shape centred on <see cref="A"/> (box size in <see cref="B"/>).</summary>
public readonly record struct GizmoShape(GizmoKind Kind, Vector3 A, Vector3 B, float Radius, Color Color);
