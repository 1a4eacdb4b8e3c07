using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>What the pick-up and drop counter and the follow counter on the train share: the panels and the release.</summary>
public abstract class PointCounter : Component
{
    public GameObject? FadeImage { get; set; }
    public GameObject? Progress { get; set; }

    /// <summary>Shown four seconds after the start.</summary>
    public GameObject? UI { get; set; }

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
