using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>
/// A marker on every track-side element, so a driver (or the autopilot) can read the course ahead: how far along it
/// the element stands from the spawn and what it asks.
/// </summary>
public sealed class TrackSideZone : Component
{
    /// <summary>"point", "signal", "animation", "crossing", "loads" or "parking".</summary>
    public string Kind { get; set; } = string.Empty;

    /// <summary>Distance from the spawn along the line as the points start; NaN off that line; 0 for the whole course.</summary>
    public float CourseDistance { get; set; }

    public TrackSideAsk Ask { get; set; }

    /// <summary>The speed to stay below, where <see cref="Ask"/> is <see cref="TrackSideAsk.KeepLoads"/>, in the tightest curve.</summary>
    public float SpeedBelow { get; set; } = float.PositiveInfinity;

    /// <summary>Seconds to stand, where the element asks to park.</summary>
    public float Seconds { get; set; }

    /// <summary>The element's working component (the truck, the point, the signal...).</summary>
    public Component? Element { get; set; }
}
