using System.Collections;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.State;

namespace Railhaul.Classic;

/// <summary>Switches on the root of the classic level being played; a level outside the list switches nothing on.</summary>
public sealed class Level_Controller : Component
{
    /// <summary>The 0-based index of the level switched on; −1 until the selection has run.</summary>
    public int level_num = -1;

    public List<GameObject> Levels = new();

    protected override void Awake()
    {
        level_num = Game.Registry.Require<AppSession>().ClassicLevel - 1;
        if (level_num >= 0 && level_num < Levels.Count)
        {
            Levels[level_num].SetActive(true);
        }
    }
}

/// <summary>
/// The classic goal zone: three game seconds after a train collider enters it, unless the game is over, the
/// completion panel shows and "Level2" is marked. The key is always "Level2", whatever the level.
/// </summary>
public sealed class Level_Complete : Component
{
    public const float Wait = 3f;
    public const string MarkedKey = "Level2";

    public GameObject? LevelCompletePanel;
    public PlayUI? playui;

    protected override void Start() => playui = Game.Registry.Get<PlayUI>();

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
        if (playui?.GameOverPanel is not { ActiveSelf: true })
        {
            LevelCompletePanel?.SetActive(true);
            Game.Store.SetInt(MarkedKey, 1);
        }
    }
}

/// <summary>A classic speed-limit zone: the train passing it at 30 or more brings up the over-speed panel; each zone judges once.</summary>
public sealed class OverSpeedZone : Component
{
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        if (Game.FindComponent<Driving.PlayerCart>() is { speed: >= Driving.PlayerCart.OverSpeed })
        {
            Game.Registry.Get<PlayUI>()?.OverSpeed();
        }

        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }
}
