using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>One player of the lobby as every peer keeps it.</summary>
public sealed class UserClass
{
    public string Name { get; set; } = "Player";
    public int Team { get; set; }
    public int Score { get; set; }
    public PeerId NetPlr { get; set; }
    public ViewId NetID { get; set; }
    public bool IsServer { get; set; }
    public int IsReady { get; set; }
}
