using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// The train's rigid body as the delivery points see it: while kinematic the train stands where it is, whatever
/// the throttle asks. Sits on the train's root next to its cart.
/// </summary>
public sealed class TrainRigidbody : Component
{
    private bool _kinematic;
    private System.Numerics.Vector3 _held;

    public bool isKinematic
    {
        get => _kinematic;
        set
        {
            if (value && !_kinematic)
            {
                _held = Transform.Position;
            }

            _kinematic = value;
            Hold();
        }
    }

    // Runs after the cart's own step (it was added first), so a held train is put back before it is drawn.
    protected override void FixedUpdate() => Hold();

    private void Hold()
    {
        if (_kinematic && GetComponent<Platform.Track.TrackCart>() is { } cart)
        {
            cart.Body.SignedSpeed = 0f;
            Transform.Position = _held;
        }
    }
}

/// <summary>What the pick-up, drop and follow counters on the train do alike when a point is reached.</summary>
internal static class PointServing
{
    public const float VanishAfter = 3f;

    public static void ProgressShow(GameObject? progress, string msg)
    {
        if (progress is null)
        {
            return;
        }

        progress.SetActive(true);
        if (progress.GetComponent<TweenPosition>() is { } tween)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }

        if (progress.Transform.ChildCount > 0 && progress.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = msg;
        }
    }

    /// <summary>Serves the point whose collider came in; false when it was already served.</summary>
    public static bool Reach(Component counter, Collider point, GameObject? fade)
    {
        if (point is not BoxCollider box || !box.Enabled || point.GetComponent<ServedPoint>() is not null)
        {
            return false;
        }

        // Switched off after this physics step, so the point itself still hears the train come in.
        point.GameObject.AddComponent<ServedPoint>();
        var whole = point.Transform.Parent?.GameObject ?? point.GameObject;
        counter.Destroy(whole, VanishAfter);
        counter.Invoke("TruckPhysics", VanishAfter);
        if (fade is not null)
        {
            fade.SetActive(true);
            if (fade.GetComponent<TweenAlpha>() is { } tween)
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }

        return true;
    }

    /// <summary>Lets the train go again: the counter rides on a child of the train's root.</summary>
    public static void Release(Component counter)
    {
        if (counter.Transform.Parent?.GameObject.GetComponent<TrainRigidbody>() is { } body)
        {
            body.isKinematic = false;
        }
    }
}

/// <summary>Marks a point as served and switches its box collider off once the physics step that served it is over.</summary>
public sealed class ServedPoint : Component
{
    protected override void Update()
    {
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }
}

/// <summary>What the pick-up and drop counter and the follow counter on the train share: the panels and the release.</summary>
public abstract class PointCounter : Component
{
    public GameObject? FadeImage;
    public GameObject? Progress;

    /// <summary>Shown four seconds after the start.</summary>
    public GameObject? UI;

    /// <summary>The message shown when the scene starts.</summary>
    protected abstract string StartMessage { get; }

    protected override void Start()
    {
        ProgressShow(StartMessage);
        Invoke(nameof(OnUI), 4f);
    }

    public void ProgressShow(string msg) => PointServing.ProgressShow(Progress, msg);

    public void OnUI() => UI?.SetActive(true);

    /// <summary>Lets the train go again, three seconds after a point.</summary>
    public void TruckPhysics() => PointServing.Release(this);
}

/// <summary>Counts the pick-up and drop points the train reaches, with a message and a fade for each.</summary>
public sealed class PickAndDrop : PointCounter
{
    public const string StartText = "Follow the point on the map and reach the destination to pick up stuff.";
    public const string PickMessage = "You have picked stuff successfully now head towards drop point.";
    public const string DropMessage = "You have reached drop point successfully.";

    /// <summary>How many pick-ups and drops the level asks for.</summary>
    public sealed class PickDrop
    {
        public int PicksToBeDone;
        public int DropsToBeDone;
    }

    public PickDrop point = new();

    protected override string StartMessage => StartText;

    /// <summary>One pick-up and one drop on odd levels, two of each on even ones.</summary>
    public void LevelPoints()
    {
        var count = Game.Registry.Require<Progress>().Level % 2 == 0 ? 2 : 1;
        point.PicksToBeDone = count;
        point.DropsToBeDone = count;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Pick" && PointServing.Reach(this, other, FadeImage))
        {
            var run = Game.Registry.Require<LevelRun>();
            run.PickPoints++;
            Game.Log.Log(run.PickPoints.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ProgressShow(PickMessage);
        }
        else if (other.Tag == "Drop" && PointServing.Reach(this, other, FadeImage))
        {
            var run = Game.Registry.Require<LevelRun>();
            run.DropPoints++;
            Game.Log.Log(run.DropPoints.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ProgressShow(DropMessage);
        }
    }
}

/// <summary>Counts the chain of follow points the train reaches, with a message and a fade for each.</summary>
public sealed class FolloPoints : PointCounter
{
    public const string StartText = "Follow the point on the map and reach the destination.";
    public const string PointMessage = "You have reached to the point successfully.Follow next point if there is any";

    /// <summary>How many follow points a level asks for.</summary>
    public sealed class PickDrop
    {
        public int followPoints;
    }

    /// <summary>One record per level, the first for level 1.</summary>
    public List<PickDrop> point = new();

    protected override string StartMessage => StartText;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Point" && PointServing.Reach(this, other, FadeImage))
        {
            var run = Game.Registry.Require<LevelRun>();
            run.FollowPoints++;
            Game.Log.Log(run.FollowPoints.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ProgressShow(PointMessage);
        }
    }
}

/// <summary>
/// On a point: two seconds after the train enters, the train stands still, the next point lights and the load on
/// the train shows (pick-up) or goes (drop). On a first run the first point reached ends the tutorial instead.
/// </summary>
public sealed class NextPointActivator : Component
{
    public const string TutorialEnd = "EnvironmentSelection";

    public GameObject? NextPoint;
    public GameObject? LoadOnTruck;
    public bool isUnLoading;

    /// <summary>The train's root, found when something enters.</summary>
    public GameObject? Vehicle;

    /// <summary>
    /// This point may end the tutorial; points of ordinary levels do not, so a new player meeting a first point
    /// outside the tutorial still finishes that level.
    /// </summary>
    public bool endsTutorial = true;

    protected override void OnTriggerEnter(Collider other)
    {
        Game.Log.Log(other.Name);
        Vehicle = other.Transform.Parent?.GameObject;
        if (!endsTutorial || Game.Store.GetInt(Constants.SAVEKEY_TUTORIAL, 0) != 0)
        {
            Invoke(nameof(NextPointGeneration), 2f);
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
        LoadOnTruck?.SetActive(!isUnLoading);
    }
}
