using System.Numerics;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// The sun's shadow map for one frame: an orthographic box along the sun's travel that holds the sphere around the
/// camera's view out to <c>distance</c>, reaching <c>reach</c> further toward the sun so a tall caster outside the view
/// still shades what is in it. The sphere's size depends only on the view's angles and distance, not on where the
/// camera looks, and its centre is snapped to whole texels across the sun: as the craft moves and turns, every
/// shadow edge stays on the same texels instead of crawling.
/// </summary>
public readonly struct ShadowFit
{
    /// <summary>World to the map's clip space (row vectors): x and y from -1 to 1 across it, z -1 at the sun's side.</summary>
    public Matrix4x4 LightViewProjection { get; init; }

    /// <summary>The sphere's centre, in world space, after the snap.</summary>
    public Vector3 Center { get; init; }

    /// <summary>Half the box's width across the sun.</summary>
    public float Radius { get; init; }

    /// <summary>World units one texel of the map covers.</summary>
    public float TexelSize { get; init; }

    /// <summary>The sun's travel direction, unit length.</summary>
    public Vector3 SunTravel { get; init; }

    /// <summary>
    /// Fits the map of <paramref name="mapSize"/> texels a side to a camera at <paramref name="position"/> looking along
    /// <paramref name="forward"/> with a vertical field of view in degrees, for a sun travelling along <paramref name="sunTravel"/>.
    /// </summary>
    public static ShadowFit Fit(
        Vector3 position, Vector3 forward, float verticalFovDegrees, float aspect, float near, float distance,
        Vector3 sunTravel, int mapSize, float reach)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mapSize, 1);
        var d = sunTravel.LengthSquared() > 1e-12f ? Vector3.Normalize(sunTravel) : -Vector3.UnitY;
        var f = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var far = MathF.Max(distance, near + 0.01f);
        var tan = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        // k: how far a corner of the view lies off its axis per unit of depth.
        var k2 = tan * tan * (1f + (aspect * aspect));
        // The sphere through the near and far corners alike, or around the far face when that is smaller.
        var along = (far + near) * (1f + k2) / 2f;
        float radius;
        if (along >= far)
        {
            along = far;
            radius = far * MathF.Sqrt(k2);
        }
        else
        {
            radius = MathF.Sqrt(((far - along) * (far - along)) + (far * far * k2));
        }

        // A hair larger, so corners rounding at the snap stay inside.
        radius *= 1.01f;
        var center = position + (f * along);
        LightBasis(d, out var lx, out var ly);
        var texel = 2f * radius / mapSize;
        var cx = MathF.Floor(Vector3.Dot(center, lx) / texel) * texel;
        var cy = MathF.Floor(Vector3.Dot(center, ly) / texel) * texel;
        var cz = Vector3.Dot(center, d);
        var nearZ = cz - radius - reach;
        var depth = (2f * radius) + reach;
        var m = new Matrix4x4(
            lx.X / radius, ly.X / radius, 2f * d.X / depth, 0,
            lx.Y / radius, ly.Y / radius, 2f * d.Y / depth, 0,
            lx.Z / radius, ly.Z / radius, 2f * d.Z / depth, 0,
            -cx / radius, -cy / radius, (-2f * nearZ / depth) - 1f, 1);
        return new ShadowFit
        {
            LightViewProjection = m,
            Center = (lx * cx) + (ly * cy) + (d * cz),
            Radius = radius,
            TexelSize = texel,
            SunTravel = d,
        };
    }

    /// <summary>Where a world point falls in the map: x and y from -1 to 1 across it, z from -1 (sun side) to 1.</summary>
    public Vector3 ToMap(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), LightViewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z);
    }

    /// <summary>Whether a world point lies inside the map's box.</summary>
    public bool Holds(Vector3 world)
    {
        var p = ToMap(world);
        return MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1f;
    }

    /// <summary>Two unit axes across the sun's travel <paramref name="d"/>, the first level with the ground where it can be.</summary>
    private static void LightBasis(Vector3 d, out Vector3 x, out Vector3 y)
    {
        var reference = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        x = Vector3.Normalize(Vector3.Cross(reference, d));
        y = Vector3.Cross(d, x);
    }
}
