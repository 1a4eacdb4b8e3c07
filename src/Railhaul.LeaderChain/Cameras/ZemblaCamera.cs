namespace Railhaul.LeaderChain;

/// <summary>The follow camera's modes, switched with the C key.</summary>
public enum ZemblaCamera
{
    Fixed = 0,
    Orbit = 1,
    Chase = 2,
}
