namespace Railhaul.Platform.Networking;

/// <summary>The connection tests a peer can run; the connection manager asks through this so tests can script the answers.</summary>
public interface IConnectionTest
{
    ConnectionTestStatus TestConnection();

    ConnectionTestStatus TestConnectionNat();
}
