using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>A signal that shows red while a train collider is in its zone and green once one leaves.</summary>
public sealed class SignalLamps : Component
{
    public GameObject? RedLight { get; set; }
    public GameObject? GreenLight { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag)
        {
            RedLight?.SetActive(true);
            GreenLight?.SetActive(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag)
        {
            RedLight?.SetActive(false);
            GreenLight?.SetActive(true);
        }
    }
}
