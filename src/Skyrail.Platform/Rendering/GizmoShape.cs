using System.Numerics;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// One recorded designer drawing: a line from <see cref="A"/> to <see cref="B"/>, or a shape centred on
/// <see cref="A"/> (a box's size in <see cref="B"/>), or a label at <see cref="A"/> raised <see cref="B"/>.Y
/// pixels on screen, <see cref="Radius"/> pixels high.
/// </summary>
public readonly record struct GizmoShape(GizmoKind Kind, Vector3 A, Vector3 B, float Radius, Color Color, string? Text = null);
