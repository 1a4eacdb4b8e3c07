namespace Railhaul.Platform.Services;

/// <summary>What the application itself offers: quitting and keeping the screen awake.</summary>
public interface IApplication
{
    void Quit();

    void KeepScreenOn(bool on);

    bool QuitRequested { get; }
}
