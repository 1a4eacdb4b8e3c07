namespace Railhaul.Driving;

/// <summary>Starts a train standing beside the line.</summary>
public sealed class TrainAnim : AnimatedZone
{
    public override string Parameter => "goTrain";
}
