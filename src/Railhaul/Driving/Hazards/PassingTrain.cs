namespace Railhaul.Driving;

/// <summary>Sends a train along the line beside the track.</summary>
public sealed class PassingTrain : AnimatedZone
{
    public override string Parameter => "trainside";
}
