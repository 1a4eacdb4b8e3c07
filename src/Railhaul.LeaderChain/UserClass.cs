using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>One player of the lobby as every peer keeps it.</summary>
public sealed class UserClass
{
    public string name = "Player";
    public int team;
    public int score;
    public PeerId netPlr;
    public ViewId netID;
    public bool isServer;
    public int isReady;
}
