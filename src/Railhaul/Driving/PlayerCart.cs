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

    /// <summary>The speed judgement of a speed-limit zone: below 30 a badge and 50 coins, at 30 or more the level fails.</summary>
    public void JudgeSpeedLimit()
    {
        if (speed < OverSpeed)
        {
            Game.Log.Log("Here");
            Game.Registry.Get<InstantiateEffects>()?.GenerateGreatTurnBadge();
        }
        else
        {
            Game.Registry.Get<LevelFlow>()?.FailLevel();
        }
    }
}
