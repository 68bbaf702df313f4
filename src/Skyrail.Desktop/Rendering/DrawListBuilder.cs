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
    private readonly Vector4[] lightPlanes = new Vector4[6];

    private const string GroundTag = "Ground";

    /// <summary>What scorched wreckage adds to its darkened colour: a warm black.</summary>
    private static readonly Vector3 Soot = new(0.05f, 0.04f, 0.035f);

    /// <summary>Shapes narrower than this (sparks of debris, bolts, wires) cast no shadow: a texel or two of the map at most.</summary>
    private const float SmallestCaster = 0.25f;

    /// <summary>Casters wider than this (hills, tanks) draw into the shadow map with their full mesh.</summary>
    private const float LargeCaster = 6f;

    public DrawList List { get; } = new();

    /// <summary>Renderers drawn see-through (an opacity below 1), blended over the opaque list.</summary>
    public DrawList Faded { get; } = new();

    /// <summary>Live particles in front of the camera, drawn as camera-facing squares.</summary>
    public ParticleList Particles { get; } = new();

    public FrameParameters Frame;

    /// <summary>What the shadow pass draws into the sun's map this frame (medium and high), coarse meshes only.</summary>
    public DrawList Casters { get; } = new();

    /// <summary>Soft dark discs on the ground under the craft, units and props (low), as flat planes.</summary>
    public DrawList Blobs { get; } = new();

    /// <summary>The sun's shadow map fitted to this frame's view, when <see cref="HasShadow"/>.</summary>
    public ShadowFit Shadow;

    /// <summary>Whether this frame draws the sun's shadow map: a quality that has one, a sun and a camera.</summary>
    public bool HasShadow { get; private set; }

    /// <summary>The quality this frame is drawn at (never <see cref="RenderQuality.Auto"/>: the window resolves it).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Off;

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
        Casters.Clear();
        Blobs.Clear();
        HasShadow = false;
        Frame.HasSky = false;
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
        Frame.FieldOfView = Camera.FieldOfView;
        Frame.Time = (float)(engine.Time.TimeSinceStartPrecise % 3600.0);
        Frame.Aspect = aspect;
        Background = world.Ambient?.Background ?? Camera.BackgroundColor;
        FillLighting(world);
        CameraMath.FrustumPlanes(Frame.ViewProjection, planes);
        var shadowMap = ShadowQuality.MapSize(Quality);
        if (shadowMap > 0 && world.Sun is not null)
        {
            Shadow = ShadowFit.Fit(
                position, Frame.CameraForward, Camera.FieldOfView, aspect, Camera.NearClipPlane,
                MathF.Min(ShadowQuality.Distance(Quality), Camera.FarClipPlane), -Frame.SunDirection, shadowMap, ShadowQuality.Reach);
            CameraMath.FrustumPlanes(Shadow.LightViewProjection, lightPlanes);
            HasShadow = true;
        }

        Frame.HasSky = Quality != RenderQuality.Off && world.Ambient?.Zenith is not null;
        Frame.SkyZenith = world.Ambient?.Zenith?.ToVector3() ?? Vector3.Zero;
        var blobs = Quality == RenderQuality.Low;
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
            var widest = Widest(model);
            if (HasShadow && renderer.Opacity >= 1f && mesh != MeshCatalog.Plane && widest >= SmallestCaster && widest < Shadow.Radius && InBox(center, radius))
            {
                // The map needs outlines only: small round shapes go in at their roughest; a hill keeps its own mesh, or
                // the rough one's faces standing out of it would shade its own slopes in steps.
                Casters.Add(widest > LargeCaster ? mesh : MeshCatalog.AtDetail(mesh, MeshDetail.Rough), new InstanceData { Model = model });
            }

            if (CullingEnabled && !InView(center, radius))
            {
                Culled++;
                continue;
            }

            // Projected width from the widest axis, not from the (looser) culling radius.
            var depth = Vector3.Dot(center - position, Frame.CameraForward);
            if (depth > radius)
            {
                mesh = MeshCatalog.AtDetail(mesh, DetailFor(widest * pixelsPerUnit / depth));
            }

            if (blobs && renderer.Opacity >= 1f)
            {
                AddBlob(renderer, model, center, widest);
            }

            var material = renderer.DrawnMaterial;
            var shade = new Vector4(renderer.Shade, renderer.Shade, renderer.Shade, 1f);
            var instance = new InstanceData
            {
                Model = model,
                Color = (material is null ? DefaultColor : material.Color.ToVector4()) * shade,
                Emission = (material is null ? Vector4.Zero : Emission(material, shade)) + renderer.FlashEmission.ToVector4() with { W = 0 },
            };
            if (renderer.Scorched && Quality != RenderQuality.Off)
            {
                // Wreckage keeps its colour, darkened and pulled toward soot, and its lights go out (a fallen drone's
                // rotor glow would read as a live enemy); the emission's alpha still carries the surface pattern.
                instance.Color = new Vector4((new Vector3(instance.Color.X, instance.Color.Y, instance.Color.Z) * 0.42f) + Soot, instance.Color.W);
                instance.Emission = instance.Emission with { X = 0f, Y = 0f, Z = 0f };
            }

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

    /// <summary>
    /// A material's emission as the shader reads it: its alpha, unused for light, carries the surface pattern as one
    /// more than the pattern's number; a material without a pattern keeps its own alpha. Its colour is times the
    /// renderer's shade.
    /// </summary>
    private static Vector4 Emission(Material material, Vector4 shade)
    {
        // The shade's own alpha is 1: the emission's alpha comes through as it is.
        var shaded = material.Emission.ToVector4() * shade;
        return material.Pattern == SurfacePattern.None ? shaded : shaded with { W = 1f + (float)material.Pattern };
    }

    /// <summary>
    /// A soft disc on the ground (y 0) under a small renderer near it, as wide as its footprint and fading as it rises:
    /// the craft, units and props; never the ground itself, hills or what is bigger than a house.
    /// </summary>
    private void AddBlob(MeshRenderer renderer, in Matrix4x4 model, Vector3 center, float widest)
    {
        const float Reach = 9f;
        var height = center.Y;
        if (widest > 12f || height > Reach || height < -1f || renderer.GameObject.Tag == GroundTag)
        {
            return;
        }

        var footprint = MathF.Max(
            MathF.Abs(model.M11) + MathF.Abs(model.M21) + MathF.Abs(model.M31),
            MathF.Abs(model.M13) + MathF.Abs(model.M23) + MathF.Abs(model.M33));
        var size = (footprint * 1.3f) + 0.4f;
        var strength = 0.45f * (1f - (MathF.Max(height, 0f) / Reach));
        Blobs.Add(MeshCatalog.Plane, new InstanceData
        {
            Model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(center.X, 0.03f, center.Z),
            Color = new Vector4(0f, 0f, 0f, strength),
        });
    }

    /// <summary>How long a blast lights what is around it, in seconds.</summary>
    public const float FlashSeconds = 0.3f;

    /// <summary>How far a blast's light reaches, in metres.</summary>
    public const float FlashReach = 14f;

    private void AddParticles(Engine engine, Vector3 cameraPosition, Vector3 forward, float near)
    {
        var effects = engine.Effects.ParticleEffects;
        var lit = Quality != RenderQuality.Off;
        // Smoke and dust take the place's light (sky from above, the sun by half); bright sparks and fire keep theirs.
        var shade = Frame.AmbientSky + (Frame.SunColor * 0.6f);
        var freshest = FlashSeconds;
        Frame.FlashLight = Vector4.Zero;
        Frame.FlashColor = Vector3.Zero;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var burst = lit && !effect.Looping && effect.BurstCount >= 16;
            var young = Vector3.Zero;
            var youngCount = 0;
            var youngest = float.MaxValue;
            foreach (ref readonly var p in effect.Particles)
            {
                if (burst && p.Age < FlashSeconds)
                {
                    young += p.Position;
                    youngCount++;
                    youngest = MathF.Min(youngest, p.Age);
                }

                // Behind the camera a square could still reach the screen edge-on; it is never worth drawing.
                if (Vector3.Dot(p.Position - cameraPosition, forward) + p.Size < near || p.Size <= 0 || p.Color.A <= 0)
                {
                    continue;
                }

                var color = p.Color.ToVector4();
                if (lit && (color.X * 0.3f) + (color.Y * 0.59f) + (color.Z * 0.11f) < 0.6f)
                {
                    color = new Vector4(Vector3.Min(new Vector3(color.X, color.Y, color.Z) * shade, Vector3.One), color.W);
                }

                Particles.Add(new ParticleInstance
                {
                    PositionSize = new Vector4(p.Position, p.Size),
                    Color = color,
                });
            }

            // The freshest blast of the frame lights what faces it, fading over its first moments.
            if (youngCount > 0 && youngest < freshest)
            {
                freshest = youngest;
                var strength = 1f - (youngest / FlashSeconds);
                Frame.FlashLight = new Vector4(young / youngCount, FlashReach);
                Frame.FlashColor = effect.StartColor.ToVector3() * (1.6f * strength);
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

    /// <summary>Whether a sphere reaches into the sun's shadow box.</summary>
    private bool InBox(Vector3 center, float radius)
    {
        foreach (var p in lightPlanes)
        {
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }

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
