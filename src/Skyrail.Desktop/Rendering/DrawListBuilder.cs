using System.Numerics;
using System.Runtime.CompilerServices;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Turns an engine's drawn renderers, main camera, sun and ambient settings into this frame's draw list and
/// shader parameters, leaving out what lies outside the view. Reuses its storage: nothing is allocated once warm.
/// </summary>
internal sealed class DrawListBuilder
{
    /// <summary>The look of a renderer without a material.</summary>
    public static readonly Vector4 DefaultColor = new(0.72f, 0.72f, 0.72f, 1f);

    private readonly Vector4[] planes = new Vector4[6];
    private readonly bool[] seen = new bool[MeshCatalog.Count];

    public DrawList List { get; } = new();

    /// <summary>Renderers drawn see-through (an opacity below 1), blended over the opaque list.</summary>
    public DrawList Faded { get; } = new();

    /// <summary>Live particles in front of the camera, drawn as camera-facing squares.</summary>
    public ParticleList Particles { get; } = new();

    public FrameParameters Frame;

    /// <summary>The colour to clear the screen with.</summary>
    public Color Background { get; private set; } = AmbientSettings.DefaultFog;

    /// <summary>The camera drawn through, or none (then only the background shows).</summary>
    public Camera? Camera { get; private set; }

    public int Culled { get; private set; }

    /// <summary>
    /// Round shapes narrower than this on screen are drawn with their coarse meshes: 16 segments keep the outline
    /// within about a pixel of the true circle up to this width (the software rasteriser pays per triangle).
    /// </summary>
    public const float CoarseBelowPixels = 120f;

    /// <summary>Round shapes narrower than this on screen are drawn rough: 8 segments, the outline again within about a pixel.</summary>
    public const float RoughBelowPixels = 30f;

    /// <summary>The detail a round shape <paramref name="widthPixels"/> wide on screen is drawn at.</summary>
    public static MeshDetail DetailFor(float widthPixels) =>
        widthPixels >= CoarseBelowPixels ? MeshDetail.Fine : widthPixels >= RoughBelowPixels ? MeshDetail.Coarse : MeshDetail.Rough;

    /// <summary>Also draw what lies outside the view (for comparing costs).</summary>
    public bool CullingEnabled { get; set; } = true;

    // Compiled optimised at its first call (the first frame drawn): left to tiering, its loop over every renderer was
    // compiled again, optimised, on the drawing thread in the middle of a level's first fight, 10 to 13 ms each time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(Engine engine, int width, int height)
    {
        List.Clear();
        Faded.Clear();
        Particles.Clear();
        Culled = 0;
        var world = engine.Rendering;
        Camera = world.MainCamera;
        if (Camera is null)
        {
            Background = AmbientSettings.DefaultFog;
            return;
        }

        var camTransform = Camera.Transform;
        var position = camTransform.Position + Camera.ShakeOffset;
        var aspect = Math.Max(width, 1) / (float)Math.Max(height, 1);
        Frame.ViewProjection = CameraMath.View(position, camTransform.Rotation)
            * CameraMath.Perspective(Camera.FieldOfView, aspect, Camera.NearClipPlane, Camera.FarClipPlane, Camera.LensShift);
        Frame.CameraPosition = position;
        Frame.CameraForward = camTransform.Forward;
        Frame.CameraRight = camTransform.Right;
        Frame.CameraUp = camTransform.Up;
        Background = world.Ambient?.Background ?? Camera.BackgroundColor;
        FillLighting(world);
        CameraMath.FrustumPlanes(Frame.ViewProjection, planes);
        // Screen pixels covered by one unit at a distance of one unit along the view axis.
        var pixelsPerUnit = Math.Max(height, 1) / (2f * MathF.Tan(Camera.FieldOfView * (MathF.PI / 360f)));

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = MeshCatalog.Resolve(renderer.Mesh, renderer.Size, out var scale);
            if (mesh < 0)
            {
                continue;
            }

            if (!seen[mesh])
            {
                seen[mesh] = true;
                List.AddFirstSeen(mesh);
            }

            var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(renderer.Center) * renderer.Transform.LocalToWorldMatrix;
            var center = model.Translation;
            var radius = BoundingRadius(model);
            if (CullingEnabled && !InView(center, radius))
            {
                Culled++;
                continue;
            }

            // Projected width from the widest axis, not from the (looser) culling radius.
            var depth = Vector3.Dot(center - position, Frame.CameraForward);
            if (depth > radius)
            {
                mesh = MeshCatalog.AtDetail(mesh, DetailFor(Widest(model) * pixelsPerUnit / depth));
            }

            var material = renderer.DrawnMaterial;
            var shade = new Vector4(renderer.Shade, renderer.Shade, renderer.Shade, 1f);
            var instance = new InstanceData
            {
                Model = model,
                Color = (material is null ? DefaultColor : material.Color.ToVector4()) * shade,
                Emission = ((material is null ? Vector4.Zero : material.Emission.ToVector4()) * shade) + renderer.FlashEmission.ToVector4() with { W = 0 },
            };

            // A see-through material (an energy wall) is drawn blended over the scene, as a faded renderer is.
            if (renderer.Opacity < 1f || instance.Color.W < 1f)
            {
                if (renderer.Opacity <= 0f)
                {
                    continue;
                }

                instance.Color.W *= renderer.Opacity;
                Faded.Add(mesh, instance);
                continue;
            }

            List.Add(mesh, instance);
        }

        AddParticles(engine, position, Frame.CameraForward, Camera.NearClipPlane);
    }

    private void AddParticles(Engine engine, Vector3 cameraPosition, Vector3 forward, float near)
    {
        var effects = engine.Effects.ParticleEffects;
        for (var e = 0; e < effects.Count; e++)
        {
            foreach (ref readonly var p in effects[e].Particles)
            {
                // Behind the camera a square could still reach the screen edge-on; it is never worth drawing.
                if (Vector3.Dot(p.Position - cameraPosition, forward) + p.Size < near || p.Size <= 0 || p.Color.A <= 0)
                {
                    continue;
                }

                Particles.Add(new ParticleInstance
                {
                    PositionSize = new Vector4(p.Position, p.Size),
                    Color = p.Color.ToVector4(),
                });
            }
        }
    }

    private void FillLighting(RenderWorld world)
    {
        var sun = world.Sun;
        if (sun is null)
        {
            Frame.SunDirection = Vector3.UnitY;
            Frame.SunColor = Vector3.Zero;
        }
        else
        {
            // The shader wants the way toward the sun.
            var toward = -sun.Direction;
            Frame.SunDirection = toward.LengthSquared() > 0 ? Vector3.Normalize(toward) : Vector3.UnitY;
            Frame.SunColor = sun.Color.ToVector3() * sun.Intensity;
        }

        var ambient = world.Ambient;
        var intensity = ambient?.Intensity ?? 1f;
        Frame.AmbientSky = (ambient?.SkyColor ?? AmbientSettings.DefaultSky).ToVector3() * intensity;
        Frame.AmbientGround = (ambient?.GroundColor ?? AmbientSettings.DefaultGround).ToVector3() * intensity;
        Frame.FogColor = (ambient?.FogColor ?? AmbientSettings.DefaultFog).ToVector3();
        if (ambient is null || ambient.Fog)
        {
            Frame.FogStart = ambient?.FogStart ?? AmbientSettings.DefaultFogStart;
            Frame.FogEnd = ambient?.FogEnd ?? AmbientSettings.DefaultFogEnd;
        }
        else
        {
            Frame.FogStart = float.MaxValue;
            Frame.FogEnd = float.MaxValue;
        }
    }

    /// <summary>A radius of a sphere around the unit mesh as the model matrix places it (about its translation).</summary>
    private static float BoundingRadius(in Matrix4x4 model) =>
        0.5f * (new Vector3(model.M11, model.M12, model.M13).Length()
            + new Vector3(model.M21, model.M22, model.M23).Length()
            + new Vector3(model.M31, model.M32, model.M33).Length());

    private static float Widest(in Matrix4x4 model) =>
        MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));

    /// <summary>Whether a sphere reaches into the view.</summary>
    private bool InView(Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }
}
