using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>The left and right buttons of a junction panel: they set the points and let the player depart.</summary>
public sealed class TouchSwitch : Component
{
    public TrackJunction? switcher;
    public GameObject? Panel;
    public GameObject? LaunchSlider;

    /// <summary>The depart button, which waits for a line to be chosen.</summary>
    public Button? joinbutton;

    public void OnClickLeft() => Choose(0);

    public void OnClickRight() => Choose(1);

    private void Choose(int position)
    {
        switcher?.SwitchTo(position);
        if (joinbutton is not null)
        {
            joinbutton.Interactable = true;
        }
    }
}
