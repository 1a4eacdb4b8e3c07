using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>
/// On the host, holds a client's leader to what driving allows: its pose comes from the client's stream, and a client
/// that reports it beyond the top speed (a teleport, a sped-up clock) would otherwise drag its chain and its claims
/// across the field. The held leader follows the report at the top speed at most, with a short reserve for states
/// that arrive late; a return to the leader's home (what a lost leader does) is let through.
/// </summary>
public sealed class LeaderSpeedBound : Component
{
    /// <summary>Seconds of top-speed travel the leader may make up at once, for states that arrive late or bunched.</summary>
    public const float ReserveSeconds = 0.3f;

    /// <summary>How much faster than its top speed a leader may seem between frames before it is held back.</summary>
    public const float Slack = 1.1f;

    public TandorLeaderNetwork? Leader { get; set; }

    // Where the host last let the leader be, while it follows a client's leader.
    private Vector3 _held;
    private bool _holding;
    private PeerId _owner = PeerId.None;
    private float _reserve;

    public NetworkRigidbody? Stream { get; set; }

    protected override void Awake()
    {
        Leader ??= GetComponent<TandorLeaderNetwork>();
        Stream ??= GetComponent<NetworkRigidbody>();
    }

    // After the stream has placed the leader for this frame, and before next frame's claims and chain walk read it.
    protected override void LateUpdate()
    {
        if (Leader is not { NetView: { } view } leader)
        {
            return;
        }

        var layer = view.Layer;
        var owner = leader.CurrentNetworkPlayer;
        if (!layer.IsHost || view.IsMine || owner == layer.Me || owner.IsNone)
        {
            _holding = false;
            return;
        }

        var top = leader.MoveSpeed;
        // The stream leaves a leader alone once its states stop (one at rest sends none): the report is where the
        // stream last put it, and the held leader goes on towards that. Before its first state the leader stands
        // where the host has it, and the hold starts there, so that first state is bounded too.
        var reported = Stream?.Streamed ?? Transform.Position;
        if (!_holding || owner != _owner || Vector3.Distance(reported, leader.HomePosition) < 0.5f)
        {
            _holding = true;
            _owner = owner;
            _reserve = top * ReserveSeconds;
            _held = reported;
            return;
        }

        _reserve = MathF.Min(_reserve + (top * Slack * Game.Clock.DeltaTime), top * ReserveSeconds);
        var step = reported - _held;
        var distance = step.Length();
        if (distance <= _reserve)
        {
            _reserve -= distance;
            _held = reported;
            Transform.Position = reported;
            return;
        }

        _held += step * (_reserve / distance);
        _reserve = 0f;
        Transform.Position = _held;
        leader.GameManager?.NoteTooFast(owner);
    }
}
