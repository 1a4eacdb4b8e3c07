namespace Railhaul.Platform.Networking;

/// <summary>
/// The session's wire format, version <see cref="Version"/>. Every number is little-endian; "varint" is an unsigned
/// LEB128 of at most 5 bytes, and signed integers are zigzag-coded varints. Text is a varint byte count followed by
/// UTF-8, at most <see cref="MaxTextBytes"/>. Floats must be finite; booleans are a byte 0 or 1.
/// <para>Before it connects a client sends the host, unconnected, a hello: "RHLC", the version, kind 1, zeros up to
/// <see cref="HelloBytes"/>; the host answers "RHLC", the version, kind 2 and an 8-byte cookie for the client's
/// address. The connection request carries "RHLC", the version and that cookie; the host silently refuses anything
/// else, and any request from an address that is connected already.
/// Each connected message starts with its kind byte:</para>
/// <list type="bullet">
/// <item>Welcome (host to a new client): peer id varint, host time double.</item>
/// <item>Call: sender varint (0 from a client; the host stamps the real sender when it passes a call on), target byte
/// (<see cref="NetTarget"/>), the target peer varint when the target is one peer, view address varint, a 32-bit
/// FNV-1a hash of the call's name, argument count byte, then per argument its type byte and value.</item>
/// <item>States: sender varint, batch number (16 bits, counting per receiving peer), send time double, then runs up
/// to the end: the address step from the previous run's last view (varint), the entry count byte (1 to 127, for that
/// many consecutive addresses), a head varint, then, unless the head's two low bits are 0, the number of batches back
/// to the baseline (varint), and when they are 3 the number back to an older acknowledged state (varint). Kind 0:
/// each entry is a payload length varint and the payload the view's observer wrote. Kinds 1 and 3: the bits above the
/// two mark the observer's fields that differ from that view's state in the baseline, and each entry holds those
/// fields alone, in order; under kind 3 a field the observer packs into 16 bits comes instead as a signed varint,
/// its step from where its motion from the older state to the baseline, run on to this batch's send time, puts
/// it.</item>
/// <item>StateAck: the newest batch number taken in whole (16 bits) and 32 bits for the batches before it, bit k for
/// the one k + 1 back; then, when the receiver made a view again after taking in states for it, a count byte (at most
/// 32) and those views' addresses (varints), which the sender then sends in full. A batch with any entry that could
/// not be taken in is not acknowledged.</item>
/// <item>TimeRequest: the client's clock double. TimeReply: that clock echoed, then the host's network time double.</item>
/// </list>
/// <para>A kick carries the Closed kind and a text reason as disconnect data. Directory traffic is unconnected:
/// "RHLD", the version, the kind byte and the fields of <see cref="DirectoryKind"/>.</para>
/// A message that is short, long, of an unknown kind or carries a bad value is dropped whole with a log line.
/// </summary>
public static class Wire
{
    public const byte Version = 4;

    /// <summary>A connection request's data: "RHLC", the version and the host's cookie for the client's address.</summary>
    public const int ConnectRequestBytes = 5 + AddressCookies.Length;

    /// <summary>A hello is padded to this, the size of the cookie that answers it.</summary>
    public const int HelloBytes = 6 + AddressCookies.Length;

    internal const byte HelloKind = 1;

    internal const byte CookieKind = 2;

    /// <summary>Longest message a peer accepts; the longest a call or a state batch is ever written.</summary>
    public const int MaxMessageBytes = 8192;

    /// <summary>A state batch is cut below this, so it fits one unfragmented datagram at the smallest MTU the library starts with.</summary>
    public const int StatePacketBytes = 900;

    public const int MaxTextBytes = 512;

    public const int MaxArguments = 16;

    public static ReadOnlySpan<byte> ConnectMagic => "RHLC"u8;

    public static ReadOnlySpan<byte> DirectoryMagic => "RHLD"u8;

    /// <summary>The name hash calls travel under: FNV-1a over the name's UTF-16 code units.</summary>
    public static uint NameHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ (c & 0xFFu)) * 16777619u;
            hash = (hash ^ (uint)(c >> 8)) * 16777619u;
        }

        return hash;
    }
}
