using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>
/// A signal on a cycle of green, yellow and red. A train whose front enters its zone at red fails the level; one let
/// through holds it at red behind itself until its last vehicle has left, then the cycle goes on.
/// </summary>
public sealed class SignalLamps : Component
{
    public const string PassedRedWords = "Passed a red signal.";

    public GameObject? RedLight { get; set; }
    public GameObject? YellowLight { get; set; }
    public GameObject? GreenLight { get; set; }

    public float GreenSeconds { get; set; } = 7f;
    public float YellowSeconds { get; set; } = 3f;
    public float RedSeconds { get; set; } = 6f;

    /// <summary>Where in its cycle the signal starts, in seconds.</summary>
    public float Phase { get; set; }

    /// <summary>How far before the signal's spot its line is: the front of the zone.</summary>
    public float LineBefore { get; set; } = 5f;

    public float Period => GreenSeconds + YellowSeconds + RedSeconds;

    /// <summary>What the signal shows now.</summary>
    public SignalAspect Aspect => _inside > 0 ? SignalAspect.Red : AspectAt(CycleTime);

    /// <summary>Seconds into the cycle now: the scaled time since the start, shifted by <see cref="Phase"/>.</summary>
    public float CycleTime => _time + Phase;

    /// <summary>Train vehicles in the zone now.</summary>
    private int _inside;
    private float _time;

    /// <summary>The aspect of the cycle at <paramref name="time"/> seconds into it.</summary>
    public SignalAspect AspectAt(float time)
    {
        var t = ((time % Period) + Period) % Period;
        return t < GreenSeconds ? SignalAspect.Green : t < GreenSeconds + YellowSeconds ? SignalAspect.Yellow : SignalAspect.Red;
    }

    /// <summary>The cycle stays off red for the next <paramref name="seconds"/>, checked in small steps.</summary>
    public bool ClearFor(float seconds)
    {
        if (_inside > 0)
        {
            return false;
        }

        for (var s = 0f; s <= seconds; s += 0.1f)
        {
            if (AspectAt(CycleTime + s) == SignalAspect.Red)
            {
                return false;
            }
        }

        return true;
    }

    protected override void Start() => Show();

    protected override void FixedUpdate()
    {
        _time += Game.Clock.DeltaTime;
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        if (_inside == 0 && Aspect == SignalAspect.Red && Game.Registry.Get<LevelFlow>() is { Run.IsOver: false } flow)
        {
            flow.FailLevel(FailReason.Signal, PassedRedWords);
        }

        _inside++;
        Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag && _inside > 0)
        {
            _inside--;
            Show();
        }
    }

    private void Show()
    {
        var aspect = Aspect;
        RedLight?.SetActive(aspect == SignalAspect.Red);
        YellowLight?.SetActive(aspect == SignalAspect.Yellow);
        GreenLight?.SetActive(aspect == SignalAspect.Green);
    }
}
