using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>A player's word that its leader touched a follower, waiting on the host until its own view shows the contact or the claim is moot.</summary>
/// <param name="Player">The peer the bond is for (a new bond) or the owner of the bond (a break).</param>
internal readonly record struct BondClaim(int FollowerID, PeerId Player, PeerId Requester, bool Break);
