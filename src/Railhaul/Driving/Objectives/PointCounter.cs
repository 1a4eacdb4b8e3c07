using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>What the pick-up and drop counter and the follow counter on the train share: the panels and the release.</summary>
public abstract class PointCounter : Component
{
    // Points served but still to be switched off, and all served so far: kept here rather than marked with a
    // component on the point, so reaching one makes nothing.
    private readonly List<BoxCollider> _closing = new(4);
    private readonly HashSet<BoxCollider> _served = new(16);
    private readonly Action _release;

    protected PointCounter() => _release = TruckPhysics;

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

    /// <summary>Lets the train go after <paramref name="delay"/> seconds.</summary>
    internal void ReleaseAfter(float delay) => Invoke(_release, delay);

    /// <summary>Whether <paramref name="point"/> was served by this counter.</summary>
    internal bool Served(BoxCollider point) => _served.Contains(point);

    /// <summary>Marks the point served; its box is switched off once the physics step that served it is over.</summary>
    internal void Serve(BoxCollider point)
    {
        _served.Add(point);
        _closing.Add(point);
    }

    protected override void Update()
    {
        foreach (var point in _closing)
        {
            point.Enabled = false;
        }

        _closing.Clear();
    }

    public void ProgressShow(string msg) => PointServing.ProgressShow(Progress, msg);

    public void OnUI() => UI?.SetActive(true);

    /// <summary>Lets the train go again, three seconds after a point.</summary>
    public void TruckPhysics() => PointServing.Release(this);
}
