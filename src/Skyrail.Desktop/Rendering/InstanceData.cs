using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// One drawn mesh as the GPU reads it: the model matrix in System.Numerics memory order (which GLSL reads
/// as the column-vector matrix), then the material's colour and emission.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;

    public const int Size = 96;
}
