namespace Railhaul.Driving;

/// <summary>Which pointer axes a <see cref="MouseLook"/> turns its object by.</summary>
public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
