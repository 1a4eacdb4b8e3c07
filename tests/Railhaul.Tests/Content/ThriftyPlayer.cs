using Railhaul.Content;

namespace Railhaul.Tests.Content;

/// <summary>
/// A player who never pays: plays the levels in order with a fixed run of star ratings, opens every reward box
/// at once, buys a level's train only when the level asks for it, upgrades only up to the requirement, and,
/// when short, replays the completed level that pays best in what is missing. The wallet is kept the way the
/// game keeps it: a purchase or upgrade the wallet cannot cover is refused, so shortfalls show as replays.
/// </summary>
internal sealed class ThriftyPlayer
{
    public const int FirstCoins = 100;
    public const int FirstDiamonds = 50;
    public const int GoldBoxCoins = 50;
    public const int DiamondBoxDiamonds = 5;

    private const int GiveUpAfterReplays = 1000;

    private readonly ContentLibrary _content;
    private readonly int[] _stars;
    private readonly HashSet<int> _owned = [1];
    private readonly Dictionary<int, float[]> _statistics;
    private readonly List<LevelDefinition> _completed = [];
    private int _runs;

    public ThriftyPlayer(ContentLibrary content, int[] stars)
    {
        _content = content;
        _stars = stars;
        _statistics = content.Trains.ToDictionary(t => t.Number, t => new[] { t.Statistics.Power, t.Statistics.Control, t.Statistics.Accelaration, t.Statistics.Speed });
    }

    public int Coins { get; private set; } = FirstCoins;

    public int Diamonds { get; private set; } = FirstDiamonds;

    public int Replays { get; private set; }

    public int Upgrades { get; private set; }

    /// <summary>What the player did, a line per purchase and replay, for the test's output.</summary>
    public List<string> Diary { get; } = [];

    /// <summary>Plays the whole campaign; false, with the reason in the diary, when a level could not be readied.</summary>
    public bool PlayCampaign()
    {
        foreach (var level in _content.Levels)
        {
            if (!Ready(level))
            {
                return false;
            }

            Complete(level);
            _completed.Add(level);
        }

        return true;
    }

    private bool Ready(LevelDefinition level)
    {
        var train = _content.Train(level.Conditions.TrainNumber)!;
        if (!_owned.Contains(train.Number))
        {
            var replaysBefore = Replays;
            while (Coins < train.Price)
            {
                if (!Replay(level, l => l.Reward.CoinAmount, $"the {train.Price} coins of {train.Item}"))
                {
                    return false;
                }
            }

            Coins -= train.Price;
            _owned.Add(train.Number);
            Diary.Add($"{Name(level)}: bought {train.Item} for {train.Price} after {Replays - replaysBefore} replay(s); {Coins} coins, {Diamonds} diamonds left");
        }

        var statistics = _statistics[train.Number];
        var required = level.Conditions.Statistics;
        float[] wanted = [required.Power, required.Control, required.Accelaration, required.Speed];
        for (var i = 0; i < 4; i++)
        {
            while (statistics[i] < wanted[i])
            {
                if (Math.Clamp(statistics[i], 0f, 1f) >= 1f)
                {
                    Diary.Add($"{Name(level)}: statistic {i} of {train.Item} cannot reach {wanted[i]}");
                    return false;
                }

                while (Diamonds < _content.Upgrade.Diamonds)
                {
                    if (!Replay(level, l => l.Reward.DiamondAmount, $"diamonds to upgrade {train.Item}"))
                    {
                        return false;
                    }
                }

                Diamonds -= _content.Upgrade.Diamonds;
                statistics[i] += _content.Upgrade.Step;
                Upgrades++;
            }
        }

        return true;
    }

    private bool Replay(LevelDefinition next, Func<LevelDefinition, int> pays, string wantedFor)
    {
        if (_completed.Count == 0 || Replays >= GiveUpAfterReplays)
        {
            Diary.Add($"{Name(next)}: cannot earn {wantedFor}");
            return false;
        }

        var best = _completed.MaxBy(pays)!;
        Diary.Add($"{Name(next)}: replays {Name(best)} for {wantedFor}");
        Replays++;
        Complete(best);
        return true;
    }

    private void Complete(LevelDefinition level)
    {
        var stars = _stars[_runs % _stars.Length];
        _runs++;
        Coins += level.Reward.CoinAmount;
        Diamonds += level.Reward.DiamondAmount;
        if (stars == 2)
        {
            Coins += GoldBoxCoins;
        }
        else if (stars == 3)
        {
            Diamonds += DiamondBoxDiamonds;
        }
    }

    private static string Name(LevelDefinition level) => $"{level.Environment} {level.Level}";
}
