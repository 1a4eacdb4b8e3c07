using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// The connection tests: each asks the directory how this peer can be reached and keeps the answer, or an error when
/// none comes in time. The plain test is asked again when the peer's role changed since it last ran.
/// </summary>
internal sealed class ConnectionTester(NetSession session, HostDirectory directory, Func<double> clock, IDebugLog log)
{
    private const double Timeout = 3.0;

    private ConnectionTestStatus _test = ConnectionTestStatus.Undetermined;
    private ConnectionTestStatus _natTest = ConnectionTestStatus.Undetermined;
    private double _testSentAt = double.NaN;
    private double _natTestSentAt = double.NaN;
    private PeerType _testedAs;

    public bool HasPublicAddress => _test is ConnectionTestStatus.PublicAddressConnectable or ConnectionTestStatus.PublicAddressNoHostStarted or ConnectionTestStatus.PublicAddressPortBlocked;

    public ConnectionTestStatus TestConnection()
    {
        if (_testedAs != session.PeerType)
        {
            _testedAs = session.PeerType;
            _test = ConnectionTestStatus.Undetermined;
            _testSentAt = double.NaN;
        }

        if (_test == ConnectionTestStatus.Undetermined && double.IsNaN(_testSentAt) && session.EnsureManager())
        {
            _testSentAt = clock();
            directory.SendTest(session.IsHost, nat: false);
        }

        return _test;
    }

    public ConnectionTestStatus TestConnectionNat()
    {
        if (_natTest == ConnectionTestStatus.Undetermined && double.IsNaN(_natTestSentAt) && session.EnsureManager())
        {
            _natTestSentAt = clock();
            directory.SendTest(session.IsHost, nat: true);
        }

        return _natTest;
    }

    /// <summary>Gives up on a test whose answer is overdue.</summary>
    public void Poll(double now)
    {
        if (!double.IsNaN(_testSentAt) && now - _testSentAt > Timeout)
        {
            _testSentAt = double.NaN;
            _test = ConnectionTestStatus.Error;
            log.Log("Net: connection test got no answer from the directory");
        }

        if (!double.IsNaN(_natTestSentAt) && now - _natTestSentAt > Timeout)
        {
            _natTestSentAt = double.NaN;
            _natTest = ConnectionTestStatus.Error;
        }
    }

    /// <summary>The directory's answer to a test.</summary>
    public void SetResult(bool nat, ConnectionTestStatus status)
    {
        if (nat)
        {
            _natTest = status;
            _natTestSentAt = double.NaN;
        }
        else
        {
            _test = status;
            _testSentAt = double.NaN;
        }
    }
}
