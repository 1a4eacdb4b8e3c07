namespace Railhaul.Platform.Networking;

/// <summary>Loss and delay to put on every packet a peer receives; for tests and for trying a game on a bad line at home.</summary>
public sealed record NetworkConditions(double LossChance, int DelayMilliseconds, int Seed = 1)
{
    public static readonly NetworkConditions Perfect = new(0, 0);

    public bool IsPerfect => LossChance <= 0 && DelayMilliseconds <= 0;
}
