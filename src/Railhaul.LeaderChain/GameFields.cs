namespace Railhaul.LeaderChain;

/// <summary>The match settings and state that the host streams to everybody.</summary>
public sealed class GameFields
{
    public int TeamRedScore { get; set; }
    public int TeamBlueScore { get; set; }
    public float TotalGameTime { get; set; } = 300f;
    /// <summary>Seconds left: the whole match before the first one, what was left when the last one ended after it.</summary>
    public float CurrentGameTime { get; set; } = 300f;
    public float StartTime { get; set; }
    public float TimeIndexPT { get; set; }
    public bool FollowersBreakWithParent { get; set; }
    public bool BreakOwnTeamBonds { get; set; } = true;
    public bool BreakOwnBonds { get; set; } = true;
    public bool BreakEnemyBonds { get; set; } = true;
    public bool GameStarted { get; set; }
    public bool IsTeamGame { get; set; } = true;
}
