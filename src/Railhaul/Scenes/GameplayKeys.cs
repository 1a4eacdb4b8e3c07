using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Play;

namespace Railhaul.Scenes;

/// <summary>The pause binding (P, Escape or the gamepad's start button by default) pauses and resumes; with --debug, F5 completes, F6 fails and F7 hits the train.</summary>
public sealed class GameplayKeys : Component
{
    public bool Debug { get; set; }

    protected override void Update()
    {
        var input = Game.Input;
        var helper = Game.Registry.Get<LevelFlow>();
        if (helper is null)
        {
            return;
        }

        var pause = input.Bindings.Pressed(Settings.DrivingActions.Pause);
        if (pause && !helper.Run.IsOver)
        {
            if (helper.PausePopup is { ActiveSelf: true })
            {
                helper.Resume();
            }
            else if (Game.Clock.TimeScale > 0f)
            {
                helper.PauseBtnPressed();
            }
        }

        if (!Debug)
        {
            return;
        }

        if (input.GetKeyDown(Key.F5))
        {
            helper.CompleteLevel();
        }
        else if (input.GetKeyDown(Key.F6))
        {
            helper.FailLevel();
        }
        else if (input.GetKeyDown(Key.F7))
        {
            Game.Registry.Get<Health>()?.DecreaseHealth();
        }
    }
}
