namespace Railhaul.Platform.Services;

/// <summary>Application state that the host reads after each frame.</summary>
public sealed class HostApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    public bool ScreenKeptOn { get; private set; }

    public void Quit() => QuitRequested = true;

    public void KeepScreenOn(bool on) => ScreenKeptOn = on;
}
