using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>
/// Shows the speed-limit banner early enough to act on: from the point where a driver who reacts within
/// <see cref="ReactSeconds"/> and then brakes hard still gets under the limit before the zone, or from the zone's own
/// warning distance when that is further.
/// </summary>
public sealed class LimitWatch : Component
{
    /// <summary>Seconds allowed to see the banner and move the throttle.</summary>
    public const float ReactSeconds = 2.5f;

    /// <summary>The time reckoned at the present speed: the reaction, and a second more for a train still gaining speed.</summary>
    public const float LeadSeconds = ReactSeconds + 1f;

    /// <summary>The speed to be under at the zone: the judgement's, with a little to spare.</summary>
    public const float Under = PlayerCart.OverSpeed - 2f;

    public PlayerCart? Cart { get; set; }

    public GameObject? Banner { get; set; }

    /// <summary>The zones watched, with the distance before each where its own banner zone stands.</summary>
    public List<(BoxCollider Zone, float Warning)> Limits { get; } = new();

    /// <summary>Whether the banner is up for an approaching limit now.</summary>
    public bool Warning { get; private set; }

    protected override void Start() => Cart ??= Game.FindComponent<PlayerCart>();

    protected override void Update()
    {
        if (Cart is null || Banner is null || Cart.CurrentPiece is not { } piece)
        {
            return;
        }

        var v = Cart.speed;
        var brake = piece.Brake.MaxForce / MathF.Max(1f, Cart.Body.Mass);
        var stopping = v > Under ? ((v * v) - (Under * Under)) / (2f * MathF.Max(0.1f, brake)) : 0f;
        var warn = false;
        foreach (var (zone, warning) in Limits)
        {
            var at = zone.Transform.Position;
            if (!zone.Enabled || Vector3.Dot(at - Cart.Transform.Position, Cart.Direction) <= 0f)
            {
                continue;
            }

            var distance = Vector3.Distance(Cart.Transform.Position, at);
            if (distance < MathF.Max(warning, stopping + (v * LeadSeconds)))
            {
                warn = true;
                break;
            }
        }

        // The banner's own zones may show it too; the watch only raises it and takes down what it raised.
        if (warn)
        {
            Banner.SetActive(true);
        }
        else if (Warning)
        {
            Banner.SetActive(false);
        }

        Warning = warn;
    }
}
