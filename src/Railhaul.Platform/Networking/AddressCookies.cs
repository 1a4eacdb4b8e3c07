using System.Net;
using System.Security.Cryptography;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Cookies that prove a sender can read what is sent to its address: a keyed hash of the address, the port and the
/// time window, so nothing is kept per sender. Whoever forges a source address never sees the cookie, and so never
/// gets more than a cookie back.
/// </summary>
internal sealed class AddressCookies(Func<double> clock)
{
    public const int Length = 8;

    /// <summary>A cookie is good in the window it was made in and the next one.</summary>
    private const double WindowSeconds = 30;

    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    public void Write(IPEndPoint to, Span<byte> cookie) => Compute(to, Window(), cookie);

    public bool Check(IPEndPoint from, ReadOnlySpan<byte> cookie)
    {
        if (cookie.Length != Length)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[Length];
        var window = Window();
        for (var w = window; w >= window - 1; w--)
        {
            Compute(from, w, expected);
            if (CryptographicOperations.FixedTimeEquals(expected, cookie))
            {
                return true;
            }
        }

        return false;
    }

    private long Window() => (long)Math.Floor(clock() / WindowSeconds);

    private void Compute(IPEndPoint endPoint, long window, Span<byte> cookie)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        input.Clear();
        endPoint.Address.TryWriteBytes(input, out _);
        input[16] = (byte)endPoint.Port;
        input[17] = (byte)(endPoint.Port >> 8);
        BitConverter.TryWriteBytes(input[18..], window);
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(_key, input, hash);
        hash[..Length].CopyTo(cookie);
    }
}
