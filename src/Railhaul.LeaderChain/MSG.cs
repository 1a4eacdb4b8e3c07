namespace Railhaul.LeaderChain;

/// <summary>One banner message and its seconds on screen.</summary>
public sealed record MSG(string msg, int duration);
