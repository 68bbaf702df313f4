/*
 * Compiles GLSL programs on demand and feeds them the camera, sun, fog, flash and shadow values of
 * a frame. The constructor needs a live OpenGL context, because it compiles one instanced program
 * at once to learn the attribute locations. A draw then calls Use, which remembers the bound
 * program in a shared field, next SetSingle for each object when drawing without instancing, and
 * lastly End. Both Use and the constructor go through Get, which fills the program table and
 * rejects an instanced program whose attribute locations differ from the first one's.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The compiled variants of the lit shader (instanced or single draw, smooth or flat faces, with or without the sun's
/// shadow map) and their cached locations. A variant is compiled the first time it is used. All variants bind the
/// same attribute locations, so a mesh's vertex array serves every variant, and the shadow pass's shader too.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>The texture slot the shadow map is bound to while the scene is drawn.</summary>
    public const int ShadowSlot = 1;

    /// <summary>
    /// Two instancing choices times two face choices times the sampling modes. The table index uses
    /// the enum's numeric value, so ShadowSampling must stay numbered from 0 without gaps.
    /// </summary>
    private static readonly int Variants = 2 * 2 * (Enum.GetValues<ShadowSampling>().Length);

    /// <summary>
    /// Indexed by the bits Get computes; a null entry has not been compiled yet.
    /// </summary>
    private readonly Program?[] programs = new Program?[Variants];
    /// <summary>
    /// The program Use bound last, null outside a Use and End pair; SetSingle takes its uniform
    /// locations from here.
    /// </summary>
    private Program? current;

    public LitShader()
    {
        // This variant becomes entry 1, the reference that Get compares later instanced variants
        // with.
        var reference = Get(instanced: true, flat: false, ShadowSampling.None).Shader;
        Attributes = new InstanceAttributes(
            (uint)Raylib.GetShaderLocationAttrib(reference, "instanceModel"),
            (uint)Raylib.GetShaderLocationAttrib(reference, "instanceColor"),
            (uint)Raylib.GetShaderLocationAttrib(reference, "instanceEmission"));
    }

    public InstanceAttributes Attributes { get; }

    /// <summary>Binds a variant and sets the frame's uniforms on it.</summary>
    public void Use(bool instanced, bool flat, in FrameParameters frame, in ShadowBinding shadow = default)
    {
        // The first use of a combination compiles here, so it can stall the frame or throw.
        var p = Get(instanced, flat, shadow.Sampling);
        current = p;
        // Must come before the uniforms: OpenGL writes them to the bound program. Each program
        // keeps its own values, which is why the whole set is sent again for every variant.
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
        // Start and end travel as one vec2. The copy into a local gives the native call an address
        // to read from.
        var fog = new Vector2(frame.FogStart, frame.FogEnd);
        Rlgl.SetUniform(p.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        var flash = frame.FlashLight;
        Rlgl.SetUniform(p.FlashLight, &flash, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(p.FlashColor, frame.FlashColor);
        var time = frame.Time;
        Rlgl.SetUniform(p.PatternTime, &time, (int)ShaderUniformDataType.Float, 1);
        if (shadow.Sampling != ShadowSampling.None)
        {
            Rlgl.SetUniformMatrix(p.LightViewProjection, Matrix4x4.Transpose(shadow.LightViewProjection));
            var offset = shadow.NormalOffset;
            Rlgl.SetUniform(p.ShadowOffset, &offset, (int)ShaderUniformDataType.Float, 1);
            // x is the width of one shadow map texel in texture coordinates, y the depth bias: a
            // 2048 map gives x = 1/2048, about 0.00049. MapSize must not be zero when sampling is
            // on.
            var texel = new Vector2(1f / shadow.MapSize, shadow.DepthBias);
            Rlgl.SetUniform(p.ShadowTexel, &texel, (int)ShaderUniformDataType.Vec2, 1);
            // A sampler uniform takes the texture slot's number, not a texture id; binding the map
            // to that slot is left to the caller.
            var slot = ShadowSlot;
            Rlgl.SetUniform(p.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Sets one object's model and material on the single-draw variant in use.</summary>
    public void SetSingle(in InstanceData instance)
    {
        // Catches a call before Use or after End. It does not check that the variant is a
        // single-draw one, which is the caller's duty.
        var p = current ?? throw new InvalidOperationException("no shader variant is in use");
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(instance.Model));
        var color = instance.Color;
        var emission = instance.Emission;
        Rlgl.SetUniform(p.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Emission, &emission, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Forgets the variant as well as unbinding it, so a late SetSingle throws instead of writing
    /// to an unbound program.
    /// </summary>
    public void End()
    {
        current = null;
        Rlgl.DisableShader();
    }

    private Program Get(bool instanced, bool flat, ShadowSampling shadow)
    {
        // Bit 0 is instancing, bit 1 flat faces, and the sampling mode sits above them: instanced
        // and flat with mode value 1 gives 1 + 2 + 4 = 7.
        var index = (instanced ? 1 : 0) | (flat ? 2 : 0) | ((int)shadow << 2);
        if (programs[index] is { } compiled)
        {
            return compiled;
        }

        // Checked once, when the variant is compiled: each attribute lookup is a GL query through a native copy of its name.
        var p = new Program(instanced, flat, shadow);
        // Entry 1 is skipped because the constructor is still building it and Attributes is not
        // set. Single-draw variants are skipped because they take model and material as uniforms.
        if (index != 1 && instanced)
        {
            var other = new InstanceAttributes(
                (uint)Raylib.GetShaderLocationAttrib(p.Shader, "instanceModel"),
                (uint)Raylib.GetShaderLocationAttrib(p.Shader, "instanceColor"),
                (uint)Raylib.GetShaderLocationAttrib(p.Shader, "instanceEmission"));
            if (other != Attributes)
            {
                // The program is not in the table yet, so Dispose would not reach it; it is
                // released before throwing.
                Raylib.UnloadShader(p.Shader);
                throw new InvalidOperationException("the instanced shader variants disagree on attribute locations");
            }
        }

        programs[index] = p;
        return p;
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>
    /// Releases just the variants that were compiled; the OpenGL context must still exist.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in programs)
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
    }

    /// <summary>
    /// Being a record, it compares by value, which the mismatch test in Get relies on.
    /// </summary>
    internal readonly record struct InstanceAttributes(uint Model, uint Color, uint Emission);

    /// <summary>
    /// One compiled variant with its uniform locations, looked up once so that drawing makes no
    /// lookups by name. A uniform the variant lacks gets location -1, which OpenGL ignores when
    /// set.
    /// </summary>
    private sealed class Program
    {
        public Program(bool instanced, bool flat, ShadowSampling shadow)
        {
            Shader = Raylib.LoadShaderFromMemory(
                ShaderSource.Build(ShaderSource.Vertex, instanced, flat, shadow),
                ShaderSource.Build(ShaderSource.Fragment, instanced, flat, shadow));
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
            FlashLight = Raylib.GetShaderLocation(Shader, "flashLight");
            FlashColor = Raylib.GetShaderLocation(Shader, "flashColor");
            PatternTime = Raylib.GetShaderLocation(Shader, "patternTime");
            LightViewProjection = Raylib.GetShaderLocation(Shader, "lightViewProjection");
            ShadowOffset = Raylib.GetShaderLocation(Shader, "shadowOffset");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
            ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            // The same three names are looked up as vertex attributes on instanced variants; these
            // uniform locations serve SetSingle.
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

        public int FlashLight { get; }

        public int FlashColor { get; }

        public int PatternTime { get; }

        public int LightViewProjection { get; }

        public int ShadowOffset { get; }

        public int ShadowTexel { get; }

        public int ShadowMap { get; }

        public int Model { get; }

        public int Color { get; }

        public int Emission { get; }
    }
}
