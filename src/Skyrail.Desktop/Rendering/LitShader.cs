/*
 * Compiles four shader programs up front and binds the right one for each kind of draw. Control
 * runs Use, then the draws, then End: Use binds a variant, sends it the frame's camera, light and
 * fog values, and remembers it so that SetSingle knows which locations to write. Instanced draws
 * skip SetSingle and read model and colours from vertex attributes, at the locations published in
 * Attributes.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The compiled variants of the lit shader (instanced or single draw, smooth or flat faces) and their cached
/// locations. All variants bind the same attribute locations, so a mesh's vertex array serves every variant.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Indexed by two bits, 1 for instanced and 2 for flat: 0 is single smooth, 1 instanced smooth,
    /// 2 single flat, 3 instanced flat.
    /// </summary>
    private readonly Program[] programs = new Program[4];
    private Program? current;

    public LitShader()
    {
        for (var i = 0; i < programs.Length; i++)
        {
            programs[i] = new Program(instanced: (i & 1) != 0, flat: (i & 2) != 0);
        }

        var reference = programs[1].Shader;
        Attributes = new InstanceAttributes(
            (uint)Raylib.GetShaderLocationAttrib(reference, "instanceModel"),
            (uint)Raylib.GetShaderLocationAttrib(reference, "instanceColor"),
            (uint)Raylib.GetShaderLocationAttrib(reference, "instanceEmission"));
        // Odd indices are the instanced variants, so this compares 3 with 1. GpuMesh records the
        // locations only when its buffer grows, so a variant that placed them elsewhere would read
        // the wrong bytes.
        for (var i = 3; i < programs.Length; i += 2)
        {
            var other = new InstanceAttributes(
                (uint)Raylib.GetShaderLocationAttrib(programs[i].Shader, "instanceModel"),
                (uint)Raylib.GetShaderLocationAttrib(programs[i].Shader, "instanceColor"),
                (uint)Raylib.GetShaderLocationAttrib(programs[i].Shader, "instanceEmission"));
            if (other != Attributes)
            {
                throw new InvalidOperationException("the instanced shader variants disagree on attribute locations");
            }
        }
    }

    public InstanceAttributes Attributes { get; }

    /// <summary>Binds a variant and sets the frame's uniforms on it.</summary>
    public void Use(bool instanced, bool flat, in FrameParameters frame)
    {
        // Uniform values belong to a program, not to the context, so the frame's values are sent
        // again on each switch of variant.
        var p = programs[(instanced ? 1 : 0) | (flat ? 2 : 0)];
        current = p;
        Rlgl.EnableShader(p.Shader.Id);
        // Our matrices are row-vector (System.Numerics); the GL side multiplies column vectors.
        Rlgl.SetUniformMatrix(p.ViewProjection, Matrix4x4.Transpose(frame.ViewProjection));
        SetVec3(p.SunDirection, frame.SunDirection);
        SetVec3(p.SunColor, frame.SunColor);
        SetVec3(p.AmbientSky, frame.AmbientSky);
        SetVec3(p.AmbientGround, frame.AmbientGround);
        SetVec3(p.CameraPosition, frame.CameraPosition);
        SetVec3(p.CameraForward, frame.CameraForward);
        SetVec3(p.FogColor, frame.FogColor);
        var fog = new Vector2(frame.FogStart, frame.FogEnd);
        Rlgl.SetUniform(p.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Sets one object's model and material on the single-draw variant in use.</summary>
    public void SetSingle(in InstanceData instance)
    {
        // Needs a prior Use with instanced false; before the first Use, or after End, this throws.
        var p = current ?? throw new InvalidOperationException("no shader variant is in use");
        // Transposed like the view-projection, whereas the instanced path copies the matrix bytes
        // as they lie in InstanceData.
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(instance.Model));
        // Copied to locals because the address of a field behind an in parameter cannot be taken
        // without pinning it.
        var color = instance.Color;
        var emission = instance.Emission;
        Rlgl.SetUniform(p.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Emission, &emission, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void End()
    {
        current = null;
        Rlgl.DisableShader();
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        foreach (var p in programs)
        {
            Raylib.UnloadShader(p.Shader);
        }
    }

    /// <summary>
    /// Vertex attribute locations of the instanced variants; Model is the first of the four that
    /// the matrix spans. Being a record, it compares by value, which the constructor's check relies
    /// on.
    /// </summary>
    internal readonly record struct InstanceAttributes(uint Model, uint Color, uint Emission);

    private sealed class Program
    {
        public Program(bool instanced, bool flat)
        {
            Shader = Raylib.LoadShaderFromMemory(
                ShaderSource.Build(ShaderSource.Vertex, instanced, flat),
                ShaderSource.Build(ShaderSource.Fragment, instanced, flat));
            if (!Raylib.IsShaderValid(Shader))
            {
                throw new InvalidOperationException("the lit shader did not compile on this OpenGL; see the warnings above");
            }

            ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
            SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            CameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
            CameraForward = Raylib.GetShaderLocation(Shader, "cameraForward");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            // The same three names are vertex attributes in the instanced variants, where the
            // outer constructor looks them up. Where a name is no uniform the location is -1, and
            // OpenGL ignores writes to it.
            Model = Raylib.GetShaderLocation(Shader, "instanceModel");
            Color = Raylib.GetShaderLocation(Shader, "instanceColor");
            Emission = Raylib.GetShaderLocation(Shader, "instanceEmission");
        }

        public Shader Shader { get; }

        public int ViewProjection { get; }

        public int SunDirection { get; }

        public int SunColor { get; }

        public int AmbientSky { get; }

        public int AmbientGround { get; }

        public int CameraPosition { get; }

        public int CameraForward { get; }

        public int FogColor { get; }

        public int FogRange { get; }

        public int Model { get; }

        public int Color { get; }

        public int Emission { get; }
    }
}
