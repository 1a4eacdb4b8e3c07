using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>
/// The driving screen's part that the train and the goal zones use: the speed readout, the over-speed warning and
/// the game-over panel the goals consult. The gameplay scene wires its fail panel as that panel; the older flow's
/// countdown, fuel gauge and their panels belong to the classic screen, not to this one.
/// </summary>
public sealed class PlayUI : Component
{
    public static PlayUI? instance;

    /// <summary>The speed readout the cart writes every physics step.</summary>
    public Text? speedtext;

    /// <summary>The over-speed warning, shown above 30.</summary>
    public GameObject? speedtext2;

    /// <summary>While shown, a goal zone completes nothing.</summary>
    public GameObject? GameOverPanel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The camera button: the next view of the scene's camera handler.</summary>
    public void changecamera() => Game.FindComponent<camerahandler>()?.OnCameraClick();
}
