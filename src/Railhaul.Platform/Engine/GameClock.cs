namespace Railhaul.Platform.Engine;

/// <summary>
/// The game's only source of time. Scaled time stops at a time scale of 0; unscaled time always runs.
/// During a fixed step <see cref="DeltaTime"/> reads the fixed step, as physics code expects.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Frames longer than this are cut short so a stall does not become a burst of physics steps.</summary>
    public const float MaximumDeltaTime = 0.1f;

    private float _timeScale = 1f;
    private float _frameDelta;
    private double _fixedTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame, or of the fixed step while one runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Scaled seconds since the game started.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Scaled time in double precision, for schedules that must not drift over a long run.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal double FixedAccumulator { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        _frameDelta = realDelta * _timeScale;
        TimeAsDouble += _frameDelta;
        FixedAccumulator += _frameDelta;
        FrameCount++;
    }

    internal bool TryBeginFixedStep()
    {
        if (FixedAccumulator < FixedDeltaTime)
        {
            return false;
        }

        FixedAccumulator -= FixedDeltaTime;
        _fixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
