using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>
/// The standings of a finished match as this peer saw them at the end, best first. It is a copy, so it outlives the
/// players who leave; scores that were still on their way when the match ended are taken in by <see cref="Update"/>.
/// </summary>
public sealed class MatchResult
{
    public const string BlueWon = "Team Blue Won";
    public const string RedWon = "Team Red Won";
    public const string Tie = "Game was a Tie";
    public const string WonSuffix = " Won";

    private readonly List<Standing> _standings;

    public MatchResult(bool teamGame, IEnumerable<UserClass> players)
    {
        TeamGame = teamGame;
        _standings = players.Select(p => new Standing(p.NetPlr, p.Name, p.Team, p.Score)).ToList();
        Sort();
    }

    public bool TeamGame { get; }

    public IReadOnlyList<Standing> Standings => _standings;

    public int BlueScore => _standings.Where(s => s.Team == 0).Sum(s => s.Score);

    public int RedScore => _standings.Where(s => s.Team == 1).Sum(s => s.Score);

    /// <summary>Who won: a team, the best player of a free-for-all, or a tie.</summary>
    public string Outcome => TeamGame ? TeamOutcome(RedScore, BlueScore) : FreeForAllOutcome(_standings);

    /// <summary>The line the lobby's banner and the result share for a team game.</summary>
    public static string TeamOutcome(int red, int blue) => red < blue ? BlueWon : red == blue ? Tie : RedWon;

    /// <summary>The best player's name and " Won", or a tie when the best score is shared (or nobody played).</summary>
    public static string FreeForAllOutcome(IReadOnlyList<Standing> best)
    {
        if (best.Count == 0 || (best.Count > 1 && best[0].Score == best[1].Score))
        {
            return Tie;
        }

        return best[0].Name + WonSuffix;
    }

    /// <summary>A score that arrived after the end: taken for a player of this result, ignored otherwise.</summary>
    public void Update(PeerId peer, int score)
    {
        var at = _standings.FindIndex(s => s.Peer == peer);
        if (at >= 0)
        {
            _standings[at] = _standings[at] with { Score = score };
            Sort();
        }
    }

    private void Sort() => _standings.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Name, b.Name));
}
