using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>The train objects placed in one level, one per train number.</summary>
public sealed class LevelTrains
{
    public List<GameObject?> TotalTrains { get; set; } = new();
}
