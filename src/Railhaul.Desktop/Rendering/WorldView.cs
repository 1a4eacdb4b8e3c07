using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// The camera maths between the game's left-handed world and Raylib's right-handed one: a z mirror on the way in,
/// and the view volume for culling, in game coordinates.
/// </summary>
public static class WorldView
{
    /// <summary>The z mirror that takes game coordinates to Raylib's; it is its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// World to clip space (row vectors, depth from 0 at the near plane to w at the far plane) for a camera at
    /// <paramref name="position"/> looking along <paramref name="forward"/>; clip x grows to the camera's right.
    /// </summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(ToRaylib(position), ToRaylib(position + forward), ToRaylib(up));
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathUtil.Deg2Rad, aspect, near, far);
        return Mirror * view * projection;
    }
}
