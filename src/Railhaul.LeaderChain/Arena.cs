using System.Numerics;
using Railhaul.LeaderChain.Scenes;

namespace Railhaul.LeaderChain;

/// <summary>The walled field every leader and follower stays on: positions are held inside the walls, and anything found far outside goes home.</summary>
public static class Arena
{
    /// <summary>How far from the centre a body's middle may go along either axis: the walls' inner face less a body's radius.</summary>
    public const float Limit = (LeaderChainWorld.FieldSize / 2f) - 0.3f - 0.9f;

    /// <summary>Beyond this (or below the ground, or not a number) a body is lost rather than pressed on a wall.</summary>
    public const float LostBeyond = (LeaderChainWorld.FieldSize / 2f) + 5f;

    public static Vector3 Hold(Vector3 p) => new(Math.Clamp(p.X, -Limit, Limit), p.Y, Math.Clamp(p.Z, -Limit, Limit));

    public static bool IsLost(Vector3 p) =>
        !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)
        || MathF.Abs(p.X) > LostBeyond || MathF.Abs(p.Z) > LostBeyond || p.Y < -5f || p.Y > 50f;
}
