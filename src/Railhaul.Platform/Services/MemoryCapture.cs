namespace Railhaul.Platform.Services;

/// <summary>Headless capture: writes nothing but remembers what was asked, so tests can check names.</summary>
public sealed class MemoryCapture : IScreenCapture
{
    public List<string> Paths { get; } = new();

    /// <summary>When set, each capture also creates an empty file, as a real capture would leave one behind.</summary>
    public bool TouchFiles { get; init; }

    public void Capture(string path)
    {
        Paths.Add(path);
        if (TouchFiles)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Array.Empty<byte>());
        }
    }
}
