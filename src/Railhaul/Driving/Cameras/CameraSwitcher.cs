using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>Cycles the three views of a driving scene: behind the train, high at the side, and the cab.</summary>
public sealed class CameraSwitcher : Component
{
    public GameObject? camera1;
    public GameObject? camera2;
    public GameObject? camera3;

    /// <summary>The view shown: 1 or 2, or 0 for the third.</summary>
    public int a = 1;

    /// <summary>The next view; from the first, presses give views 2, 3, 1 and so on.</summary>
    public void OnCameraClick()
    {
        var old = a;
        a++;
        switch (old)
        {
            case 0:
                Show(true, false, false);
                break;
            case 1:
                Show(false, true, false);
                break;
            case 2:
                a = 0;
                Show(false, false, true);
                break;
        }
    }

    private void Show(bool first, bool second, bool third)
    {
        camera1?.SetActive(first);
        camera2?.SetActive(second);
        camera3?.SetActive(third);
    }
}
