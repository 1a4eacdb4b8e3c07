namespace Railhaul.Platform.Track;

/// <summary>One drive setting of a piece: the speed it drives or brakes a cart to, and the force it may use.</summary>
public sealed class TrackDrive
{
    private float _targetSpeed;
    private float _maxForce;

    /// <summary>World units per second; never below 0.</summary>
    public float TargetSpeed
    {
        get => _targetSpeed;
        set => _targetSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The largest force, in mass units times units per second squared; 0 leaves the cart alone.</summary>
    public float MaxForce
    {
        get => _maxForce;
        set => _maxForce = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public DriveDirection Direction { get; set; } = DriveDirection.Both;
}
