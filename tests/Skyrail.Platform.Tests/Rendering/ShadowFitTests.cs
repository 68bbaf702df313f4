using System.Numerics;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;

namespace Skyrail.Platform.Tests.Rendering;

public class ShadowFitTests
{
    private const float Fov = 60f;
    private const float Aspect = 16f / 9f;
    private const float Near = 0.3f;
    private const float Distance = 64f;
    private const int MapSize = 1024;
    private const float Reach = 60f;

    // The follow camera's pose over a fight, and suns from each kind of place, high and low.
    public static TheoryData<float, float, float, float> Poses => new()
    {
        { 26f, 0f, 42f, 210f },
        { 26f, 0f, 58f, 20f },
        { 20f, 15f, 24f, 300f },
        { 35f, -30f, 48f, 120f },
        { 0f, 90f, 89f, 0f },
    };

    private static ShadowFit Fit(Vector3 position, Quaternion rotation, Vector3 sunTravel) =>
        ShadowFit.Fit(position, Vector3.Transform(Vector3.UnitZ, rotation), Fov, Aspect, Near, Distance, sunTravel, MapSize, Reach);

    private static Vector3 Sun(float pitch, float yaw) => Vector3.Transform(Vector3.UnitZ, MathEx.FromEulerDegrees(pitch, yaw, 0));

    /// <summary>Points of the view out to the map's distance: its corners, its axis and a grid across its far face.</summary>
    private static IEnumerable<Vector3> ViewPoints(Vector3 position, Quaternion rotation)
    {
        var tan = MathF.Tan(Fov * MathF.PI / 360f);
        foreach (var depth in new[] { Near, Distance * 0.5f, Distance })
        {
            for (var i = -4; i <= 4; i++)
            {
                for (var j = -4; j <= 4; j++)
                {
                    var local = new Vector3(i / 4f * tan * Aspect * depth, j / 4f * tan * depth, depth);
                    yield return position + Vector3.Transform(local, rotation);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_point_in_view_and_every_caster_toward_the_sun_above_it_lies_in_the_map(float pitch, float yaw, float sunPitch, float sunYaw)
    {
        var rotation = MathEx.FromEulerDegrees(pitch, yaw, 0);
        var position = new Vector3(3f, 10.5f, 40f);
        var sun = Sun(sunPitch, sunYaw);
        var fit = Fit(position, rotation, sun);
        foreach (var p in ViewPoints(position, rotation))
        {
            Assert.True(fit.Holds(p), $"{p} in view is outside the map: {fit.ToMap(p)}");
            // A caster up to the reach toward the sun shades this point, so it must be drawn into the map too.
            var caster = p - (sun * (Reach * 0.98f));
            Assert.True(fit.Holds(caster), $"a caster at {caster} over {p} is outside the map: {fit.ToMap(caster)}");
        }

        // Toward the sun nearer means smaller depth: the map keeps the nearest occluder.
        Assert.True(fit.ToMap(position - sun).Z < fit.ToMap(position + sun).Z);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Small_moves_and_turns_of_the_camera_keep_the_map_on_whole_texels_and_the_same_size(float pitch, float yaw, float sunPitch, float sunYaw)
    {
        var sun = Sun(sunPitch, sunYaw);
        var rotation = MathEx.FromEulerDegrees(pitch, yaw, 0);
        var start = new Vector3(1f, 10.5f, 12f);
        var first = Fit(start, rotation, sun);
        var fixedPoint = new Vector3(4.3f, 0f, 30.7f);
        for (var step = 1; step <= 40; step++)
        {
            // The craft drifting along its path, swaying and turning a little.
            var moved = start + new Vector3(MathF.Sin(step * 0.7f) * 0.37f, step * 0.013f, step * 0.29f);
            var turned = rotation * MathEx.FromEulerDegrees(MathF.Sin(step * 0.3f) * 2f, step * 0.4f, 0);
            var fit = Fit(moved, turned, sun);
            Assert.Equal(first.Radius, fit.Radius, 3);
            Assert.Equal(first.TexelSize, fit.TexelSize, 5);
            // A fixed world point moves across the map by whole texels only: shadow edges stay where they were.
            var shift = (fit.ToMap(fixedPoint) - first.ToMap(fixedPoint)) * fit.Radius / fit.TexelSize;
            Assert.Equal(MathF.Round(shift.X), shift.X, 1);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 1);
        }
    }
}
