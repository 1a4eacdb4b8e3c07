using System.Numerics;
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

/// <summary>
/// A state stream written here, batch by batch, into a real client: each batch is handed over or lost, and its
/// acknowledgement comes back or not, as the case says.
/// </summary>
public sealed class StateDeltaTests : IDisposable
{
    private const int Address = 9;

    private readonly List<TestPeer> _peers = Net.Session(1);
    private readonly List<byte[]> _written = [];
    private readonly SentStates _link = new();
    private readonly StateBatchWriter _writer;
    private readonly Box5 _source;
    private readonly Box5 _seen;
    private readonly StateRecord _state = new();
    private double _now = 1.0;

    public StateDeltaTests()
    {
        _writer = new StateBatchWriter((_, message) => _written.Add(message.ToArray()));
        _source = _peers[0].Engine.Create("source").AddComponent<Box5>();
        var go = Client.Engine.Create("seen");
        var view = go.AddComponent<NetView>();
        view.Address = Address;
        view.ViewId = ViewId.Scene(Address);
        _seen = go.AddComponent<Box5>();
        view.Observed = _seen;
        Client.Engine.Frames(1);
    }

    private TestPeer Client => _peers[1];

    public void Dispose() => Net.Close(_peers);

    /// <summary>d: handed over and acknowledged; l: lost; n: handed over, its acknowledgement lost.</summary>
    [Theory]
    [InlineData("dddddd")]
    [InlineData("dldldl")]
    [InlineData("llllld")]
    [InlineData("dnnnnn")]
    [InlineData("dnlnld")]
    [InlineData("lnnlll")]
    public void EveryChangeEndsUpOnTheClientHoweverTheBatchesFare(string fates)
    {
        for (var i = 0; i < fates.Length; i++)
        {
            _source.Count = i + 1;
            _source.Where = new Vector3(i % 2, i / 2, -i);
            Assert.Single(Round());
            Deliver(_written[0], fates[i]);
        }

        // Then a quiet line: what was never acknowledged goes again until it is, and after that nothing goes.
        for (var round = 0; round < 20; round++)
        {
            foreach (var batch in Round())
            {
                Deliver(batch, 'd');
            }
        }

        Assert.Empty(Round(5));
        Assert.Equal((fates.Length, _source.Where), (_seen.Count, _seen.Where));
    }

    [Theory]
    [InlineData("dddddddd")]
    [InlineData("ddldndld")]
    [InlineData("dnnnnnnd")]
    [InlineData("lldlldll")]
    public void APackedBodyOnTheMoveArrivesWhereItIsHoweverTheBatchesFare(string fates)
    {
        var glider = _peers[0].Engine.Create("glider").AddComponent<Glider>();
        var go = Client.Engine.Create("seen glider");
        var view = go.AddComponent<NetView>();
        view.Address = Address + 1;
        view.ViewId = ViewId.Scene(Address + 1);
        var seen = go.AddComponent<Glider>();
        view.Observed = seen;
        Client.Engine.Frames(1);

        var sizes = new List<int>();
        for (var i = 0; i < fates.Length; i++)
        {
            // A steady curve, as a chain drives one, then a jump, as a respawn makes one.
            var t = i * 0.1f;
            glider.Where = i == fates.Length - 2 ? new Vector3(-40, 3, 50) : new Vector3(10 * t, 0.5f, 30 * MathF.Sin(t));
            var batch = Round(glider, Address + 1).Single();
            sizes.Add(batch.Length);
            Deliver(batch, fates[i]);
            if (fates[i] != 'l')
            {
                Assert.True(Vector3.Distance(seen.Where, glider.Where) < 0.003f, $"batch {i}: {seen.Where} against {glider.Where}");
            }
        }

        for (var round = 0; round < 20; round++)
        {
            foreach (var batch in Round(glider, Address + 1))
            {
                Deliver(batch, 'd');
            }
        }

        Assert.True(Vector3.Distance(seen.Where, glider.Where) < 0.003f);
        if (fates.StartsWith("ddd", StringComparison.Ordinal))
        {
            // With two acknowledged states the moving axes go as small steps: less than their plain delta, though the run names one baseline more.
            Assert.True(sizes[3] < sizes[1], string.Join(",", sizes));
        }
    }

    [Fact]
    public void OnlyTheFieldsThatChangedTravelAndTheRestComeFromTheAcknowledgedState()
    {
        _source.Count = 3;
        _source.Where = new Vector3(1, 2, 3);
        var full = Round().Single();
        Deliver(full, 'd');

        _source.Count = 4;
        var countOnly = Round().Single();
        Deliver(countOnly, 'd');
        Assert.Equal((4, new Vector3(1, 2, 3)), (_seen.Count, _seen.Where));
        Assert.True(countOnly.Length + 12 <= full.Length, $"{countOnly.Length} bytes for the count against {full.Length} in full");

        _source.Where = new Vector3(5, 6, 7);
        var whereOnly = Round().Single();
        Deliver(whereOnly, 'd');
        Assert.Equal((4, new Vector3(5, 6, 7)), (_seen.Count, _seen.Where));
        Assert.True(whereOnly.Length < full.Length);
    }

    [Fact]
    public void AStateAtRestGoesAgainOnlyWhileItIsUnacknowledged()
    {
        _source.Count = 8;
        Deliver(Round().Single(), 'n');
        Assert.Empty(Round(0.1));
        var again = Round(0.3).Single();
        Assert.Empty(Round(0.1));
        Deliver(again, 'd');
        Assert.Empty(Round(5));
        Assert.Equal(8, _seen.Count);
    }

    [Fact]
    public void ADeltaAgainstAStateTheClientNeverTookInChangesNothingAndIsNotAcknowledged()
    {
        _source.Count = 1;
        var first = Round().Single();

        // The client never got the first batch, but the sender is told it did: the delta that follows cannot be read.
        _link.Acknowledge(1, 0);
        _source.Count = 2;
        var delta = Round().Single();
        var dropped = Client.Layer.DroppedMessages;
        Client.Layer.ReceiveForTest(PeerId.Host, delta);
        Assert.Equal((0, dropped + 1), (_seen.Count, Client.Layer.DroppedMessages));

        // Once the state it names has arrived, the same delta reads.
        Client.Layer.ReceiveForTest(PeerId.Host, first);
        Client.Layer.ReceiveForTest(PeerId.Host, delta);
        Assert.Equal(2, _seen.Count);
    }

    // Writes the source's state into the stream at the clock moved on by step; returns the batches written.
    private List<byte[]> Round(double step = 0.1) => Round(_source, Address, step);

    private List<byte[]> Round(IStateObserver source, int address, double step = 0.1)
    {
        _now += step;
        var stream = new StateStream();
        stream.BeginWrite(_now);
        source.SerializeState(stream);
        _state.Set(0, _now, _now, stream.Written, stream.FieldEnds, stream.Packed);
        _written.Clear();
        _writer.Begin(new PeerId(2), _link, PeerId.Host, _now, _now);
        _writer.Offer(address, _state);
        _writer.End();
        return _written;
    }

    private void Deliver(byte[] batch, char fate)
    {
        if (fate != 'l')
        {
            Client.Layer.ReceiveForTest(PeerId.Host, batch);
        }

        if (fate == 'd')
        {
            _link.Acknowledge((ushort)_link.LastSeq, 0);
        }
    }
}
