namespace Railhaul.Platform.Audio;

/// <summary>Swallows everything; the game runs silently with it.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public bool IsOpen => false;

    public void Pump()
    {
    }
}
