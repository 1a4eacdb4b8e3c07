namespace Railhaul.LeaderChain;

/// <summary>The match settings and state that the host streams to everybody.</summary>
public sealed class GameFields
{
    public int TeamRedScore { get; set; }
    public int TeamBlueScore { get; set; }
    public float TotalGameTime { get; set; } = 300f;
    public float CurrentGameTime { get; set; }
    public float StartTime { get; set; }
    public float TimeIndexPT { get; set; }
    public bool FollowersBreakWithParent { get; set; }
    public bool BreakOwnTeamBonds { get; set; } = true;
    public bool BreakOwnBonds { get; set; } = true;
    public bool BreakEnemyBonds { get; set; } = true;
    public bool GameStarted { get; set; }
    public bool IsTeamGame { get; set; } = true;
}
