namespace Railhaul.Content;

/// <summary>
/// What a level asks before it can start: the train that drives it and the least of each statistic that train
/// must have, on the 0 to 1 scale. The names are those the briefing compares.
/// </summary>
/// <param name="TrainNumber">The required train, counted from 1 in trains.json.</param>
public sealed record LevelConditions(int TrainNumber, float Power, float Control, float Accelaration, float Speed)
{
    /// <summary>The four required statistics as one value, to compare with a train's.</summary>
    public TrainStatistics Statistics => new(Power, Control, Accelaration, Speed);
}
