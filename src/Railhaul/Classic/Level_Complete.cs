using System.Collections;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Classic;

/// <summary>
/// The classic goal zone: three game seconds after a train collider enters it, unless the game is over, the
/// completion panel shows and "Level2" is marked. The key is always "Level2", whatever the level.
/// </summary>
public sealed class Level_Complete : Component
{
    public const float Wait = 3f;
    public const string MarkedKey = "Level2";

    public GameObject? LevelCompletePanel { get; set; }
    public PlayUI? Playui { get; set; }

    protected override void Start() => Playui = Game.Registry.Get<PlayUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag)
        {
            StartRoutine(complete());
        }
    }

    private IEnumerator complete()
    {
        yield return new WaitForSeconds(Wait);
        if (Playui?.GameOverPanel is not { ActiveSelf: true })
        {
            LevelCompletePanel?.SetActive(true);
            Game.Store.SetInt(MarkedKey, 1);
        }
    }
}
