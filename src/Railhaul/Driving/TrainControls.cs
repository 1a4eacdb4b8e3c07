namespace Railhaul.Driving;

/// <summary>
/// The throttle as the driver sets it: a target speed on one course of track. The keys, the throttle slider, the
/// stops and the autopilot write it; the speed control hands it to the track the train runs on; the slider shows it.
/// </summary>
public sealed class TrainControls(float topSpeed)
{
    /// <summary>The highest target the throttle offers.</summary>
    public float TopSpeed { get; } = topSpeed;

    public float TargetSpeed { get; private set; }

    /// <summary>The course the target is for, counted from 0 in the speed control's list.</summary>
    public int Course { get; private set; }

    /// <summary>Raised after the target or its course changed.</summary>
    public event Action? Changed;

    /// <summary>Asks for <paramref name="speed"/> on the course in use, clamped to 0 and <see cref="TopSpeed"/>.</summary>
    public void SetTarget(float speed) => SetTarget(speed, Course);

    /// <summary>Asks for <paramref name="speed"/> on <paramref name="course"/>; a new course starts from its own first piece.</summary>
    public void SetTarget(float speed, int course)
    {
        speed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, TopSpeed) : 0f;
        if (speed == TargetSpeed && course == Course)
        {
            return;
        }

        TargetSpeed = speed;
        Course = course;
        Changed?.Invoke();
    }

    /// <summary>Moves the target by <paramref name="delta"/>, as a held key does.</summary>
    public void Nudge(float delta) => SetTarget(TargetSpeed + delta);
}
