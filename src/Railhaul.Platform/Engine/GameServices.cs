using Railhaul.Platform.Audio;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Platform.Engine;

/// <summary>The services a game runs on; the desktop host and the test host each fill one.</summary>
public sealed class GameServices
{
    public required IDebugLog Log { get; init; }

    public required SaveStore Store { get; init; }

    public IAnalytics Analytics { get; init; } = new MemoryAnalytics();

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    public IUrlOpener Urls { get; init; } = new MemoryUrlOpener();

    public IFolderOpener FolderOpener { get; init; } = new MemoryFolderOpener();

    public IApplication App { get; init; } = new HostApplication();

    public IScreen Screen { get; init; } = new FixedScreen(1280, 720);

    public IScreenCapture Capture { get; init; } = new MemoryCapture();

    public DataFolders? Folders { get; init; }

    public AudioMixer Mixer { get; init; } = new();

    public InputState Input { get; init; } = new();

    /// <summary>The date and time of day, for what goes by the calendar; tests step their own.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
