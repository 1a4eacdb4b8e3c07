namespace Railhaul.Content;

/// <summary>A train's four statistics, each on the 0 to 1 scale.</summary>
public readonly record struct TrainStatistics(float Power, float Control, float Accelaration, float Speed);
