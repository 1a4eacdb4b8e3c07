using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>Cycles the three views of a driving scene: behind the train, high at the side, and the cab.</summary>
public sealed class CameraSwitcher : Component
{
    public GameObject? Camera1 { get; set; }
    public GameObject? Camera2 { get; set; }
    public GameObject? Camera3 { get; set; }

    /// <summary>The view shown: 1 or 2, or 0 for the third.</summary>
    public int A { get; set; } = 1;

    /// <summary>The next view; from the first, presses give views 2, 3, 1 and so on.</summary>
    public void OnCameraClick()
    {
        var old = A;
        A++;
        switch (old)
        {
            case 0:
                Show(true, false, false);
                break;
            case 1:
                Show(false, true, false);
                break;
            case 2:
                A = 0;
                Show(false, false, true);
                break;
        }
    }

    /// <summary>Shows the first view, as the scene starts.</summary>
    public void ShowFirst()
    {
        A = 0;
        OnCameraClick();
    }

    private void Show(bool first, bool second, bool third)
    {
        Camera1?.SetActive(first);
        Camera2?.SetActive(second);
        Camera3?.SetActive(third);
    }
}
