namespace Railhaul.Platform.Services;

/// <summary>Writes a picture of the screen to a file.</summary>
public interface IScreenCapture
{
    /// <summary>Queues a capture of the frame being drawn into <paramref name="path"/>; the file exists once the frame is shown.</summary>
    void Capture(string path);
}
