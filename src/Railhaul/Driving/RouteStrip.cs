using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>
/// The map: a strip of the line ahead along the course, the train at its left end, with the stations, signals in
/// their colours, speed limits, junctions with the line they are set to, the next delivery point and the goal.
/// Marks slide left as the train runs on and leave the strip behind it.
/// </summary>
public sealed class RouteStrip : Component
{
    /// <summary>Track units the strip shows ahead of the train.</summary>
    public const float Ahead = 500f;

    /// <summary>The share of the strip's width behind the train.</summary>
    public const float TrainAt = 0.06f;

    public PlayerCart? Cart { get; set; }

    public TrackLayout? Layout { get; set; }

    /// <summary>The strip's inner width in canvas units.</summary>
    public float Width { get; set; } = 500f;

    /// <summary>A mark of the map: where along the course it stands, and what keeps it up to date.</summary>
    public sealed class Mark
    {
        public required RectTransform Rect { get; init; }

        public float Distance { get; init; }

        /// <summary>Shown only while this object is active in the world (a point not yet lit, or gone).</summary>
        public GameObject? While { get; init; }

        public SignalLamps? Signal { get; init; }

        public Image? Lamp { get; init; }

        public TrackJunction? Junction { get; init; }

        public Text? Line { get; init; }
    }

    public List<Mark> Marks { get; } = new();

    /// <summary>How far along the course the train is, as the strip last placed it.</summary>
    public float TrainDistance { get; private set; }

    private readonly Dictionary<TrackPiece, float> _pieceStart = new();

    protected override void Start()
    {
        Cart ??= Game.FindComponent<PlayerCart>();
        if (Layout is null)
        {
            return;
        }

        for (var i = 0; i < Layout.Pieces.Count; i++)
        {
            var start = Layout.CourseDistance(new TrackSpot(i, 0f));
            if (float.IsNaN(start))
            {
                // The spawn's piece: its course starts part of the way along it.
                start = -Layout.Definition.Spawn.Distance;
                if (i != Layout.Definition.Spawn.Piece)
                {
                    continue;
                }
            }

            _pieceStart[Layout.Pieces[i]] = start;
        }
    }

    protected override void LateUpdate()
    {
        if (Cart?.CurrentPiece is { } piece && _pieceStart.TryGetValue(piece, out var start))
        {
            TrainDistance = start + Cart.Distance;
        }

        foreach (var mark in Marks)
        {
            var ahead = mark.Distance - TrainDistance;
            var shown = ahead >= -(Ahead * TrainAt) && ahead <= Ahead && (mark.While is null || mark.While.ActiveInHierarchy);
            if (mark.Rect.GameObject.ActiveSelf != shown)
            {
                mark.Rect.GameObject.SetActive(shown);
            }

            mark.Rect.AnchoredPosition = new Vector2(Width * (TrainAt + (ahead / Ahead * (1f - TrainAt))), mark.Rect.AnchoredPosition.Y);
            if (mark.Signal is not null && mark.Lamp is not null)
            {
                mark.Lamp.Color = mark.Signal.Aspect switch
                {
                    SignalAspect.Red => SignalRed,
                    SignalAspect.Yellow => SignalYellow,
                    _ => SignalGreen,
                };
            }

            if (mark.Junction is not null && mark.Line is not null)
            {
                mark.Line.Value = mark.Junction.Position == 0 ? "L" : "R";
            }
        }
    }

    public static readonly Color SignalRed = Color.FromHex("#ff3b30");
    public static readonly Color SignalYellow = Color.FromHex("#ffc21a");
    public static readonly Color SignalGreen = Color.FromHex("#34d058");
}
