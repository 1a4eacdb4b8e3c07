using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>The screen pieces the points and the parking watch use; any may be absent.</summary>
public sealed record TrackSideScreen(GameObject? Progress, GameObject? Fade, GameObject? Ui, GameObject? ParkingBar);
