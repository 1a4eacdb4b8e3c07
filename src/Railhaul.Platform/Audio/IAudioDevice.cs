namespace Railhaul.Platform.Audio;

/// <summary>Where the mixer's frames go: a sound output, or nowhere.</summary>
public interface IAudioDevice
{
    /// <summary>True when frames reach a real output.</summary>
    bool IsOpen { get; }

    /// <summary>Called once a frame from the game thread; hands the output as many mixed frames as it has room for.</summary>
    void Pump();
}
