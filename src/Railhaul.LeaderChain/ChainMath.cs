using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>Angle and vector functions the chain's movement uses.</summary>
public static class ChainMath
{
    /// <summary>
    /// Moves the turn input toward the keys by at most <paramref name="ease"/> full swings a second, so a tap turns a
    /// little and a held key reaches full turn within a fifth of a second at the usual ease.
    /// </summary>
    public static float EaseTurn(float current, float steer, float ease, float dt) =>
        current + Math.Clamp(steer - current, -ease * dt, ease * dt);

    /// <summary>Interpolates degrees along the shorter way round.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + (delta * Math.Clamp(t, 0f, 1f));
    }

    /// <summary>Interpolates two points as directions from the origin: the angle and the length move together.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = from.Length();
        var lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / la;
        var b = to / lb;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f)
        {
            dir = Vector3.Normalize(Vector3.Lerp(a, b, t));
        }
        else
        {
            var s = MathF.Sin(angle);
            dir = (a * (MathF.Sin((1f - t) * angle) / s)) + (b * (MathF.Sin(t * angle) / s));
        }

        return dir * (la + ((lb - la) * t));
    }

    /// <summary>The rotation that looks along <paramref name="forward"/>; identity for a zero direction.</summary>
    public static Quaternion Look(Vector3 forward, Vector3 up) =>
        forward.LengthSquared() < 1e-10f ? Quaternion.Identity : MathUtil.LookRotation(forward, up);

    public static float Yaw(Quaternion q) => MathUtil.ToEulerDegrees(q).Y;
}
