using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>The left and right buttons of a junction panel: they set the points and let the player depart.</summary>
public sealed class TouchSwitch : Component
{
    public TrackJunction? Switcher { get; set; }
    public GameObject? Panel { get; set; }
    public GameObject? LaunchSlider { get; set; }

    /// <summary>The depart button, which waits for a line to be chosen.</summary>
    public Button? Joinbutton { get; set; }

    public void OnClickLeft() => Choose(0);

    public void OnClickRight() => Choose(1);

    private void Choose(int position)
    {
        Switcher?.SwitchTo(position);
        if (Joinbutton is not null)
        {
            Joinbutton.Interactable = true;
        }
    }
}
