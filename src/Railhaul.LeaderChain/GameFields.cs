namespace Railhaul.LeaderChain;

/// <summary>The match settings and state that the host streams to everybody.</summary>
public sealed class GameFields
{
    public int teamRedScore;
    public int teamBlueScore;
    public float totalGameTime = 300f;
    public float currentGameTime;
    public float startTime;
    public float timeIndexPT;
    public bool followersBreakWithParent;
    public bool breakOwnTeamBonds = true;
    public bool breakOwnBonds = true;
    public bool breakEnemyBonds = true;
    public bool gameStarted;
    public bool isTeamGame = true;
}
