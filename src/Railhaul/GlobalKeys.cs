using Railhaul.Menus;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul;

/// <summary>Keys that work everywhere: F3 shows or hides the frame-rate readout, F11 switches full screen and keeps the choice.</summary>
public sealed class GlobalKeys : Component
{
    public FpsDisplay? Fps { get; set; }

    protected override void Update()
    {
        if (Fps is not null && Game.Input.GetKeyDown(Key.F3))
        {
            Fps.Enabled = !Fps.Enabled;
        }

        if (Game.Input.GetKeyDown(Key.F11))
        {
            if (Game.Registry.Get<Settings.OptionsManager>() is { } options)
            {
                options.ToggleFullscreen();
            }
            else
            {
                Game.Services.Screen.ToggleFullscreen();
            }
        }
    }
}
