namespace Railhaul.Platform.Physics;

/// <summary>A body whose physics step may turn its object; whatever steers that object's rotation itself freezes it.</summary>
public interface IRotatingBody
{
    bool FreezeRotation { get; set; }
}
