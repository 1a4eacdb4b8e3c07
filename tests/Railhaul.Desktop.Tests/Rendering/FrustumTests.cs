/*
 * Checks view culling and the camera matrix with plain arithmetic, without opening a window. The
 * culling tests take a frustum from one fixed matrix and ask it about boxes given by their lowest
 * and highest corners. The last test builds a matrix for a turned camera and projects points
 * through it, which pins down its directions and depth range.
 */
using System.Numerics;
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.Engine;

namespace Railhaul.Desktop.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking along +z, 60° tall, 16:9, seeing from 0.5 to 100.
    private static readonly Matrix4x4 ViewProjection = WorldView.ViewProjection(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.5f, 100f);

    /// <summary>
    /// At depth 10 the view reaches 10 × tan 30°, about 5.77, up and 10.26 sideways. The box at y =
    /// 6 starts at 5.5 and so still shows, while the one at z = -0.05 ends at 0.45, just short of
    /// the near plane at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, -0.05f, false)]
    [InlineData(0f, 0f, 120f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(-40f, 0f, 10f, false)]
    [InlineData(0f, 20f, 10f, false)]
    [InlineData(0f, -20f, 10f, false)]
    [InlineData(10f, 0f, 10f, true)]
    [InlineData(0f, 6f, 10f, true)]
    [InlineData(0f, 0f, 99.8f, true)]
    public void A_unit_box_shows_only_inside_the_view(float x, float y, float z, bool visible)
    {
        var frustum = Frustum.From(ViewProjection);
        var center = new Vector3(x, y, z);

        Assert.Equal(visible, frustum.MayContain(center - new Vector3(0.5f), center + new Vector3(0.5f)));
    }

    [Fact]
    public void A_box_larger_than_the_view_still_shows()
    {
        var frustum = Frustum.From(ViewProjection);

        // All eight corners lie outside the view, so a test of corners alone would wrongly drop
        // this box.
        Assert.True(frustum.MayContain(new Vector3(-500f, -1f, -500f), new Vector3(500f, 0f, 500f)));
    }

    [Fact]
    public void The_camera_right_lands_on_the_right_of_the_screen_and_up_at_the_top()
    {
        // A turned camera, so the test does not pass by the accident of identity axes.
        var rotation = MathUtil.FromEulerDegrees(new Vector3(20f, 130f, 0f));
        var position = new Vector3(3f, 2f, -4f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var vp = WorldView.ViewProjection(position, forward, up, 60f, 1f, 0.1f, 100f);

        var ahead = Project(position + (forward * 10f), vp);
        var toRight = Project(position + (forward * 10f) + right, vp);
        var above = Project(position + (forward * 10f) + up, vp);

        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0f, ahead.Y, 4);
        // One unit aside at depth 10 projects to about 1 / 5.77 = 0.17; a flipped axis would make
        // it negative.
        Assert.True(toRight.X > 0.05f, $"a point to the camera's right projects to x = {toRight.X}");
        Assert.True(above.Y > 0.05f, $"a point above projects to y = {above.Y}");
        Assert.InRange(ahead.Z, 0f, 1f);
    }

    private static Vector3 Project(Vector3 p, Matrix4x4 m)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
