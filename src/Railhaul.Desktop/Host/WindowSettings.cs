namespace Railhaul.Desktop.Host;

/// <summary>How the window is set up; the benchmarks switch off the frame cap.</summary>
public sealed record WindowSettings
{
    /// <summary>Holds the loop to the player's frame cap and vsync (60 with vsync until the options are read); off, it runs unthrottled.</summary>
    public bool LimitFrameRate { get; init; } = true;

    /// <summary>Asks for 4x multisampling; software renderers pay for it per pixel.</summary>
    public bool Multisample { get; init; }
}
