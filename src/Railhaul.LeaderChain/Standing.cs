using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>One player's line in a match result, kept after the player leaves.</summary>
public sealed record Standing(PeerId Peer, string Name, int Team, int Score);
