using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>
/// The end of a line that leads nowhere: a train that runs into it ends the run. In a level the run fails with the
/// level's own fail step; on the older driving screen it shows that screen's game-over panel.
/// </summary>
public sealed class GameOverZone : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        Game.Log.Log("End check");
        if (Game.Registry.Get<LevelFlow>() is { } flow)
        {
            if (!flow.Run.IsOver)
            {
                flow.FailLevel(FailReason.DeadEnd, "The train ran into the end of a line that leads nowhere.");
            }

            return;
        }

        Game.Registry.Get<PlayUI>()?.GameOver();
    }
}
