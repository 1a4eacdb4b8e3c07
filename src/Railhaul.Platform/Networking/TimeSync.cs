using LiteNetLib;

namespace Railhaul.Platform.Networking;

/// <summary>
/// The session's shared clock, which is the host's. A client takes the host's time from its welcome, then asks again
/// every second and keeps the estimate from the quickest answer, where the unknown split of the round trip matters least.
/// </summary>
internal sealed class TimeSync(NetSession session, Func<double> clock, DropLog drops)
{
    private const double RequestInterval = 1.0;
    private const double LongestRoundTrip = 10;

    private readonly WireWriter _out = new(32);
    private double _offset;
    private double _bestRoundTrip = double.MaxValue;
    private double _nextRequest;

    /// <summary>Seconds on the session's clock: the host's own, which a client follows.</summary>
    public double Now => session.IsClient ? clock() + _offset : clock();

    /// <summary>What a client adds to its own clock to read the host's.</summary>
    public double Offset => _offset;

    /// <summary>Starts following the host from the time its welcome carried; the first request goes out at the next poll.</summary>
    public void Follow(double hostTime)
    {
        _offset = hostTime - clock();
        _bestRoundTrip = double.MaxValue;
        _nextRequest = clock();
    }

    /// <summary>On a client: asks the host for its time when a request is due.</summary>
    public void Poll(double now)
    {
        if (!session.IsClient || now < _nextRequest)
        {
            return;
        }

        _nextRequest = now + RequestInterval;
        _out.Clear();
        _out.Byte((byte)MessageKind.TimeRequest);
        _out.Double(now);
        session.SendTo(PeerId.Host, _out.Span, NetLayer.CallChannel, DeliveryMethod.Unreliable);
    }

    /// <summary>On the host: answers a client's request with its clock echoed and the host's time.</summary>
    public void ReceiveRequest(PeerId from, ref WireReader r)
    {
        var clientTime = r.Double();
        if (r.Ok && r.AtEnd)
        {
            _out.Clear();
            _out.Byte((byte)MessageKind.TimeReply);
            _out.Double(clientTime);
            _out.Double(Now);
            if (session.SendTo(from, _out.Span, NetLayer.CallChannel, DeliveryMethod.Unreliable))
            {
                return;
            }
        }

        drops.Drop($"bad time request from peer {from}");
    }

    public void ReceiveReply(ref WireReader r)
    {
        var sent = r.Double();
        var hostTime = r.Double();
        var now = clock();
        var roundTrip = now - sent;
        if (!r.Ok || !r.AtEnd || roundTrip < 0 || roundTrip > LongestRoundTrip)
        {
            drops.Drop("bad time reply from the host");
            return;
        }

        // The quickest answer says the most about the offset; a slowly rising floor lets a changed route win later.
        _bestRoundTrip = Math.Min(_bestRoundTrip * 1.1, _bestRoundTrip + 0.01);
        if (roundTrip <= _bestRoundTrip)
        {
            _bestRoundTrip = roundTrip;
            _offset = hostTime + (roundTrip / 2) - now;
        }
    }
}
