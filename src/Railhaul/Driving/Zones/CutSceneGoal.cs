using System.Collections;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>
/// The cut-scene goal: when the train comes in, the clock stops, the cut scene shows and the driving screen goes;
/// once the clock runs again, a badge and 50 coins after one second and the driving screen back after seven.
/// </summary>
public sealed class CutSceneGoal : Component
{
    /// <summary>Seconds of running clock before the driving screen comes back.</summary>
    public const float UiBackAfter = 7f;

    public GameObject? CutScene { get; set; }

    public GameObject? GameUI { get; set; }

    public PlayUI? Playui { get; set; }

    protected override void Start() => Playui = Game.Registry.Get<PlayUI>();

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

        StartRoutine(BadgeAfterASecond());
        Game.Log.Log("range");
        Game.Clock.TimeScale = 0f;
        CutScene?.SetActive(true);
        GameUI?.SetActive(false);
        Invoke(nameof(StartUI), UiBackAfter);
    }

    public void StartUI() => GameUI?.SetActive(true);

    private IEnumerator BadgeAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        if (Playui?.GameOverPanel is not { ActiveSelf: true })
        {
            Game.Registry.Get<InstantiateEffects>()?.GenerateArrivalBadge();
            Game.Log.Log("range2");
        }
    }
}
