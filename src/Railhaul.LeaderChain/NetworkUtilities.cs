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

    public Queue<MSG> messageQueue = new();
    public float nextMsgTimer = float.NegativeInfinity;
    public string nextMsgMessage = string.Empty;
    public Rect boxPosition;
    public NetView? netView;

    /// <summary>The message shown now, or empty.</summary>
    public string Showing => Game.Clock.Time < nextMsgTimer ? nextMsgMessage : string.Empty;

    public void AddMessage(string msg, int duration, bool sendToOthers)
    {
        messageQueue.Enqueue(new MSG(msg, duration));
        if (sendToOthers && netView is not null && netView.Layer.PeerType is PeerType.Host or PeerType.Client)
        {
            netView.Rpc("AddMessageNet", NetTarget.Others, msg, duration);
        }
    }

    public void AddMessageNet(string msg, int duration)
    {
        if (msg.Length > MaxMessageLength || duration is < 0 or > MaxSeconds)
        {
            Game.Log.Log("Banner: dropped a message from peer " + netView?.Layer.CurrentSender + ": too long");
            return;
        }

        messageQueue.Enqueue(new MSG(msg, duration));
    }

    protected override void Awake()
    {
        messageQueue = new Queue<MSG>();
        var w = Game.Services.Screen.Width;
        var h = Game.Services.Screen.Height;
        boxPosition = new Rect((w / 2f) + 190f, (h / 2f) + 225f, 200f, 50f);
        netView ??= GetComponent<NetView>();
        netView?.On<string, int>("AddMessageNet", AddMessageNet);
    }

    protected override void Update()
    {
        var now = Game.Clock.Time;
        if (messageQueue.Count > 0 && now > nextMsgTimer + 1f)
        {
            var next = messageQueue.Dequeue();
            nextMsgMessage = next.msg;
            nextMsgTimer = now + next.duration;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (Game.Clock.Time < nextMsgTimer)
        {
            gui.Box(boxPosition, nextMsgMessage);
        }
    }
}
