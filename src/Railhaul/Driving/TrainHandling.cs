using Railhaul.Content;
using Railhaul.Platform.Storage;
using Railhaul.Platform.Track;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// How a train drives, from its statistics: acceleration and engine power set the push the track may give it,
/// engine power its brakes, and speed the top of the throttle. Forces are mass times units per second squared.
/// </summary>
/// <param name="TopSpeed">The throttle's highest target speed, in track units per second.</param>
public readonly record struct TrainHandling(float Mass, float PushForce, float BrakeForce, float TopSpeed)
{
    /// <summary>The mass of every train with its wagons; the statistics shape the forces, not the weight.</summary>
    public const float TrainMass = 1000f;

    /// <summary>
    /// Push 1 + 3 × acceleration + 1.5 × power per unit mass (2.35 for the first train, 5.5 at the top), brakes
    /// 3 + 3 × power, throttle up to 32 + 16 × speed: every train can go over the limit of 30, faster ones further.
    /// </summary>
    public static TrainHandling From(TrainStatistics statistics)
    {
        var power = Math.Clamp(statistics.Power, 0f, 1f);
        var acceleration = Math.Clamp(statistics.Accelaration, 0f, 1f);
        var speed = Math.Clamp(statistics.Speed, 0f, 1f);
        return new TrainHandling(
            TrainMass,
            TrainMass * (1f + (3f * acceleration) + (1.5f * power)),
            TrainMass * (3f + (3f * power)),
            32f + (16f * speed));
    }

    /// <summary>The train of the item key in use; failing that the train of the level's number, then the first.</summary>
    public static TrainDefinition? TrainInUse(ContentLibrary content, Progress progress) =>
        content.Train(progress.ItemKey) ?? content.Train(progress.Train) ?? content.Trains.FirstOrDefault();

    /// <summary>The train's statistics as stored under its item key, each falling back to its starting value until the garage stores one.</summary>
    public static TrainStatistics Stored(SaveStore store, TrainDefinition train)
    {
        var start = train.Statistics;
        return new TrainStatistics(
            Read(store, Constants.SAVEKEY_POWER, train.Item, start.Power),
            Read(store, Constants.SAVEKEY_CONTROL, train.Item, start.Control),
            Read(store, Constants.SAVEKEY_ACCELRATION, train.Item, start.Accelaration),
            Read(store, Constants.SAVEKEY_SPEED, train.Item, start.Speed));
    }

    /// <summary>Gives a piece this train's forces: the push acts forward only, the brake both ways.</summary>
    public void Apply(TrackPiece piece)
    {
        piece.Acceleration.MaxForce = PushForce;
        piece.Acceleration.Direction = DriveDirection.Forward;
        piece.Brake.MaxForce = BrakeForce;
        piece.Brake.Direction = DriveDirection.Both;
    }

    private static float Read(SaveStore store, string statistic, string item, float fallback)
    {
        var key = statistic + item;
        return store.HasKey(key) ? store.GetFloat(key) : fallback;
    }
}
