using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>Counts the pick-up and drop points the train reaches, with a message and a fade for each.</summary>
public sealed class PickAndDrop : PointCounter
{
    public const string StartText = "Drive to the green marker to pick up the cargo; the map shows where it is.";
    public const string PickMessage = "Cargo on board. Now take it to the orange drop marker.";
    public const string DropMessage = "Cargo delivered.";

    /// <summary>How many pick-ups and drops the level asks for.</summary>
    public sealed class PickDrop
    {
        public int PicksToBeDone { get; set; }
        public int DropsToBeDone { get; set; }
    }

    public PickDrop Point { get; set; } = new();

    protected override string StartMessage => StartText;

    /// <summary>One pick-up and one drop on odd levels, two of each on even ones.</summary>
    public void LevelPoints()
    {
        var count = Game.Registry.Require<Progress>().Level % 2 == 0 ? 2 : 1;
        Point.PicksToBeDone = count;
        Point.DropsToBeDone = count;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Pick" && PointServing.Reach(this, other, FadeImage))
        {
            var run = Game.Registry.Require<LevelRun>();
            run.PickPoints++;
            Game.Log.Log(Format.Integer(run.PickPoints));
            ProgressShow(PickMessage);
        }
        else if (other.Tag == "Drop" && PointServing.Reach(this, other, FadeImage))
        {
            var run = Game.Registry.Require<LevelRun>();
            run.DropPoints++;
            Game.Log.Log(Format.Integer(run.DropPoints));
            ProgressShow(DropMessage);
        }
    }
}
