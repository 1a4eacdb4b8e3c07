using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Track;

/// <summary>How laid track looks: gauge, rail and sleeper sizes, the ballast bed and their colours.</summary>
public sealed record TrackStyle
{
    /// <summary>Distance between the rails' centres.</summary>
    public float Gauge { get; init; } = 1.5f;

    public Vector2 RailSize { get; init; } = new(0.12f, 0.16f);

    /// <summary>Sleeper length across the track, height and width along it.</summary>
    public Vector3 SleeperSize { get; init; } = new(2.5f, 0.14f, 0.34f);

    public float SleeperSpacing { get; init; } = 1.1f;

    /// <summary>Ballast width at the top and at the foot, and its height above the ground line.</summary>
    public Vector3 Ballast { get; init; } = new(3.2f, 4.4f, 0.22f);

    /// <summary>Largest turn in degrees between two samples of an arc.</summary>
    public float ArcStepDegrees { get; init; } = 3f;

    public Color RailColor { get; init; } = Color.FromHex("#9aa0a8");

    public Color SleeperColor { get; init; } = Color.FromHex("#5e4330");

    public Color BallastColor { get; init; } = Color.FromHex("#8a8378");
}
