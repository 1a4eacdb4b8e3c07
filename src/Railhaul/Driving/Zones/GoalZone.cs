using System.Collections;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>The goal zone: one second of game time after a train collider enters it, the level is complete.</summary>
public sealed class GoalZone : Component
{
    public PlayUI? Playui { get; set; }

    protected override void Start() => Playui = Game.Registry.Get<PlayUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        StartRoutine(CompleteAfterASecond());
        Game.Log.Log("range");
    }

    // Every train collider starts its own wait; once the first has completed the level the frozen clock holds the rest.
    private IEnumerator CompleteAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        if (Playui?.GameOverPanel is not { ActiveSelf: true })
        {
            Game.Registry.Get<LevelFlow>()?.CompleteLevel();
            Game.Log.Log("range2");
        }
    }
}
