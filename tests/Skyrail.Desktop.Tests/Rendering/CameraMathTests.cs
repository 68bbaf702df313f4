/*
 * Checks the camera matrices by projecting known world points to pixels and comparing the result
 * with geometry worked out independently. Most cases build a combined matrix with ViewProjection
 * and pass it to CameraMath.ToScreen; one instead extracts frustum planes from it and tests points
 * against them. Another starts from the engine camera's screen ray, tying the renderer's
 * projection to the engine's own. All share a 1280 by 720 screen, a near plane at 0.3 and a far
 * plane at 1000.
 */
using System.Numerics;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Desktop.Tests.Rendering;

public class CameraMathTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first and the
    /// projection second; swapping them would project before moving into camera space.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fov = 60f) =>
        CameraMath.View(position, rotation) * CameraMath.Perspective(fov, Width / (float)Height, 0.3f, 1000f);

    // Which side of the screen a world point lands on, for a camera at the origin looking along +z.
    [Theory]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, 1)]
    [InlineData(0f, -3f, 10f, 0, -1)]
    [InlineData(2f, -2f, 10f, 1, -1)]
    public void World_right_and_up_show_on_the_screens_right_and_top(float x, float y, float z, int side, int upDown)
    {
        var screen = CameraMath.ToScreen(ViewProjection(Vector3.Zero, Quaternion.Identity), new Vector3(x, y, z), Width, Height);
        // Rounding to three decimals turns float noise around the centre into an exact 0, so Sign
        // can report "on the axis". Screen y grows upward here: a point above the camera lands
        // above Height / 2.
        Assert.Equal(side, Math.Sign(MathF.Round(screen.X - Width / 2f, 3)));
        Assert.Equal(upDown, Math.Sign(MathF.Round(screen.Y - Height / 2f, 3)));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    [InlineData(37f)]
    public void A_turned_camera_keeps_its_own_right_on_the_screens_right(float yaw)
    {
        var rotation = MathEx.FromEulerDegrees(0, yaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var screen = CameraMath.ToScreen(ViewProjection(Vector3.Zero, rotation), forward * 10 + right * 2, Width, Height);
        // At 60 degrees half the screen height spans 5.77 units at distance 10, so 2 units to the
        // right are about 125 pixels; the margin of 10 only rules out a point near the centre.
        Assert.True(screen.X > Width / 2f + 10, $"x = {screen.X}");
        Assert.Equal(Height / 2f, screen.Y, 2);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var vp = ViewProjection(new Vector3(5, 1, 2), MathEx.FromEulerDegrees(10, 40, 0));
        var rotation = MathEx.FromEulerDegrees(10, 40, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The point sits exactly on the near plane, 0.3 along the camera's forward axis; depth
        // follows OpenGL's -1 to 1 range, not 0 to 1.
        Assert.Equal(-1f, CameraMath.ToScreen(vp, new Vector3(5, 1, 2) + forward * 0.3f, Width, Height).Z, 3);
        Assert.Equal(1f, CameraMath.ToScreen(vp, new Vector3(5, 1, 2) + forward * 1000f, Width, Height).Z, 3);
    }

    // The renderer's projection and the engine camera's screen rays must agree pixel for pixel, or shots miss what they aim at.
    [Theory]
    [InlineData(640f, 360f, 0f, 0f, 60f)]
    [InlineData(0f, 0f, 0f, 0f, 60f)]
    [InlineData(1280f, 720f, 20f, -35f, 45f)]
    [InlineData(100f, 650f, -15f, 120f, 75f)]
    public void A_point_on_the_cameras_screen_ray_projects_back_to_that_pixel(float px, float py, float pitch, float yaw, float fov)
    {
        var engine = new Engine();
        var rotation = MathEx.FromEulerDegrees(pitch, yaw, 0);
        var position = new Vector3(3, 4, -5);
        var camera = TestScene.AddCamera(engine, position, rotation, fov);

        var ray = camera.ScreenPointToRay(new Vector2(px, py));
        // Any distance along the ray should give the same pixel; 25 lies well between the near and
        // far planes.
        var screen = CameraMath.ToScreen(ViewProjection(position, rotation, fov), ray.GetPoint(25f), Width, Height);

        Assert.Equal(px, screen.X, 1);
        Assert.Equal(py, screen.Y, 1);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Frustum_planes_keep_what_is_in_view_and_reject_what_is_beside_or_behind()
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        CameraMath.FrustumPlanes(ViewProjection(Vector3.Zero, Quaternion.Identity), planes);

        // A plane holds its normal in X, Y, Z and its offset in W, with the normal pointing into
        // the frustum, so one negative result is enough to put the point outside.
        static bool Inside(ReadOnlySpan<Vector4> planes, Vector3 p)
        {
            foreach (var plane in planes)
            {
                if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p) + plane.W < 0)
                {
                    return false;
                }
            }

            return true;
        }

        Assert.True(Inside(planes, new Vector3(0, 0, 10)));
        Assert.True(Inside(planes, new Vector3(5, -2, 20)));
        Assert.False(Inside(planes, new Vector3(0, 0, -1)));
        // At distance 10 the view reaches about 10.3 units to each side, so x = 30 is outside.
        Assert.False(Inside(planes, new Vector3(30, 0, 10)));
        Assert.False(Inside(planes, new Vector3(0, 0, 1001)));
        // In front of the camera, but closer than the near plane at 0.3.
        Assert.False(Inside(planes, new Vector3(0, 0, 0.1f)));
    }
}
