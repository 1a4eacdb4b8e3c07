namespace Railhaul.LeaderChain;

/// <summary>How followers trail: at a fixed spacing at once, or easing toward their place.</summary>
public enum bondType
{
    constant = 0,
    delayed = 1,
}
