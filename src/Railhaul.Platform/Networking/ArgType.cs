namespace Railhaul.Platform.Networking;

/// <summary>Types of call arguments as they are tagged on the wire.</summary>
public enum ArgType : byte
{
    Text = 1,
    Int = 2,
    Float = 3,
    Bool = 4,
    Peer = 5,
    View = 6,
    Vector3 = 7,
    Quaternion = 8,
}
