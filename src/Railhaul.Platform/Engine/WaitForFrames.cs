namespace Railhaul.Platform.Engine;

/// <summary>Yielded by a routine to skip a number of frames.</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}
