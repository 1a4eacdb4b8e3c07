using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>A zone ahead of a speed limit that shows its banner for three seconds when the train enters.</summary>
public sealed class SpeedLimitBanner : Component
{
    public const float ShowFor = 3f;

    private readonly Action _hide;

    public SpeedLimitBanner() => _hide = FalseSpeed;

    public GameObject? SpeedBanner { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        SpeedBanner?.SetActive(true);
        Invoke(_hide, ShowFor);
    }

    public void FalseSpeed() => SpeedBanner?.SetActive(false);
}
