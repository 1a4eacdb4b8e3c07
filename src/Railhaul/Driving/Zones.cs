using System.Collections;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>The goal zone: one second of game time after a train collider enters it, the level is complete.</summary>
public sealed class GoalZone : Component
{
    public PlayUI? playui;

    protected override void Start() => playui = Game.Registry.Get<PlayUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        StartRoutine(fck());
        Game.Log.Log("range");
    }

    // Every train collider starts its own wait; once the first has completed the level the frozen clock holds the rest.
    private IEnumerator fck()
    {
        yield return new WaitForSeconds(1f);
        if (playui?.GameOverPanel is not { ActiveSelf: true })
        {
            Game.Registry.Get<LevelFlow>()?.CompleteLevel();
            Game.Log.Log("range2");
        }
    }
}

/// <summary>
/// The cut-scene goal: when the train comes in, the clock stops, the cut scene shows and the driving screen goes;
/// once the clock runs again, a badge and 50 coins after one second and the driving screen back after seven.
/// </summary>
public sealed class CutSceneGoal : Component
{
    /// <summary>Seconds of running clock before the driving screen comes back.</summary>
    public const float UiBackAfter = 7f;

    public GameObject? CutScene;

    public GameObject? GameUI;

    public PlayUI? playui;

    protected override void Start() => playui = Game.Registry.Get<PlayUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        // The wagons carry the train's tag too, and each would stop the clock and show the cut scene again once it
        // runs: the locomotive's entry is the one that counts.
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }

        StartRoutine(fck());
        Game.Log.Log("range");
        Game.Clock.TimeScale = 0f;
        CutScene?.SetActive(true);
        GameUI?.SetActive(false);
        Invoke(nameof(StartUI), UiBackAfter);
    }

    public void StartUI() => GameUI?.SetActive(true);

    private IEnumerator fck()
    {
        yield return new WaitForSeconds(1f);
        if (playui?.GameOverPanel is not { ActiveSelf: true })
        {
            Game.Registry.Get<InstantiateEffects>()?.GenerateArrivalBadge();
            Game.Log.Log("range2");
        }
    }
}

/// <summary>
/// A speed-limit zone: while the train is in it, the cart judges its speed once (a badge below 30, the level fails
/// at 30 or more) and the zone switches its own box collider off.
/// </summary>
public sealed class SpeedLimitZone : Component
{
    /// <summary>The scene's cart, found when the train is in the zone.</summary>
    public PlayerCart? speedlimit;

    protected override void OnTriggerStay(Collider other)
    {
        Game.Log.Log("speedLimit");
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        Game.Log.Log("InspeedLimit");
        speedlimit = Game.FindComponent<PlayerCart>();
        speedlimit?.JudgeSpeedLimit();
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }
}

/// <summary>A zone ahead of a speed limit that shows its banner for three seconds when the train enters.</summary>
public sealed class SpeedLimitBanner : Component
{
    public const float ShowFor = 3f;

    public GameObject? speedBanner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        speedBanner?.SetActive(true);
        Invoke(nameof(FalseSpeed), ShowFor);
    }

    public void FalseSpeed() => speedBanner?.SetActive(false);
}
