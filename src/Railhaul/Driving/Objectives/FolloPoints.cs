using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>Counts the chain of follow points the train reaches, with a message and a fade for each.</summary>
public sealed class FolloPoints : PointCounter
{
    public const string StartText = "Drive to the blue marker; the map shows where it is.";
    public const string PointMessage = "Marker reached. Drive on to the next one, if there is one.";

    /// <summary>How many follow points a level asks for.</summary>
    public sealed class PickDrop
    {
        public int FollowPoints { get; set; }
    }

    /// <summary>One record per level, the first for level 1.</summary>
    public List<PickDrop> Point { get; set; } = new();

    protected override string StartMessage => StartText;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Point" && PointServing.Reach(this, other, FadeImage))
        {
            var run = Game.Registry.Require<LevelRun>();
            run.FollowPoints++;
            Game.Log.Log(Format.Integer(run.FollowPoints));
            ProgressShow(PointMessage);
        }
    }
}
