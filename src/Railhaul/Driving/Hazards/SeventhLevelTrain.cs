namespace Railhaul.Driving;

/// <summary>The scenery train of the seventh levels.</summary>
public sealed class SeventhLevelTrain : AnimatedZone
{
    public override string Parameter => "Level7anim";
}
