using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.State;

namespace Railhaul.Scenes;

/// <summary>The pause binding (P, Escape or the gamepad's start button by default) pauses and resumes the classic run; with --debug, F5 completes, F6 ends and F8 empties the tank.</summary>
public sealed class ClassicKeys : Component
{
    public PlayUI? Playui { get; set; }
    public bool Debug { get; set; }

    protected override void Update()
    {
        var input = Game.Input;
        if (Playui is null)
        {
            return;
        }

        if (Debug)
        {
            DebugKeys(input, Playui);
        }

        if (!input.Bindings.Pressed(Settings.DrivingActions.Pause))
        {
            return;
        }

        if (Playui.PausePanel is { ActiveSelf: true })
        {
            Playui.OnResume();
        }
        else if (Game.Clock.TimeScale == 1f)
        {
            Playui.OnClickPause();
        }
    }

    private void DebugKeys(InputState input, PlayUI screen)
    {
        if (input.GetKeyDown(Key.F5))
        {
            screen.OnGameComplete();
        }
        else if (input.GetKeyDown(Key.F6))
        {
            screen.GameOver();
        }
        else if (input.GetKeyDown(Key.F8))
        {
            Game.Store.SetFloat(ClassicSaveKeys.PetrolKey, 0f);
        }
    }
}
