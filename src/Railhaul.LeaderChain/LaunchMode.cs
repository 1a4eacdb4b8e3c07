namespace Railhaul.LeaderChain;

/// <summary>What the networked scene does by itself when it opens: nothing (the browser waits for the player), host, join or bot play.</summary>
public enum LaunchMode
{
    Browse,
    Host,
    Join,
}
