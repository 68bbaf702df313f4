/*
 * Keeps one mesh on the GPU and draws it either once or many times over in a single call. The
 * constructor uploads the geometry; the first instanced draw creates the per-instance buffer and
 * wires it into the mesh's vertex array, and later draws refill it. Neither draw method binds a
 * shader, so the caller must have a matching lit shader variant in use.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>A primitive uploaded to the GPU with its own instance buffer attached to its vertex array.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private Mesh mesh;
    private uint instanceBuffer;
    private int capacity;

    public GpuMesh(MeshData data)
    {
        Flat = data.Flat;
        mesh = Upload(data);
    }

    /// <summary>A raylib mesh of <paramref name="data"/>, sent to the GPU (positions, normals, indices; no texture coordinates).</summary>
    public static Mesh Upload(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<float>().Clear();
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        // Writes the GPU ids into the struct, so a copy of it taken before this call would have no
        // vertex array to draw.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public int IndexCount => mesh.TriangleCount * 3;

    public bool Flat { get; }

    /// <summary>Uploads the instances and draws them in one call; the buffer grows by doubling and is then reused.</summary>
    public void DrawInstanced(ReadOnlySpan<InstanceData> instances, in LitShader.InstanceAttributes attributes)
    {
        if (instances.Length == 0)
        {
            return;
        }

        // Bound before Grow, since the attribute set-up there is recorded in whichever vertex
        // array is current.
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (instances.Length > capacity)
        {
            Grow(instances.Length, attributes);
        }

        fixed (InstanceData* data = instances)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, instances.Length * InstanceData.Size, 0);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws one mesh with the model and colours already set as uniforms.</summary>
    public void DrawSingle()
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Replaces the buffer without copying, as DrawInstanced refills it at once. A first draw of 10
    /// instances gets room for 64; 65 then gives 128, and a jump to 500 gives exactly 500.
    /// </summary>
    private void Grow(int needed, in LitShader.InstanceAttributes attributes)
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        capacity = Math.Max(needed, Math.Max(64, capacity * 2));
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
        // A mat4 attribute takes four consecutive locations, one vec4 each, at offsets 0, 16, 32
        // and 48; colour and emission follow at 64 and 80, filling the 96 bytes of InstanceData.
        for (uint column = 0; column < 4; column++)
        {
            Bind(attributes.Model + column, (int)column * 16);
        }

        Bind(attributes.Color, 64);
        Bind(attributes.Emission, 80);
        Rlgl.DisableVertexBuffer();
    }

    private static void Bind(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.Size, offset);
        // Divisor 1 advances the attribute once per instance instead of once per vertex.
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBuffer = 0;
        }

        if (mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(mesh);
            mesh = default;
        }
    }
}
