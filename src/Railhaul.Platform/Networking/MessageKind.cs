/*
 * Tags a message's first byte, by which NetLayer.Receive picks its handler.
 */
namespace Railhaul.Platform.Networking;

/// <summary>Kinds of connected messages.</summary>
public enum MessageKind : byte
{
    Welcome = 1,
    Call = 2,
    States = 3,
    TimeRequest = 4,
    TimeReply = 5,
    /// <summary>
    /// Travels as disconnect data; NetLayer.Receive drops it.
    /// </summary>
    Closed = 6,
    StateAck = 7,
}
