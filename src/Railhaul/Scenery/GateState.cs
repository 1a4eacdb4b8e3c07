namespace Railhaul.Scenery;

/// <summary>Where a crossing's barrier arms are in their round: raised, coming down, down across the road, going up.</summary>
public enum GateState
{
    Up,
    Lowering,
    Down,
    Rising,
}
