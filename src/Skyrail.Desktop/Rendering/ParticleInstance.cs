using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyrail.Desktop.Rendering;

/// <summary>One particle as the GPU reads it: its world centre and size, then its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleInstance
{
    public Vector4 PositionSize;
    public Vector4 Color;

    public const int Size = 32;
}
