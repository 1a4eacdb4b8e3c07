using Railhaul.Platform.Engine;

namespace Railhaul.Play;

/// <summary>
/// Holds the clock still while any of its panels (confirmations, offers, rewards) is up, and gives back the time
/// scale it found once the last one closes. It has the last word each frame, after the buttons behind a panel
/// have set the clock going.
/// </summary>
public sealed class PanelFreeze : Component
{
    public List<GameObject> Panels { get; } = new();

    /// <summary>A panel of the list is up and the clock is held.</summary>
    public bool Holding { get; private set; }

    private float _restore = 1f;

    protected override void LateUpdate()
    {
        var open = false;
        foreach (var panel in Panels)
        {
            if (panel.ActiveInHierarchy)
            {
                open = true;
                break;
            }
        }

        if (open)
        {
            // What the clock is set to behind the panel (by the button that opened it, or an ad closing) is what it gets back.
            if (!Holding || Game.Clock.TimeScale != 0f)
            {
                _restore = Game.Clock.TimeScale;
                Holding = true;
            }

            Game.Clock.TimeScale = 0f;
        }
        else if (Holding)
        {
            Holding = false;
            if (Game.Registry.Get<LevelRun>() is not { IsOver: true })
            {
                Game.Clock.TimeScale = _restore;
            }
        }
    }
}
