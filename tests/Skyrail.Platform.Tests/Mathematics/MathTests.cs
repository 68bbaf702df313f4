/*
 * Checks the rotation helpers, the vector normaliser and the seeded random source against known
 * values. The rotation tests feed one helper's result into another and also compare it with plain
 * System.Numerics maths, so an error that two helpers share still shows. Euler angles are in
 * degrees, ordered pitch, yaw, roll, and are compared through AngleDistance because equal angles
 * can sit on both sides of the 0/360 seam.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Platform.Tests.Mathematics;

public class MathTests
{
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        // forward, expected Euler (pitch, yaw, roll)
        { new Vector3(0, 0, 1), new Vector3(0, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(0, 90, 0) },
        { new Vector3(-1, 0, 0), new Vector3(0, 270, 0) },
        { new Vector3(0, 0, -1), new Vector3(0, 180, 0) },
        { new Vector3(1, 0, 1), new Vector3(0, 45, 0) },
        // Looking down is a positive pitch; up is negative, wrapped to [0, 360).
        { new Vector3(0, -1, 1), new Vector3(45, 0, 0) },
        { new Vector3(0, 1, 1), new Vector3(315, 0, 0) },
        { new Vector3(0, -1, 0), new Vector3(90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotation_turns_forward_and_has_the_expected_euler_angles(Vector3 forward, Vector3 euler)
    {
        var q = MathEx.LookRotation(forward, Vector3.UnitY);
        var turned = Vector3.Transform(Vector3.UnitZ, q);
        // Forward is normalised first because cases such as (1, 0, 1) have length 1.41, while the
        // turned +z axis keeps length 1.
        Assert.True(Vector3.Distance(Vector3.Normalize(forward), turned) < 1e-4f, $"+z went to {turned}");
        var angles = MathEx.ToEulerDegrees(q);
        Assert.True(AngleDistance(euler, angles) < 0.01f, $"expected {euler}, got {angles}");
    }

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(10, 20, 30),
        new Vector3(80, 300, 5),
        new Vector3(350, 0, 0),
        new Vector3(0, 0, 90),
        new Vector3(30, 200, 359),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_and_apply_roll_then_pitch_then_yaw(Vector3 euler)
    {
        var q = MathEx.FromEulerDegrees(euler);
        Assert.True(AngleDistance(euler, MathEx.ToEulerDegrees(q)) < 0.01f);

        // System.Numerics applies the right-hand factor of a quaternion product first, so this
        // product rolls about z, then pitches about x, then yaws about y.
        var rad = euler * (MathF.PI / 180f);
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad.Y)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rad.X)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad.Z);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, composed), Vector3.Transform(v, q)) < 1e-4f);
    }

    [Fact]
    public void Nlerp_goes_the_short_way_and_clamps_its_fraction()
    {
        var a = MathEx.FromEulerDegrees(0, 10, 0);
        // Negating a quaternion keeps its rotation but flips the sign of its dot product with a,
        // so a plain blend would go the long way round. The short way from 10 to 50 degrees passes
        // 30 at one half.
        var b = Quaternion.Negate(MathEx.FromEulerDegrees(0, 50, 0));
        Assert.Equal(30f, MathEx.ToEulerDegrees(MathEx.Nlerp(a, b, 0.5f)).Y, 1f);
        Assert.Equal(50f, MathEx.ToEulerDegrees(MathEx.Nlerp(a, b, 7f)).Y, 0.01f);
        Assert.Equal(10f, MathEx.ToEulerDegrees(MathEx.Nlerp(a, b, -1f)).Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.000009f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 4f, 1f)]
    public void Safe_normalize_gives_zero_below_the_threshold(float x, float y, float z, float expectedLength)
    {
        Assert.Equal(expectedLength, MathEx.SafeNormalize(new Vector3(x, y, z)).Length(), 4);
    }

    [Fact]
    public void Random_ranges_cover_both_float_ends_exclude_the_int_max_and_repeat_per_seed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var ints = new HashSet<int>();
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 20000; i++)
        {
            // Both sources must draw in the same order, int then float, or their sequences would
            // drift apart.
            var n = a.Range(2, 5);
            Assert.Equal(n, b.Range(2, 5));
            ints.Add(n);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            lo = Math.Min(lo, f);
            hi = Math.Max(hi, f);
        }

        Assert.Equal(new[] { 2, 3, 4 }, ints.OrderBy(x => x));
        // With 20000 draws over a width of 2, missing the outer 0.001 at either end is very
        // unlikely.
        Assert.True(lo < -0.999f && hi > 0.999f);
        Assert.Equal(3, a.Range(3, 3));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    /// <summary>
    /// Sums the shortest way round on the three axes: 359 against 1 differs by 358, and min(358,
    /// 360 - 358) gives 2.
    /// </summary>
    private static float AngleDistance(Vector3 a, Vector3 b)
    {
        static float D(float x, float y)
        {
            var d = MathF.Abs(MathEx.Wrap(x) - MathEx.Wrap(y));
            return MathF.Min(d, 360f - d);
        }

        return D(a.X, b.X) + D(a.Y, b.Y) + D(a.Z, b.Z);
    }
}
