/*
 * Sends 200 numbered calls from the host over a link that loses and delays packets, and checks
 * that the client hears each number once and in order.
 */
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

public sealed class LossyLinkTests
{
    [Fact]
    public void ReliableCallsArriveInOrderThroughLossAndDelay()
    {
        var line = new NetworkConditions(0.05, 100, Seed: 3);
        var peers = Net.Session(1, line);
        try
        {
            var (host, client) = (peers[0], peers[1]);
            // Taken once the session is up, so time spent joining over the same slow link does not
            // count towards the 100 ms.
            var started = DateTime.UtcNow;
            for (var i = 0; i < 200; i++)
            {
                host.View.Rpc("Say", NetTarget.Others, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.True(Net.Pump(() => client.Heard.Count == 200, peers, 15));
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"{i}<1"), client.Heard);
            Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(100), "the delay did not happen");
        }
        finally
        {
            Net.Close(peers);
        }
    }
}
