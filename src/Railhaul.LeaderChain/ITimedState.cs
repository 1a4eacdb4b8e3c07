namespace Railhaul.LeaderChain;

/// <summary>A buffered state that knows when its owner wrote it.</summary>
public interface ITimedState
{
    double Time { get; }
}
