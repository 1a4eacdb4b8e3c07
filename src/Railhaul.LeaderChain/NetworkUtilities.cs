using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Networking;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>The message banner: queued notices shown one after another with a second between them, optionally on every peer.</summary>
public sealed class NetworkUtilities : Component
{
    /// <summary>Longest banner text and time another peer may put on this one's screen.</summary>
    public const int MaxMessageLength = 120;
    public const int MaxSeconds = 30;

    /// <summary>Messages waiting at most; beyond that new ones are dropped, so no flood can grow the queue.</summary>
    public const int MaxQueued = 16;

    public Queue<MSG> MessageQueue { get; set; } = new();
    public float NextMsgTimer { get; set; } = float.NegativeInfinity;
    public string NextMsgMessage { get; set; } = string.Empty;
    public Rect BoxPosition { get; set; }
    public NetView? NetView { get; set; }

    private bool _full;

    /// <summary>The message shown now, or empty.</summary>
    public string Showing => Game.Clock.Time < NextMsgTimer ? NextMsgMessage : string.Empty;

    /// <summary>Messages dropped because the queue was full.</summary>
    public int Dropped { get; private set; }

    public void AddMessage(string msg, int duration, bool sendToOthers)
    {
        Enqueue(msg, duration);
        if (sendToOthers && NetView is not null && NetView.Layer.PeerType is PeerType.Host or PeerType.Client)
        {
            NetView.Rpc("AddMessageNet", NetTarget.Others, msg, duration);
        }
    }

    public void AddMessageNet(string msg, int duration)
    {
        if (msg.Length > MaxMessageLength || duration is < 0 or > MaxSeconds)
        {
            Game.Log.Log("Banner: dropped a message from peer " + NetView?.Layer.CurrentSender + ": too long");
            return;
        }

        Enqueue(msg, duration);
    }

    /// <summary>Drops what is queued and what is showing.</summary>
    public void Clear()
    {
        MessageQueue.Clear();
        NextMsgTimer = float.NegativeInfinity;
        NextMsgMessage = string.Empty;
    }

    protected override void Awake()
    {
        MessageQueue = new Queue<MSG>();
        var w = Game.Services.Screen.Width;
        var h = Game.Services.Screen.Height;
        BoxPosition = new Rect((w / 2f) + 190f, (h / 2f) + 225f, 200f, 50f);
        NetView ??= GetComponent<NetView>();
        // Only the host announces to everybody: a client must not put "GAME OVER" on every screen.
        NetView?.On<string, int>("AddMessageNet", AddMessageNet, CallRules.FromHost);
    }

    private void Enqueue(string msg, int duration)
    {
        if (MessageQueue.Count >= MaxQueued)
        {
            // One line each time the queue fills, not one per message dropped.
            if (!_full)
            {
                _full = true;
                Game.Log.Log("Banner: the queue is full; dropping messages");
            }

            Dropped++;
            return;
        }

        _full = false;
        MessageQueue.Enqueue(new MSG(msg, duration));
    }

    protected override void Update()
    {
        var now = Game.Clock.Time;
        if (MessageQueue.Count > 0 && now > NextMsgTimer + 1f)
        {
            var next = MessageQueue.Dequeue();
            NextMsgMessage = next.msg;
            NextMsgTimer = now + next.duration;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (Game.Clock.Time < NextMsgTimer)
        {
            gui.Box(BoxPosition, NextMsgMessage);
        }
    }
}
