using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// On a point: two seconds after the train enters, the train stands still, the next point lights and the load on
/// the train shows (pick-up) or goes (drop). On a first run the first point reached ends the tutorial instead.
/// </summary>
public sealed class NextPointActivator : Component
{
    public const string TutorialEnd = "EnvironmentSelection";

    private readonly Action _next;

    public NextPointActivator() => _next = NextPointGeneration;

    public GameObject? NextPoint { get; set; }
    public GameObject? LoadOnTruck { get; set; }
    public bool IsUnLoading { get; set; }

    /// <summary>The train's root, found when something enters.</summary>
    public GameObject? Vehicle { get; set; }

    /// <summary>
    /// This point may end the tutorial; points of ordinary levels do not, so a new player meeting a first point
    /// outside the tutorial still finishes that level.
    /// </summary>
    public bool EndsTutorial { get; set; } = true;

    protected override void OnTriggerEnter(Collider other)
    {
        Game.Log.Log(other.Name);
        Vehicle = other.Transform.Parent?.GameObject;
        // With the step-by-step tutorial running, the point is one like any other: the run ends at the goal.
        if (!EndsTutorial || Game.Store.GetInt(Constants.SAVEKEY_TUTORIAL, 0) != 0 || Game.Registry.Get<TutorialCoach>() is not null)
        {
            Invoke(_next, 2f);
            return;
        }

        Game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        Game.Registry.Require<AppSession>().TutorialJustEnded = true;
        Game.Scenes.LoadScene(TutorialEnd);
    }

    public void NextPointGeneration()
    {
        if (Vehicle?.GetComponent<TrainRigidbody>() is { } body)
        {
            body.isKinematic = true;
        }

        if (NextPoint is null)
        {
            return;
        }

        NextPoint.SetActive(true);
        LoadOnTruck?.SetActive(!IsUnLoading);
    }
}
