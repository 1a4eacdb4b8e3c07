namespace Railhaul.Content;

/// <summary>One level of an environment: its clock, what it pays and what it asks of the train.</summary>
/// <param name="File">The level's file, relative to the content folder.</param>
/// <param name="Environment">Key of the environment the level belongs to ("desert").</param>
/// <param name="EnvironmentNumber">1 Desert, 2 Jungle, 3 Snow: the environment's place in environments.json.</param>
/// <param name="Level">The level's number within its environment, 1 to 10.</param>
/// <param name="Time">Seconds on the countdown at the start; the star bands are shares of it.</param>
/// <param name="Track">The level's own track, or a generated course when its file has none.</param>
public sealed record LevelDefinition(
    string File,
    string Environment,
    int EnvironmentNumber,
    int Level,
    float Time,
    LevelReward Reward,
    LevelConditions Conditions,
    LevelTrack Track);
