using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>
/// The player's cart: the kit's cart with the game's speed step at the end of every physics step (the readout,
/// the over-speed warning and the first brisk-driving badge) and the speed judgement of speed-limit zones.
/// Speeds are in track units per second; the readout shows twice the figure.
/// </summary>
public sealed class PlayerCart : Platform.Track.TrackCart
{
    /// <summary>Above this the readout turns red and the warning shows; at or above it a speed-limit zone fails the level.</summary>
    public const float OverSpeed = 30f;

    /// <summary>Above this (and below <see cref="OverSpeed"/>) driving earns the level's speed badge.</summary>
    public const float BadgeSpeed = 10f;

    /// <summary>The speed along the track, written every physics step; never negative.</summary>
    public float speed { get; set; }

    public PlayUI? Playui { get; set; }

    /// <summary>The cart's body, kept at the start as the rigid body whose velocity is zeroed after a jump.</summary>
    public TrackBody? Rb { get; set; }

    protected override void Start()
    {
        base.Start();
        Rb = Body;
        Playui = Game.Registry.Get<PlayUI>();
    }

    protected override void AfterForces()
    {
        speed = Speed;
        SpeedStep();
        WatchGrace();
    }

    /// <summary>The readout and the warning from <see cref="speed"/>; exactly 30 leaves both as they were.</summary>
    public void SpeedStep()
    {
        if (Playui is null || !Playui.Exists)
        {
            return;
        }

        if (speed >= 0f && Playui.Speedtext is { } text)
        {
            text.Value = SpeedReadout.Text(speed);
        }

        if (speed > OverSpeed)
        {
            if (Playui.Speedtext is { } red)
            {
                red.Color = Color.Red;
            }

            Playui.Speedtext2?.SetActive(true);
        }

        if (speed < OverSpeed)
        {
            if (Playui.Speedtext is { } white)
            {
                white.Color = Color.White;
            }

            Playui.Speedtext2?.SetActive(false);
            if (speed > BadgeSpeed)
            {
                Game.Registry.Get<InstantiateEffects>()?.GenerateSpeedBadge();
            }
        }
    }

    /// <summary>
    /// The speed judgement of a speed-limit zone: below 30 a badge and 50 coins. At 30 or more the driver has
    /// <see cref="Grace"/> seconds to get under it; still over then, the level fails.
    /// </summary>
    public void JudgeSpeedLimit()
    {
        if (speed < OverSpeed)
        {
            Game.Log.Log("Here");
            Game.Registry.Get<InstantiateEffects>()?.GenerateGreatTurnBadge();
            return;
        }

        if (OverLimitFor < 0f)
        {
            OverLimitFor = 0f;
            _worst = speed;
        }
    }

    /// <summary>Seconds of braking allowed after a limit is met too fast, before the level fails.</summary>
    public const float Grace = 1.0f;

    /// <summary>Seconds spent over a limit met too fast, while its grace runs; below 0 when none is running.</summary>
    public float OverLimitFor { get; private set; } = -1f;

    private float _worst;

    // Runs at the end of each physics step, after the speed is known.
    private void WatchGrace()
    {
        if (OverLimitFor < 0f)
        {
            return;
        }

        if (speed < OverSpeed)
        {
            OverLimitFor = -1f;
            return;
        }

        _worst = MathF.Max(_worst, speed);
        OverLimitFor += GameClock.FixedDeltaTime;
        if (OverLimitFor >= Grace)
        {
            OverLimitFor = -1f;
            Game.Registry.Get<LevelFlow>()?.FailLevel(FailReason.Overspeed, OverLimitWords(_worst));
        }
    }

    /// <summary>"Over the speed limit of 60 at 74.", in the readout's figures.</summary>
    public static string OverLimitWords(float speed) => "Over the speed limit of " + SpeedReadout.Text(OverSpeed) + " at " + SpeedReadout.Text(speed) + ".";
}
