namespace Railhaul.Content;

/// <summary>What one press of a statistic's upgrade button costs and gives in the garage.</summary>
/// <param name="Step">How much the statistic rises per press.</param>
/// <param name="Diamonds">Diamonds a press costs.</param>
public sealed record UpgradeRule(float Step, int Diamonds)
{
    /// <summary>The garage's own rule (a tenth for 5 diamonds), used when trains.json does not give a usable one.</summary>
    public static UpgradeRule Standard { get; } = new(0.1f, 5);
}
