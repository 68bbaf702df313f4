using System.Numerics;

namespace Skyrail.Desktop.Rendering;

/// <summary>Triangle mesh in engine space; every triangle winds so that its right-hand normal points outward.</summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices, bool flat = false)
    {
        Flat = flat;
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Faces are lit from their last vertex alone (see <see cref="PrimitiveMeshBuilder.Box"/>).</summary>
    public bool Flat { get; }
}
